namespace PopTroop.Game;

/// <summary>The run-long luck bonuses. No luck item changes them yet, so every bonus stays at its neutral value.</summary>
public sealed class LuckItemsController : Singleton<LuckItemsController>
{
    /// <summary>Chance (0 to 1) that a popped coin bubble spills one coin more.</summary>
    public float coinsBonus;

    /// <summary>Chance (0 to 1) that a popped gem bubble spills one gem more.</summary>
    public float gemsBonus;
}
