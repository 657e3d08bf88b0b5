using System.Collections;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// What an effect attack leaves on the ground where its projectile lands: periodic damage, a slow, a unit of the
/// thrower's side, or a trap. The thrower's value is read per type as total damage, slow factor or lifetime.
/// Each area cleans itself up: once its work is over it hides and is destroyed a little later; a pooled periodic
/// or slowing area goes back to <see cref="EffectAreaPool"/> at that moment instead.
/// </summary>
public sealed class EffectArea : Component
{
    /// <summary>Seconds between the start of a periodic area and its first tick.</summary>
    public const float FIRST_TICK_DELAY = 0.25f;

    /// <summary>Seconds a finished (hidden) area waits before it is destroyed.</summary>
    public const float DESTROY_DELAY = 2f;

    /// <summary>Share of a unit's footprint by which a spawn position is scattered when not centred.</summary>
    public const float SPAWN_SCATTER = 0.15f;

    private bool _realPlayer;
    private int _damageInflicted;
    private bool _isSlowing;

    internal DamagerSO.EFFECT_TYPE _effectType;
    internal float _duration;
    private float _value;
    internal int _ticks;
    private UnitSO? _unitSO;
    private DamagerSO.DAMAGE_AREA_SHAPE _areaShape;
    private float _radius = 5f;
    private Vector3 _boxSize = Vector3.One;

    internal GameObject? _effectParticlesTemplate;
    internal SpriteRenderer? _effectSpriteRenderer;
    internal Vector3 _spawnOffset;
    internal bool _yCentered;
    internal float _appearDuration = 0.3f;
    internal Ease _appearEase = Ease.OutBack;
    internal string _effectSound = "";

    private float _damageBonus = 1f;
    private float _durationBonus = 1f;
    private Unit? _unit;
    private int _unitLife;
    // each slowed unit with its life then: one that left play for its pool meanwhile is gone, as a destroyed one is
    private Dictionary<Unit, int> _slowedUnit = [];
    private readonly List<Collider> _inShape = [];
    private bool _finished;
    private int _life;
    private Action<int>? _putAway;

    public DamagerSO.EFFECT_TYPE EffectType => _effectType;

    /// <summary>Seconds the area works (for a spawn area, the lifetime of its unit once started).</summary>
    public float Duration => _duration;

    /// <summary>Where a spawned unit or a trap stands relative to the landing point.</summary>
    public Vector3 SpawnOffset => _spawnOffset;

    /// <summary>The unit a spawn area brings onto the field.</summary>
    public UnitSO? UnitSO
    {
        get => _unitSO;
        set => _unitSO = value;
    }

    /// <summary>Damage dealt by the ticks so far.</summary>
    public int DamageInflicted => _damageInflicted;

    public bool IsSlowing => _isSlowing;

    /// <summary>The unit of a spawn area while it lives.</summary>
    public Unit? SpawnedUnit => _unit;

    /// <summary>True once the area's work is over (it is hidden and about to be destroyed).</summary>
    public bool IsFinished => _finished;

    /// <summary>
    /// The template this area was cloned from when it came from <see cref="EffectAreaPool"/>. Its put-away callback
    /// is made when the pool takes the clone, not when the area first finishes in play.
    /// </summary>
    internal GameObject? PoolTemplate
    {
        get => _poolTemplate;
        set => (_poolTemplate, _putAway) = (value, _putAway ?? PutAway);
    }

    private GameObject? _poolTemplate;

    /// <summary>The trigger a trap gets once it has appeared; null before.</summary>
    public Collider? TrapCollider => GetComponent<Collider>();

    public void Init(bool realPlayer, DamagerSO.EFFECT_TYPE effectType, float upgradableValue, DamagerSO.DAMAGE_AREA_SHAPE areaShape, float radius, Vector3 boxSize)
    {
        _realPlayer = realPlayer;
        _effectType = effectType;
        _value = upgradableValue;
        _areaShape = areaShape;
        _radius = radius;
        _boxSize = boxSize;
    }

    public void SetDamageBonus(float damageBonus) => _damageBonus = damageBonus;

