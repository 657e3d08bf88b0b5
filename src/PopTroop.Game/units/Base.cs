using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>A unit that stands at one edge of the field; the units of its side's waves appear at its spawn point.</summary>
public sealed class Base : Unit
{
    private GameObject? _spawnPoint;

    /// <summary>Where that side's wave units appear; the base itself when no spawn point is set.</summary>
    public GameObject SpawnPoint
    {
        get => _spawnPoint ?? GameObject;
        set => _spawnPoint = value;
    }

    /// <summary>A base only takes the run's base health bonus.</summary>
    protected override void ApplyBonuses() => SetBonus(LuckItemSO.UNIT_STAT.HEALTH, LuckItemsController.Instance?.BaseHealthBonus ?? 1f);
}
