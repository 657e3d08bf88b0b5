using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The brain of a fighter of either side: a troop, a building or a base. It initialises its components
/// from its card and level and starts and stops them as a whole.
/// </summary>
public class Unit : Component
{
    /// <summary>What the unit is doing.</summary>
    public enum STATE
    {
        NONE = 0,
        IDLE = 1,
        ATTACK = 2,
        MOVE = 3,
    }

    private UnitSO? _data;
    private int _level;
    private bool _realPlayer;
    private STATE _state;

    /// <summary>Raised with true when the unit becomes inactive and with false when it starts attacking.</summary>
    public event Action<bool>? OnStatic;

    public UnitSO? Data => _data;
    public int Level => _level;
    public bool RealPlayer => _realPlayer;
    public STATE State => _state;

    /// <summary>Called once right after the unit is cloned from its card's template.</summary>
    public void Init(UnitSO data, int level, bool isRealPlayer)
    {
        _data = data;
        _level = level;
        _realPlayer = isRealPlayer;
        InitComponents();
    }

    /// <summary>Names the object and initialises every component at the card's level fraction.</summary>
    protected virtual void InitComponents()
    {
        var data = _data!;
        GameObject.Name = data.Name + "_" + _level;
        var levelPercent = (_level - 1) / (float)data.MaxLevel;
        GetComponent<Damageable>()?.Init(data.Damageable!, _realPlayer, levelPercent, data.Type);
        // only units with an attack component look for targets; without one the unit stays inactive
        ToState(STATE.NONE);
        GetComponent<Visual>()?.Init(_realPlayer, levelPercent);
    }

    /// <summary>Puts the unit to work: looking for a target, components started.</summary>
    public void StartUnit()
    {
        ToState(STATE.IDLE);
        StartComponents();
    }

    /// <summary>
    /// Stops the unit: inactive, every component stopped. Without <paramref name="definitely"/> it is parked
    /// (inside a bubble); with it, it is stopped for good (removal, end of a round or of the level).
    /// </summary>
    public virtual void Stop(bool definitely = false)
    {
        ToState(STATE.NONE);
        StopComponents(definitely);
    }

    /// <summary>Stops the unit for good; the health's death is bound to it in the template.</summary>
    public void StopDefinitely() => Stop(true);

    protected virtual void StartComponents()
    {
        foreach (var component in OrderedComponents()) component.StartComponent();
    }

    protected virtual void StopComponents(bool definitely)
    {
        foreach (var component in OrderedComponents()) component.Stop(definitely);
    }

    private IEnumerable<UnitComponent> OrderedComponents()
    {
        // health before looks, the order in which components are started and stopped
        if (GetComponent<Damageable>() is { } damageable) yield return damageable;
        if (GetComponent<Visual>() is { } visual) yield return visual;
    }

    private void ToState(STATE state)
    {
        _state = state;
        if (state == STATE.NONE) OnStatic?.Invoke(true);
    }
}
