using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Base of every part of a unit (health, attack, movement, looks). The unit initialises, starts and stops
/// its components as a whole; each kind overrides the operations it cares about.
/// </summary>
public abstract class UnitComponent : Component
{
    private bool _realPlayer;
    private float _unitLevelPercent;

    /// <summary>True for the real player's side (left, advancing to larger x).</summary>
    public bool RealPlayer => _realPlayer;

    /// <summary>The unit's level fraction, (level - 1) / max level of its card.</summary>
    public float UnitLevelPercent => _unitLevelPercent;

    /// <summary>Stores the side and level fraction; called once by the unit right after it is cloned.</summary>
    public virtual void Init(bool realPlayer, float unitLevelPercent)
    {
        _realPlayer = realPlayer;
        _unitLevelPercent = unitLevelPercent;
    }

    /// <summary>Puts the component to work when its unit starts.</summary>
    public virtual void StartComponent()
    {
    }

    /// <summary>Stops the component; <paramref name="definitely"/> marks a stop for good (removal, round end).</summary>
    public virtual void Stop(bool definitely)
    {
    }

    /// <summary>
    /// Puts back what a fresh clone of <paramref name="template"/> carries, for a pooled unit before it comes back;
    /// each kind puts back what play changes in it.
    /// </summary>
    internal virtual void Reuse(UnitComponent template)
    {
        _realPlayer = template._realPlayer;
        _unitLevelPercent = template._unitLevelPercent;
    }

    /// <summary>
    /// Lets go of the other objects the component points at, as its unit leaves play for the pool: a unit may wait
    /// there for levels, and what it still held would keep a finished level's objects alive.
    /// </summary>
    internal virtual void LeavePlay()
    {
    }

    /// <summary>An effect (a slow, say) starts acting on the unit with its value.</summary>
    public virtual void SetEffect(DamagerSO.EFFECT_TYPE effect, float value)
    {
    }

    /// <summary>The last effect of that type on the unit ended.</summary>
    public virtual void ClearEffect(DamagerSO.EFFECT_TYPE effect)
    {
    }
}
