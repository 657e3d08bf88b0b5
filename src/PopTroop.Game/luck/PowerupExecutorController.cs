using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Fires the power-up released by a popped bubble: its one attack component is set up for the power-up at the
/// card's saved level, with the luck items' power-up damage bonus, moved to the bubble and aimed at the first enemy
/// from the left in range, or at a random spot of the level when there is none. Attacks that are still casting
/// read the set-up when they go off, so power-ups popping close together share it.
/// </summary>
public sealed class PowerupExecutorController : Singleton<PowerupExecutorController>
{
    /// <summary>The attack component on this service's own object, reused for every power-up.</summary>
    internal Damager? _damager;

    public Damager? Damager => _damager;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        _damager ??= GetComponent<Damager>() ?? GameObject.AddComponent(new Damager { DamageMask = GameLayers.Units });
    }

    /// <summary>Runs <paramref name="powerup"/>'s attack from <paramref name="origin"/>; a power-up without an attack does nothing.</summary>
    public void ExecutePowerup(PowerupSO? powerup, Vector3 origin)
    {
        if (powerup?.Damager is not { } attack || _damager is null) return;
        var level = PlayerController.Instance?.GetCardLevel(powerup) ?? 1;
        _damager.Init(attack, true, powerup.LevelPercentage(level), UnitSO.TYPE.AIR);
        _damager.SetDamageBonus(LuckItemsController.Instance?.PowerupDamageBonus ?? 1f);
        Transform.Position = origin;
        var target = _damager.GetNewTarget(true);
        if (target is not null && _damager.InAttackRange(target)) _damager.Attack(target);
        else _damager.Attack(LevelController.Instance?.GetRandomPowerupPosition() ?? origin);
    }
}
