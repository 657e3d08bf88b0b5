using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The one way fighting units come into the world and leave it. It clones units from their cards, keeps the
/// registry of the units taking part in the fight, reports spawns, deaths and removals, stops every unit
/// when a round or the level ends, clears the field between rounds and removes the real player's units
/// that walked off the field on the enemy's side.
/// </summary>
public sealed class UnitsController : Singleton<UnitsController>
{
    private GameObject? _unitsParent;
    private int _maxNavIterationsPerFrame = 50;
    private HashSet<Unit>? _units;
    private readonly List<Unit> _leaving = [];

    /// <summary>Raised for every unit that <see cref="SpawnUnit"/> creates: both sides, bases and units in bubbles.</summary>
    public event Action<Unit>? OnUnitSpawned;

    /// <summary>Raised when a registered unit dies; the unit is already out of the registry.</summary>
    public event Action<Unit?>? OnUnitDeath;

    /// <summary>Raised when a unit is removed through <see cref="RemoveUnit"/>.</summary>
    public event Action<Unit>? OnUnitRemoved;

    /// <summary>The registered units: enemies of the wave and the player's units released from bubbles.</summary>
    public IEnumerable<Unit> Units => _units ?? Enumerable.Empty<Unit>();

    /// <summary>The parent of registered units; set with the scene.</summary>
    public GameObject? UnitsParent
    {
        get => _unitsParent;
        set => _unitsParent = value;
    }

    /// <summary>Path-finding budget per frame; our platform has no path finder, so nothing reads it.</summary>
    public int MaxNavIterationsPerFrame => _maxNavIterationsPerFrame;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        LevelController.Instance!.OnBetweenRounds += OnBetweenRounds;
        LevelController.Instance!.OnRoundEnded += OnRoundEnded;
    }

    /// <summary>Clones the card's unit, initialises it and places it; enemy units (not bases) are registered at once.</summary>
    public Unit SpawnUnit(bool isRealPlayer, UnitSO unitSO, int level, Vector3 position, float rotation)
    {
        var template = UnitTemplates.Get(unitSO);
        var unit = UnitTemplates.IsBase(unitSO) ? Instantiate(template).GetComponent<Unit>()! : UnitPool.Take(template);
        unit.Init(unitSO, level, isRealPlayer);
        if (unitSO.Type == UnitSO.TYPE.AIR) position.Y += UnitSO.FLYING_HEIGHT;
        unit.Transform.Position = position;
        unit.Transform.Rotation = rotation;
        if (!isRealPlayer && unit is not Base) AttachUnit(unit);
        // a troop seated in a bubble joins the fight when the bubble pops, in play: its listener is made now
        else if (unit is not Base) ReadyDeathListener(unit);
        OnUnitSpawned?.Invoke(unit);
        return unit;
    }

    /// <summary>Registers a unit: it joins the fight, reports its death here and is stopped and cleared with the others.</summary>
    public void AttachUnit(Unit? unit)
    {
        if (unit is null)
        {
            Log.Warning("UnitsController: AttachUnit: unit is null");
            return;
        }
        unit.Transform.SetParent(_unitsParent?.Transform);
        if (unit.GetComponent<Damageable>() is { } damageable)
            damageable.OnDeath += damageable.RegistryDeath ??= DeathListenerOf(damageable);
        (_units ??= []).Add(unit);
    }

    /// <summary>
    /// Makes room in the registry, and under the units' parent, for <paramref name="count"/> more units than they hold,
    /// the most a level's clones made ahead bring into play, so that neither grows while they join; the order the
    /// registry walks them in stays the same.
    /// </summary>
    public void ReserveUnits(int count)
    {
        _units ??= [];
        _units.EnsureCapacity(_units.Count + count);
        _leaving.EnsureCapacity(_units.Count + count);
        _unitsParent?.Transform.KeepRoomForMoreChildren(count);
    }

    /// <summary>Gives a unit the listener its death reports here through ahead of its attach, so that attaching it makes none.</summary>
    internal void ReadyDeathListener(Unit unit)
    {
        if (unit.GetComponent<Damageable>() is { } damageable) damageable.RegistryDeath ??= DeathListenerOf(damageable);
    }

    // a method of its own, so that the closure is made only when the unit has no listener yet, not at every attach
    private Action DeathListenerOf(Damageable damageable) => () => OnUnitDeath_(damageable);

    /// <summary>Stops and destroys a unit (after its disappear animation when asked), then reports it.</summary>
    public void RemoveUnit(Unit? unit, bool withAnimation)
    {
        if (unit is null)
        {
            Log.Warning("UnitsController: RemoveUnit: unit is null");
            return;
        }
        unit.Stop(true);
        if (withAnimation && unit.GetComponent<Visual>() is { } visual) visual.Disappear();
        else unit.LeaveAfter(0f);
        if (unit is not Base) DetachUnit(unit);
        OnUnitRemoved?.Invoke(unit);
    }

    /// <summary>Every registered unit disappears with its animation and the registry starts empty.</summary>
    public override void Reset()
    {
        base.Reset();
        ClearUnits(true);
    }

    protected override void Update() => ClearObsoleteUnits();

    private void OnGameStateChanged(GameController.GameState state)
    {
        switch (state.Step)
        {
            case GameController.GameState.GameStep.Completed:
                StopUnits();
                break;
            case GameController.GameState.GameStep.MainMenu:
                Reset();
                break;
        }
    }

    private void OnRoundEnded(int round) => StopUnits();

    private void OnBetweenRounds(int previousRound, int nextRound, float duration) => Reset();

    private void StopUnits()
    {
        if (_units is null) return;
        foreach (var unit in _units) unit.Stop(true);
    }

    private void ClearUnits(bool withAnimation)
    {
        _units ??= [];
        // removing takes units out of the set, so they are walked from a copy kept for it
        _leaving.AddRange(_units);
        foreach (var unit in _leaving) RemoveUnit(unit, withAnimation);
        _leaving.Clear();
        _units.Clear();
    }

    private void ClearObsoleteUnits()
    {
        if (_units is null) return;
        foreach (var unit in _units)
            if (MustClearObsoleteUnit(unit)) _leaving.Add(unit);
        foreach (var unit in _leaving) RemoveUnit(unit, false);
        _leaving.Clear();
    }

    private static bool MustClearObsoleteUnit(Unit unit) =>
        unit.RealPlayer && LevelController.Instance!.IsUnitCompletelyOutside(unit.Transform.Position);

    private void DetachUnit(Unit unit)
    {
        unit.Transform.SetParent(LevelController.Instance!.GetMovingParent()?.Transform);
        _units?.Remove(unit);
    }

    private void OnUnitDeath_(Damageable damageable)
    {
        var unit = damageable.GetComponent<Unit>();
        if (unit is not null) DetachUnit(unit);
        if (!damageable.RealPlayer)
        {
            var levels = LevelController.Instance!;
            levels.OnWaveUnitDeath();
            if (levels.GetUnitsLeftToKill() < 1 && levels.GetUnitsLeftInWave() < 1 && !levels.GetEnemyBase(true).IsAlive())
                levels.EndRound();
        }
        OnUnitDeath?.Invoke(unit);
    }
}