    /// <summary>The card of the unit whose projectile left the area, whose damage the level counts; null for a power-up's.</summary>
    public UnitSO? Thrower { get; set; }

    public void SetDurationBonus(float durationBonus)
    {
        _durationBonus = durationBonus;
        _duration *= durationBonus;
    }

    /// <summary>Total damage of a periodic area or a trap: the value times the damage bonus, halves to even.</summary>
    public int GetDamage() => CombatMath.Round(_value * _damageBonus);

    /// <summary>Starts the type's work; called once, after the thrower has set the area up.</summary>
    public void StartEffect()
    {
        switch (_effectType)
        {
            case DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE:
                StartCoroutine(PeriodicDamage(GetDamage()));
                PlayEffectParticles(true);
                break;
            case DamagerSO.EFFECT_TYPE.SLOW:
                StartCoroutine(Slow(_value));
                PlayEffectParticles(false);
                break;
            case DamagerSO.EFFECT_TYPE.SPAWN_UNIT:
                _duration = _value * _durationBonus;
                StartCoroutine(SpawnUnit());
                break;
            case DamagerSO.EFFECT_TYPE.TRAP:
                _duration = 0f;
                StartCoroutine(Trap());
                break;
        }
    }

    private IEnumerator PeriodicDamage(int damage)
    {
        var tickTime = _ticks == 0 ? 0f : _duration / _ticks;
        var tickDamage = _ticks == 0 ? 0 : damage / _ticks;
        var lastDamage = _ticks == 0 ? damage : damage % _ticks;
        yield return Wait.Seconds(FIRST_TICK_DELAY);
        while (_ticks > 0)
        {
            DamageShape(tickDamage);
            _damageInflicted += tickDamage;
            _ticks--;
            yield return Wait.Seconds(tickTime);
        }
        DamageShape(lastDamage);
        _damageInflicted += lastDamage;
        Finish();
    }

    private IEnumerator Slow(float factor)
    {
        _isSlowing = true;
        SlowShape(factor);
        yield return Wait.Seconds(_duration);
        _isSlowing = false;
        foreach (var (unit, life) in _slowedUnit)
            if (unit.IsAlive() && unit.Life == life && unit.GameObject.ActiveInHierarchy) unit.UnsetEffect(DamagerSO.EFFECT_TYPE.SLOW);
        _slowedUnit.Clear();
        Finish();
    }

    private IEnumerator SpawnUnit()
    {
        Transform.Position = GetSpawnPosition();
        var level = PlayerController.Instance!.GetCardLevel(_unitSO);
        var units = UnitsController.Instance!;
        _unit = units.SpawnUnit(_realPlayer, _unitSO!, level, Transform.Position, 0f);
        _unitLife = _unit.Life;
        // the units service registers the AI side's units as it spawns them; one registration per unit
        if (_realPlayer) units.AttachUnit(_unit);
        if (_unit.GetComponent<Damageable>() is { } health) health.OnDeath += OnSpawnedUnitDeath;
        _unit.GetComponent<Visual>()?.Appear();
        yield return Wait.Seconds(_duration);
        if (_unit.IsAlive() && _unit.Life == _unitLife) _unit.GetComponent<Damageable>()?.Kill();
    }

    private void OnSpawnedUnitDeath()
    {
        _unit = null;
        StopAllCoroutines();
        Finish();
    }

    private IEnumerator Trap()
    {
        Transform.Position = GetSpawnPosition();
        if (_effectSpriteRenderer is not null)
        {
            var sprite = _effectSpriteRenderer.Transform;
            var scale = sprite.LocalScale;
            sprite.LocalScale = Vector3.Zero;
            sprite.ScaleTo(scale, _appearDuration).SetEase(_appearEase).SetTarget(GameObject).OnComplete(AddTrapCollider);
        }
        else
        {
            AddTrapCollider();
        }
        yield return null;
    }

