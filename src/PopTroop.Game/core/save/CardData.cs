namespace PopTroop.Game;

/// <summary>One card's progress: its level, how many the player holds, and whether it was looked at since acquired.</summary>
public sealed class CardData
{
    public CardData()
    {
        Level = 1;
        Amount = 0;
        IsNew = false;
    }

    public CardData(int level, int amount)
    {
        Level = level;
        Amount = amount;
        IsNew = false;
    }

    public int Level { get; set; }

    public int Amount { get; set; }

    public bool IsNew { get; set; }

    public bool IsOwned() => Amount > 0 || Level > 1;
}
