using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// A unit's health and physics shape. It takes damage, heals, applies the health bonus, and tells its
/// listeners after every change of health and once when the unit dies; a dead unit's shape is switched off
/// so that physics queries no longer find it.
/// </summary>
public sealed class Damageable : UnitComponent
{
    private DamageableSO? _data;
    private UnitSO.TYPE _unitType;
    private int _health;
    private int _maxHealth;
    private Collider? _collider;
    private Vector3 _healthBarOffset = new(0f, 1f, 0f);
    private Vector2 _healthBarSize = new(0.8f, 0.12f);
    private bool _alwaysShowHealthBar;
    private bool _showHealthText;
    private bool _isBoss;
    // the listeners a clone is born with (its template's own bindings), given back to a pooled unit
    private Action? _bornOnDeath;
    private Action<int, float>? _bornOnHealthChanged;
    private bool _woken;

    /// <summary>The number of the area search that last counted this damageable, so that a search counts it once.</summary>
    internal int SearchStamp;

    /// <summary>The units service's listener to this unit's death, made at its first registration and kept for its next lives.</summary>
    internal Action? RegistryDeath;

    /// <summary>How many units have this one as their target now.</summary>
    internal int Watchers;

    // the death listeners the unit is born with, then those added once it woke, in the order they came: units taking
    // it as their target come and go all the time, and a multicast delegate would be made anew at each of them
    private Action? _onDeath;
    private List<Action>? _deathListeners;
    // the list a unit made ahead of play takes when it wakes, made with it: a pooled unit wakes in play
    private List<Action>? _deathListenersAhead;

    /// <summary>Death listeners made room for ahead: the unit's own parts and the attackers that take it as their target.</summary>
    private const int DeathListenersAhead = 8;
    // copies of listener lists being raised, kept for the next raises; a death raised from a death takes another
    private static readonly Stack<Action[]> SpareCopies = new();
    private const int SpareCopyLength = 16;

    /// <summary>
    /// Raised once, when the health reaches 0, to the listeners in the order they were added; a listener added or
    /// removed while it is raised is not called, or called still, in that raise.
    /// </summary>
    public event Action? OnDeath
    {
        add
        {
            if (value is null) return;
            if (_deathListeners is null) _onDeath += value;
            else _deathListeners.Add(value);
        }
        remove
        {
            if (value is null) return;
            // as a delegate removes it: the last time it was added
            var at = (_deathListeners?.Count ?? 0) - 1;
            while (at >= 0 && !_deathListeners![at].Equals(value)) at--;
            if (at >= 0) _deathListeners!.RemoveAt(at);
            else _onDeath -= value;
        }
    }

    /// <summary>Raised after every change of health with the new health and its fraction of the maximum.</summary>
    public event Action<int, float>? OnHealthChanged;

    // the health bar following the unit, told of every change after OnHealthChanged (see LinkHealthBar)
    private Action<int, float>? _healthBarListener;
    private HealthBar? _healthBar;

    // the looks a hit plays on, found as the unit is set up, for FetchStrike
    private Visual? _visual;

    public DamageableSO? Data => _data;
    public UnitSO.TYPE Type => _unitType;
    public int Health => _health;
    public int MaxHealth => _maxHealth;
    public bool IsAlive => _health > 0;

    /// <summary>Editor reference: the unit's physics shape.</summary>
    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>Editor setting: where the health bar sits relative to the unit.</summary>
    public Vector3 HealthBarOffset
    {
        get => _healthBarOffset;
        set => _healthBarOffset = value;
    }

    /// <summary>Editor setting: size of the health bar (world units).</summary>
    public Vector2 HealthBarSize
    {
        get => _healthBarSize;
        set => _healthBarSize = value;
    }

    public bool AlwaysShowHealthBar
    {
        get => _alwaysShowHealthBar;
        set => _alwaysShowHealthBar = value;
    }

    public bool ShowHealthText
    {
        get => _showHealthText;
        set => _showHealthText = value;
    }

