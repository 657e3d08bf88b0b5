namespace PopTroop.Game;

/// <summary>What a product is sold as.</summary>
public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>
/// A product as the purchase service hands it over: its store-independent definition (id, type, payouts) and
/// the store's metadata (title, price, currency), read from the catalogue in content.
/// </summary>
public sealed class Product
{
    public required ProductDefinition Definition { get; init; }

    public required ProductMetadata Metadata { get; init; }
}

public sealed class ProductDefinition
{
    public required string Id { get; init; }

    public ProductType Type { get; init; } = ProductType.Consumable;

    public IReadOnlyList<PayoutDefinition> Payouts { get; init; } = [];

    /// <summary>The first payout, which a gem pack's gem quantity is.</summary>
    public PayoutDefinition? Payout => Payouts.Count > 0 ? Payouts[0] : null;
}

/// <summary>The store's words and price for a product.</summary>
public sealed class ProductMetadata
{
    public required string LocalizedTitle { get; init; }

    /// <summary>The price in the currency's units, as the store shows it.</summary>
    public required decimal LocalizedPrice { get; init; }

    /// <summary>The ISO 4217 code of the price's currency.</summary>
    public required string IsoCurrencyCode { get; init; }
}
