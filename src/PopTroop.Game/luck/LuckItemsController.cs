using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The run's luck bonuses. Until luck items can be chosen every bonus stays neutral: multipliers at 1
/// (no change), chances at 0.
/// </summary>
public sealed class LuckItemsController : Singleton<LuckItemsController>
{
    public float UnitsSpeedBonus { get; private set; } = 1f;
    public float UnitsHealthBonus { get; private set; } = 1f;
    public float UnitsDamageBonus { get; private set; } = 1f;
    public float BaseHealthBonus { get; private set; } = 1f;
    public float PowerupDurationBonus { get; private set; } = 1f;

    /// <summary>Chance (0 to 1) that a popped coin bubble spills one coin more.</summary>
    public float coinsBonus;

    /// <summary>Chance (0 to 1) that a popped gem bubble spills one gem more.</summary>
    public float gemsBonus;

    /// <summary>Chance (0 to 1) that a new bullet splits.</summary>
    public float SplittingBulletBonus { get; set; }

    /// <summary>Chance (0 to 1) that a new bullet bounces.</summary>
    public float BouncingBulletBonus { get; set; }

    /// <summary>Chance (0 to 1) that a new bullet penetrates.</summary>
    public float PenetratingBulletBonus { get; set; }

    /// <summary>One chance draw: does a new bullet bounce?</summary>
    public bool IsBouncingBullet() => Draw(BouncingBulletBonus);

    /// <summary>One chance draw: does a new bullet split?</summary>
    public bool IsSplittingBullet() => Draw(SplittingBulletBonus);

    /// <summary>One chance draw: does a new bullet penetrate?</summary>
    public bool IsPenetratingBullet() => Draw(PenetratingBulletBonus);

    private static bool Draw(float chance) => GameRandom.Value < chance;
}