    /// <summary>Editor setting: the unit is a round's boss.</summary>
    public bool IsBoss
    {
        get => _isBoss;
        set => _isBoss = value;
    }

    /// <summary>Full health at the card's level: the stats' health curve read at the level fraction.</summary>
    public void Init(DamageableSO data, bool realPlayer, float levelPercentage, UnitSO.TYPE unitType)
    {
        Init(realPlayer, levelPercentage);
        _data = data;
        _unitType = unitType;
        _health = _maxHealth = data.Health(levelPercentage);
        _visual = GetComponent<Visual>();
        SetColliderEnabled(true);
    }

    protected override void Awake()
    {
        _bornOnDeath = _onDeath;
        _deathListeners = _deathListenersAhead ?? [];
        _deathListenersAhead = null;
        _bornOnHealthChanged = OnHealthChanged;
        _woken = true;
    }

    /// <summary>
    /// Makes room for the death listeners of <paramref name="attackers"/> units taking this one as their target at
    /// once, beyond its own: a base may be the target of every troop of the other side. For a unit made ahead of
    /// play, this makes now the list of listeners added once it wakes.
    /// </summary>
    internal void KeepRoomForAttackers(int attackers)
    {
        var room = DeathListenersAhead + attackers;
        if (_deathListeners is not null) _deathListeners.EnsureCapacity(room);
        else if (!_woken) (_deathListenersAhead ??= new List<Action>(room)).EnsureCapacity(room);
    }

    internal override void Reuse(UnitComponent template)
    {
        base.Reuse(template);
        var original = (Damageable)template;
        _data = original._data;
        _unitType = original._unitType;
        _health = original._health;
        _maxHealth = original._maxHealth;
        // a unit made ahead of play that never woke still holds the listeners it was cloned with, and nobody else's
        if (_woken)
        {
            _onDeath = _bornOnDeath;
            _deathListeners!.Clear();
            OnHealthChanged = _bornOnHealthChanged;
            LinkHealthBar(null, null);
        }
        if (_collider is not null && original._collider is not null) _collider.Enabled = original._collider.Enabled;
    }

    public override void StartComponent() => SetColliderEnabled(true);

    public override void Stop(bool definitely) => SetColliderEnabled(false);

    /// <summary>Fraction of health left, from 0 to 1.</summary>
    public float GetHealthPercentage() => (float)_health / _maxHealth;

    /// <summary>
    /// The damageable <c>GetComponent</c> finds on the collider's own object, or null; found once and pinned on the
    /// collider, since hits search the colliders of a crowd many times a frame. Components only join an object at
    /// the end of its list, so the pinned one stays the first until it is destroyed.
    /// </summary>
    public static Damageable? OnObjectOf(Collider collider)
    {
        if (collider.Owner is Damageable pinned && pinned.GameObject == collider.GameObject && !pinned.IsDestroyed) return pinned;
        var found = collider.GetComponent<Damageable>();
        if (found is not null) collider.Owner = found;
        return found;
    }

    /// <summary>
    /// Takes <paramref name="damage"/> off a living unit; at 0 the unit dies and takes no more damage. The health
    /// actually lost is counted for <paramref name="source"/>, the card of the unit that dealt it, and returned.
    /// </summary>
    public int TakeDamage(int damage, UnitSO? source = null)
    {
        if (damage <= 0 || _health <= 0) return 0;
        // clamped before it is reported, so listeners never see a health below 0
        var dealt = Math.Min(damage, _health);
        _health -= dealt;
        DamageLedger.Add(source, !RealPlayer, dealt);
        RaiseHealthChanged();
        if (_health > 0) return dealt;
        SetColliderEnabled(false);
        RaiseDeath();
        return dealt;
    }

    /// <summary>
    /// Links the health bar following the unit, told of every change through <paramref name="listener"/> after
    /// <see cref="OnHealthChanged"/>; nulls unlink it. Bars come and go with every spawn and death of a pooled unit,
    /// and a multicast event would make a new delegate for each of them.
    /// </summary>
    internal void LinkHealthBar(HealthBar? bar, Action<int, float>? listener)
    {
        _healthBar = bar;
        _healthBarListener = listener;
    }

