namespace PopTroop.Game;

/// <summary>
/// The run's luck bonuses that units read. Until luck items can be chosen every bonus stays neutral
/// (multiplier 1, no change).
/// </summary>
public sealed class LuckItemsController : Singleton<LuckItemsController>
{
    public float UnitsSpeedBonus { get; private set; } = 1f;
    public float UnitsHealthBonus { get; private set; } = 1f;
    public float UnitsDamageBonus { get; private set; } = 1f;
    public float BaseHealthBonus { get; private set; } = 1f;
    public float PowerupDurationBonus { get; private set; } = 1f;
}
