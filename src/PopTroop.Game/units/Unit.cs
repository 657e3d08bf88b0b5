using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The brain of a fighter of either side: a troop, a building or a base. It initialises its components from
/// its card and level, runs a four-state machine every frame (look for a target, walk, attack), carries slows
/// and luck bonuses to its components, and starts and stops them as a whole. Walking and animation are
/// driven only through <see cref="OnAttack"/>, <see cref="OnMove"/> and <see cref="OnStatic"/>, whose
/// listeners the unit's template binds; a unit without an <see cref="OnMove"/> listener never walks.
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
    private Damageable? _target;
    // one handler for every target's death event, instead of a new delegate per target taken
    private Action? _onTargetDeath;
    // made at the unit's first effect: a clone copies its template's fields, and the template must not hold one
    private Dictionary<DamagerSO.EFFECT_TYPE, int>? _effectCounter;
    private float _searchPeriod = 0.33f;
    private float _lastSearchTime;
    private float _lastAttackTime;
    private Damager? _damager;
    private float _attackPeriod;
    private float _speedScale = 1f;
    private float _speedBonus = 1f;
    private bool _canMove;
    // a pooled unit's lives are counted, so that a put-away asked for in an earlier life is ignored
    private int _life;
    private Action<int>? _putAway;
    private Action? _keepWhenUnwatched;
    private Action? _startUnit;
    // out of play but not yet in the pool, because some attacker still aims at it
    private bool _setAside;

    // "Name_level" for each card and level, made once each
    private static readonly Dictionary<(string Name, int Level), string> Names = [];

    /// <summary>
    /// The template a pooled unit goes back to; null for one cloned outside the pool. The callbacks a unit hands out
    /// in play are made when the pool takes the clone, ahead of play, so that a clone's first life allocates none.
    /// </summary>
    internal GameObject? PoolTemplate
    {
        get => _poolTemplate;
        set
        {
            _poolTemplate = value;
            _putAway ??= PutAway;
            _onTargetDeath ??= OnTargetDeath;
            _keepWhenUnwatched ??= KeepWhenUnwatched;
            _startUnit ??= StartUnit;
        }
    }

    private GameObject? _poolTemplate;

    /// <summary>
    /// How many times the object has left play for its pool. Whoever keeps a unit beyond a moment (a projectile's
    /// target, an area's slowed units) notes it, and takes a later number as the end of that unit, as a destroyed one's.
    /// </summary>
    public int Life => _life;

    /// <summary>Raised at each attack with the target.</summary>
    public event Action<Damageable>? OnAttack;

    /// <summary>Raised when a walk starts or is renewed: the target's object (or none, straight ahead) and the stop distance.</summary>
    public event Action<GameObject?, float>? OnMove;

    /// <summary>Raised with true when the unit becomes inactive and with false when it starts attacking.</summary>
    public event Action<bool>? OnStatic;

    public UnitSO? Data => _data;
    public int Level => _level;
    public bool RealPlayer => _realPlayer;
    public STATE State => _state;
    public Damageable? Target => _target;

    /// <summary>Seconds between two attacks after slow and speed bonus.</summary>
    public float AttackPeriod => _attackPeriod;

    /// <summary>Editor setting: interval at which to search for target (seconds).</summary>
    public float SearchPeriod
    {
        get => _searchPeriod;
        set => _searchPeriod = value;
    }

    /// <summary>Called once right after the unit is cloned from its card's template.</summary>
    public void Init(UnitSO data, int level, bool isRealPlayer)
    {
        _data = data;
        _level = level;
        _realPlayer = isRealPlayer;
        // the side's layer, which the other side's attacks search; a unit's collider sits on its root
        GameObject.Layer = GameLayers.UnitsOf(isRealPlayer);
        // walking is decided by the template's bindings, present before anything is added at run time
        _canMove = OnMove is not null;
        InitComponents();
    }

    /// <summary>Names the object and initialises every component at the card's level fraction.</summary>
    protected virtual void InitComponents()
    {
        var data = _data!;
        GameObject.Name = NameOf(data, _level);
        var levelPercent = (_level - 1) / (float)data.MaxLevel;
        if (GetComponent<Movable>() is { } movable && data.Movable is not null) movable.Init(data.Movable, _realPlayer, levelPercent);
        if (GetComponent<Damageable>() is { } damageable && data.Damageable is not null)
            damageable.Init(data.Damageable, _realPlayer, levelPercent, data.Type);
        _damager = data.Damager is null ? null : GetComponent<Damager>();
        if (_damager is not null)
        {
            _damager.Init(data.Damager!, _realPlayer, levelPercent, data.Type);
            _damager.Card = data;
            RefreshSpeed();
            ToState(STATE.IDLE);
        }
        else
        {
            ToState(STATE.NONE);
        }
        GetComponent<Visual>()?.Init(_realPlayer, levelPercent);
        if (_realPlayer) ApplyBonuses();
    }

    /// <summary>The object name of a unit of the card at that level, made at the first ask and kept.</summary>
    internal static string NameOf(UnitSO data, int level)
    {
        if (!Names.TryGetValue((data.Name, level), out var name))
            Names.Add((data.Name, level), name = data.Name + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return name;
    }

    /// <summary>The luck bonuses of the run: speed, health and damage of the player's troops.</summary>
    protected virtual void ApplyBonuses()
    {
        var luck = LuckItemsController.Instance;
        SetBonus(LuckItemSO.UNIT_STAT.SPEED, luck?.UnitsSpeedBonus ?? 1f);
        SetBonus(LuckItemSO.UNIT_STAT.HEALTH, luck?.UnitsHealthBonus ?? 1f);
        SetBonus(LuckItemSO.UNIT_STAT.DAMAGE, luck?.UnitsDamageBonus ?? 1f);
    }

    /// <summary>Replaces the bonus of one stat; bonuses never accumulate. Missing components are skipped.</summary>
    public void SetBonus(LuckItemSO.UNIT_STAT stat, float value)
    {
        switch (stat)
        {
            case LuckItemSO.UNIT_STAT.HEALTH:
                GetComponent<Damageable>()?.SetHealthBonus(value);
                break;
            case LuckItemSO.UNIT_STAT.DAMAGE:
                GetComponent<Damager>()?.SetDamageBonus(value);
                break;
            case LuckItemSO.UNIT_STAT.SPEED:
                SetSpeedBonus(value);
                break;
        }
    }

    private void SetSpeedBonus(float value)
    {
        GetComponent<Movable>()?.SetSpeedBonus(value);
        if (GetComponent<Visual>() is TweenedVisual tweened) tweened.SetSpeedBonus(value);
        var damager = GetComponent<Damager>();
        if (damager is null) return;
        damager.SetSpeedBonus(value);
        _speedBonus = value;
        RefreshSpeed();
    }

    private void RefreshSpeed() => _attackPeriod = _data!.Damager!.AttackPeriod / (_speedScale * _speedBonus);

    /// <summary><see cref="StartUnit"/> as a callback, made once per unit.</summary>
    public Action StartUnitCall => _startUnit ??= StartUnit;

    /// <summary>
    /// Puts the unit to work: looking for a target, components started. A unit without an attack never
    /// searches, so it stays still instead of entering a state that needs one.
    /// </summary>
    public void StartUnit()
    {
        ToState(_damager is null ? STATE.NONE : STATE.IDLE);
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

    // movement, health, attack, looks: the order in which components are started and stopped
    protected virtual void StartComponents()
    {
        GetComponent<Movable>()?.StartComponent();
        GetComponent<Damageable>()?.StartComponent();
        GetComponent<Damager>()?.StartComponent();
        GetComponent<Visual>()?.StartComponent();
    }

    protected virtual void StopComponents(bool definitely)
    {
        GetComponent<Movable>()?.Stop(definitely);
        GetComponent<Damageable>()?.Stop(definitely);
        GetComponent<Damager>()?.Stop(definitely);
        GetComponent<Visual>()?.Stop(definitely);
    }

    /// <summary>Adds one effect of a type; a slow is passed on only when it is the first one running.</summary>
    public void SetEffect(DamagerSO.EFFECT_TYPE effectType, float value)
    {
        var counts = _effectCounter ??= [];
        counts[effectType] = counts.GetValueOrDefault(effectType) + 1;
        if (effectType != DamagerSO.EFFECT_TYPE.SLOW) return;
        // movement and attack follow the latest slow; the look keeps the first one's value
        if (counts[effectType] == 1) GetComponent<Visual>()?.SetEffect(effectType, value);
        GetComponent<Movable>()?.SetEffect(effectType, value);
        if (GetComponent<Damager>() is { } damager)
        {
            damager.SetEffect(effectType, value);
            _speedScale = value;
            RefreshSpeed();
        }
    }

    /// <summary>Ends one effect of a type; the slow is lifted when the last one ends.</summary>
    public void UnsetEffect(DamagerSO.EFFECT_TYPE effectType)
    {
        var counts = _effectCounter ??= [];
        counts[effectType]--;
        if (effectType != DamagerSO.EFFECT_TYPE.SLOW || counts[effectType] != 0) return;
        GetComponent<Visual>()?.ClearEffect(effectType);
        GetComponent<Movable>()?.ClearEffect(effectType);
        if (GetComponent<Damager>() is { } damager)
        {
            damager.ClearEffect(effectType);
            _speedScale = 1f;
            RefreshSpeed();
        }
    }

    /// <summary>How many effects of a type are on the unit (0 when never set).</summary>
    public int EffectCount(DamagerSO.EFFECT_TYPE effectType) => _effectCounter?.GetValueOrDefault(effectType) ?? 0;

    protected override void Update()
    {
        switch (_state)
        {
            case STATE.IDLE:
                IdleStep();
                break;
            case STATE.ATTACK:
                AttackStep();
                break;
            case STATE.MOVE:
                MoveStep();
                break;
        }
    }

    private void IdleStep()
    {
        if (GetNewTarget())
        {
            if (_damager!.InAttackRange(_target!)) ToState(STATE.ATTACK);
            else if (_canMove) ToState(STATE.MOVE);
        }
        else if (_canMove)
        {
            ToState(STATE.MOVE);
        }
        else
        {
            ToState(STATE.IDLE);
        }
    }

    private void AttackStep()
    {
        if (_target is null || !_damager!.InAttackRange(_target))
        {
            ToState(STATE.IDLE);
            return;
        }
        if (TimeToAttack()) OnAttack?.Invoke(_target);
    }

    private void MoveStep()
    {
        if (_target is not null)
        {
            if (_damager!.InAttackRange(_target)) ToState(STATE.ATTACK);
            else if (TimeToSearch()) ToState(STATE.MOVE);
        }
        else if (GetNewTarget())
        {
            ToState(STATE.MOVE);
        }
    }

    private bool TimeToSearch()
    {
        var now = Time.GameTime;
        if (now - _lastSearchTime < _searchPeriod) return false;
        _lastSearchTime = now;
        return true;
    }

    private bool TimeToAttack()
    {
        var now = Time.GameTime;
        if (now - _lastAttackTime < _attackPeriod) return false;
        _lastAttackTime = now;
        return true;
    }

    private bool GetNewTarget()
    {
        if (!TimeToSearch()) return false;
        var found = _damager!.GetNewTarget(false);
        if (found is null || ReferenceEquals(found, _target)) return false;
        ForgetTarget();
        TakeTarget(found);
        return true;
    }

    private void TakeTarget(Damageable target)
    {
        _target = target;
        target.Watchers++;
        target.OnDeath += _onTargetDeath ??= OnTargetDeath;
    }

    private void ForgetTarget()
    {
        if (_target is null) return;
        var target = _target;
        target.OnDeath -= _onTargetDeath;
        _target = null;
        if (--target.Watchers == 0 && target.GetComponent<Unit>() is { _setAside: true } unit)
            Runtime.AtEndOfFrame(unit._keepWhenUnwatched ??= unit.KeepWhenUnwatched);
    }

    private void OnTargetDeath()
    {
        if (_state != STATE.NONE) ToState(STATE.IDLE);
    }

    private void ToState(STATE state)
    {
        _state = state;
        switch (state)
        {
            case STATE.NONE:
                ForgetTarget();
                _damager?.CancelAttack();
                OnStatic?.Invoke(true);
                break;
            case STATE.IDLE:
                ForgetTarget();
                _damager?.CancelAttack();
                break;
            case STATE.ATTACK:
                OnStatic?.Invoke(false);
                break;
            case STATE.MOVE:
                _damager?.CancelAttack();
                if (_target is not null) OnMove?.Invoke(_target.GameObject, _damager!.StoppingDistance(_target));
                else OnMove?.Invoke(null, 0f);
                break;
        }
    }

    /// <summary>
    /// Ends the unit's object after <paramref name="delay"/> seconds: destroyed, or, from the pool, put away at the
    /// moment and place among the frame's destroys that its destroy would take.
    /// </summary>
    internal void LeaveAfter(float delay)
    {
        if (PoolTemplate is null)
        {
            Destroy(GameObject, delay);
            return;
        }
        if (delay > 0f) Runtime.PutAwayAfter(GameObject, delay, _putAway!, _life);
        else Runtime.PutAwayAtEndOfFrame(GameObject, _putAway!, _life);
    }

    private void PutAway(int life)
    {
        if (life != _life) return;
        _life++;
        // what a destroy would end: the target's death listener and the tweens on the unit's parts
        ForgetTarget();
        Tweens.Kill(Transform);
        GetComponent<TweenedVisual>()?.KillTweens();
        GetComponent<Movable>()?.LeavePlay();
        // a unit removed while an attacker aims at it stays aside as that attacker's lost target, standing where it
        // left as a destroyed one would, and joins the pool when the last of them lets go
        if (GetComponent<Damageable>() is { Watchers: > 0 })
        {
            _setAside = true;
            UnitPool.SetAside(this);
        }
        else
        {
            UnitPool.Put(this);
        }
    }

    private void KeepWhenUnwatched()
    {
        if (!_setAside || GetComponent<Damageable>() is { Watchers: > 0 }) return;
        _setAside = false;
        UnitPool.Keep(this);
    }

    /// <summary>False once the unit has left play for its pool (or been destroyed); whoever still holds it must treat it as gone.</summary>
    public static bool InPlay([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? part) =>
        part is not null && !part.IsDestroyed && part.GameObject.ActiveSelf;

    /// <summary>Puts back what a fresh clone of <paramref name="template"/> carries, before the unit is activated again.</summary>
    internal void Reuse(Unit template)
    {
        _data = template._data;
        _level = template._level;
        _realPlayer = template._realPlayer;
        _state = template._state;
        _target = null;
        _effectCounter?.Clear();
        _searchPeriod = template._searchPeriod;
        _lastSearchTime = template._lastSearchTime;
        _lastAttackTime = template._lastAttackTime;
        _damager = null;
        _attackPeriod = template._attackPeriod;
        _speedScale = template._speedScale;
        _speedBonus = template._speedBonus;
        _canMove = template._canMove;
        GameObject.Name = template.GameObject.Name;
        ClonePool.CopyLocalPose(template.Transform, Transform);
        ClonePool.CopyPartsOf(template.Transform, Transform);
        ReuseComponent<Movable>(template);
        ReuseComponent<Damageable>(template);
        ReuseComponent<Damager>(template);
        ReuseComponent<Visual>(template);
        if (GetComponent<Rigidbody>() is { } rb && template.GetComponent<Rigidbody>() is { } templateRb)
        {
            rb.IsKinematic = templateRb.IsKinematic;
            rb.Velocity = templateRb.Velocity;
        }
    }

    private void ReuseComponent<T>(Unit template) where T : UnitComponent
    {
        if (GetComponent<T>() is { } component && template.GetComponent<T>() is { } original) component.Reuse(original);
    }

    protected override void OnDestroy()
    {
        ForgetTarget();
        Tweens.Kill(Transform);
    }
}