    /// <summary>How many stages down from a damageable <see cref="FetchStrike"/> reaches.</summary>
    internal const int FetchStages = 4;

    private const int DelegateBytes = 64;

    /// <summary>
    /// Asks the processor for what <see cref="TakeDamage"/> will touch, one step further down from this damageable at
    /// each <paramref name="stage"/> (0 first, up to <see cref="FetchStages"/>): a crowd struck in turn then loads the
    /// next ones' health listeners, bars and looks while one is struck. Only a hint (see <see cref="CacheHint"/>).
    /// </summary>
    internal void FetchStrike(int stage)
    {
        if (stage == 0)
        {
            CacheHint.Prefetch(OnHealthChanged, DelegateBytes);
            CacheHint.Prefetch(_healthBarListener, DelegateBytes);
        }
        _visual?.FetchHit(stage);
        _healthBar?.FetchHealth(stage);
    }

    /// <summary>Keeps at least <paramref name="count"/> copies ready for death raises, deaths raised from deaths included.</summary>
    public static void KeepSpareCopies(int count)
    {
        SpareCopies.EnsureCapacity(count);
        while (SpareCopies.Count < count) SpareCopies.Push(new Action[SpareCopyLength]);
    }

    private void RaiseDeath()
    {
        var born = _onDeath;
        var count = _deathListeners?.Count ?? 0;
        if (count == 0)
        {
            born?.Invoke();
            return;
        }
        // the listeners as they stand now, since those called may add or remove some
        var called = SpareCopies.TryPop(out var spare) && spare.Length >= count ? spare : new Action[Math.Max(count, SpareCopyLength)];
        _deathListeners!.CopyTo(called);
        try
        {
            born?.Invoke();
            for (var i = 0; i < count; i++) called[i]();
        }
        finally
        {
            Array.Clear(called, 0, count);
            SpareCopies.Push(called);
        }
    }

    private void RaiseHealthChanged()
    {
        var fraction = GetHealthPercentage();
        OnHealthChanged?.Invoke(_health, fraction);
        _healthBarListener?.Invoke(_health, fraction);
    }

    /// <summary>Takes all the health that is left.</summary>
    public void Kill() => TakeDamage(_health);

    /// <summary>Heals a living unit by a fraction of its maximum health, never above the maximum.</summary>
    public void Heal(float percentage)
    {
        if (percentage <= 0 || _health < 1) return;
        _health = Math.Min(_health + CombatMath.Round(_maxHealth * percentage), _maxHealth);
        RaiseHealthChanged();
    }

    /// <summary>
    /// Scales the card's base health by <paramref name="healthBonus"/>; the unit keeps its fraction of health.
    /// Applied to the base health each time, so a new bonus replaces the previous one.
    /// </summary>
    public void SetHealthBonus(float healthBonus)
    {
        if (healthBonus < 0 || _health < 1) return;
        var newMax = CombatMath.Round(_data!.Health(UnitLevelPercent) * healthBonus);
        _health = CombatMath.Round((float)_health / _maxHealth * newMax);
        _maxHealth = newMax;
        RaiseHealthChanged();
    }

    /// <summary>Where attackers aim: the object's position plus the centre of its shape.</summary>
    public Vector3 AttackablePosition => Transform.Position + (_collider?.Center ?? Vector3.Zero);

    /// <summary>The shape's radius (spheres and capsules; 0 for other shapes) times the x scale of its object.</summary>
    public float Radius()
    {
        var radius = _collider switch
        {
            SphereCollider sphere => sphere.Radius,
            CapsuleCollider capsule => capsule.Radius,
            _ => 0f,
        };
        return radius * (_collider?.Transform.LossyScale.X ?? 1f);
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (_collider is not null) _collider.Enabled = enabled;
    }
}
