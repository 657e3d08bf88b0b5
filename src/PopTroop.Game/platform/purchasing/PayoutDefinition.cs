namespace PopTroop.Game;

/// <summary>What kind of thing a payout gives.</summary>
public enum PayoutType
{
    Other,
    Currency,
    Item,
    Resource,
}

/// <summary>One thing a purchase gives: a type, a subtype ("Gems") and a quantity.</summary>
public sealed class PayoutDefinition
{
    public PayoutType Type { get; init; } = PayoutType.Currency;

    public string Subtype { get; init; } = "";

    public double Quantity { get; init; }
}