    private void AddTrapCollider()
    {
        Collider collider = _areaShape == DamagerSO.DAMAGE_AREA_SHAPE.BOX
            ? GameObject.AddComponent(new BoxCollider { Size = _boxSize })
            : GameObject.AddComponent(new SphereCollider { Radius = _radius });
        collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_effectType != DamagerSO.EFFECT_TYPE.TRAP || _finished) return;
        var damageable = other.GetComponent<Damageable>();
        if (damageable is null || damageable.RealPlayer == _realPlayer) return;
        damageable.TakeDamage(GetDamage(), Thrower);
        Finish();
        PlayEffectParticles(false);
    }

    /// <summary>The clamped landing point plus the offset, on the fight area's middle line or slightly scattered.</summary>
    private Vector3 GetSpawnPosition()
    {
        var levels = LevelController.Instance!;
        var p = levels.ClampPositionBetweenBases(Transform.Position + _spawnOffset);
        if (_yCentered)
        {
            var limits = levels.GetFightAreaYLimits();
            return new Vector3(p.X, (limits.X + limits.Y) / 2f, p.Z);
        }
        var r = GameRandom.InsideUnitCircle * SPAWN_SCATTER;
        return new Vector3(p.X + r.X, p.Y + r.Y, p.Z);
    }

    /// <summary>The colliders of the other side's units under the area now, into a list reused from tick to tick.</summary>
    private List<Collider> CollidersInShape()
    {
        var foes = GameLayers.FoeUnits(_realPlayer);
        if (_areaShape == DamagerSO.DAMAGE_AREA_SHAPE.SPHERE) Physics.OverlapSphere(Transform.Position, _radius, _inShape, foes);
        else Physics.OverlapBox(Transform.Position, _boxSize / 2f, _inShape, Transform.Rotation, foes);
        return _inShape;
    }

    private void DamageShape(int damage)
    {
        foreach (var collider in CollidersInShape())
        {
            var damageable = Damageable.OnObjectOf(collider);
            if (damageable is not null && damageable.RealPlayer != _realPlayer) damageable.TakeDamage(damage, Thrower);
        }
    }

    private void SlowShape(float factor)
    {
        foreach (var collider in CollidersInShape())
        {
            var unit = collider.GetComponent<Unit>();
            if (unit is null || unit.RealPlayer == _realPlayer || !_slowedUnit.TryAdd(unit, unit.Life)) continue;
            unit.SetEffect(DamagerSO.EFFECT_TYPE.SLOW, factor);
        }
    }

    private void PlayEffectParticles(bool scaleDuration)
    {
        if (_effectParticlesTemplate is not null)
            BurstPool.Play(_effectParticlesTemplate, Transform.Position, Transform.Parent, scaleDuration ? _durationBonus : 1f, rotation: 0f);
        if (_effectSound.Length > 0) AudioController.Instance?.PlaySFX(_effectSound, true, true);
    }

    private void Finish()
    {
        _finished = true;
        GameObject.SetActive(false);
        // a periodic or slowing area leaves nothing behind; a trap keeps the collider it added and a spawn area is
        // still a listener of its unit, so those two are never given out again
        if (PoolTemplate is not null && _effectType is DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE or DamagerSO.EFFECT_TYPE.SLOW)
            Runtime.PutAwayAfter(GameObject, DESTROY_DELAY, _putAway!, _life);
        else
            Destroy(GameObject, DESTROY_DELAY);
    }

    private void PutAway(int life)
    {
        if (life == _life) EffectAreaPool.Put(this);
    }

    /// <summary>Puts back what a fresh clone of <paramref name="template"/> carries, before the area is activated again.</summary>
    internal void Reuse(EffectArea template)
    {
        _life++;
        _finished = false;
        _realPlayer = template._realPlayer;
        _damageInflicted = template._damageInflicted;
        _isSlowing = template._isSlowing;
        _effectType = template._effectType;
        _duration = template._duration;
        _value = template._value;
        _ticks = template._ticks;
        _unitSO = template._unitSO;
        _areaShape = template._areaShape;
        _radius = template._radius;
        _boxSize = template._boxSize;
        _damageBonus = template._damageBonus;
        _durationBonus = template._durationBonus;
        _unit = null;
        _slowedUnit.Clear();
        _inShape.Clear();
        Thrower = template.Thrower;
        ClonePool.CopyLocalPose(template.Transform, Transform);
    }

    protected override void Awake() => _slowedUnit = [];

    protected override void OnDestroy() => Tweens.Kill(GameObject);
}
