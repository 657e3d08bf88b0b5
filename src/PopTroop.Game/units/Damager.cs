using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// A unit's attack (also the power-up executor's). It finds a target among the enemies in its detection
/// range, tells whether a target is in attack range, and after a cast delay deals melee damage to the target
/// or to everything of the other side in an area, or launches projectiles. Ranges are measured along x only.
/// </summary>
public sealed class Damager : UnitComponent
{
    /// <summary>How much closer than the building's edge a walker stops.</summary>
    public const float BUILDING_STOP_MARGIN = 0.2f;

    private DamagerSO? _data;
    private UnitSO.TYPE _unitType;
    private GameObject? _attackPoint;
    private float _attackRangeRatio = 0.95f;
    private int _damageMask = Physics.AllLayers;
    // the layers searched on this side: the editor's less the side's own units
    private int _searchMask = Physics.AllLayers;
    private bool _canAttackAnyDirection;
    private ParticleEffect? _hitParticles;
    private float _stopDistance;
    private float _speed = 1f;
    private float _speedScale = 1f;
    private float _speedBonus = 1f;
    private float _damageBonus = 1f;
    private RoutineHandle _attackTween;
    private Action? _damageArea;
    private bool _attackPointMirrored;

    // shared by every unit's target search, which fills and empties it before it returns and calls nothing that
    // searches meanwhile: one list grown once to the biggest crowd in range, where a list of each unit's own (a
    // clone gets a copy of its template's) grew at every unit's first searches in play
    private static readonly List<Collider> InRange = [];

    // reused by the area attacks, which run every few frames for every unit; hits made while it is walked may
    // start other attacks, so each unit keeps its own
    private readonly List<Damageable> _areaTargets = [];

    public DamagerSO? Data => _data;

    /// <summary>
    /// Editor reference: origin of hit particles, melee area damage and projectiles, placed for a unit looking right;
    /// the unit itself when unset.
    /// </summary>
    public GameObject? AttackPoint
    {
        get => _attackPoint;
        set => _attackPoint = value;
    }

    /// <summary>Editor setting: % of attack range to reach before attacking. 0.95 = unit gets 5% closer than needed to attack.</summary>
    public float AttackRangeRatio
    {
        get => _attackRangeRatio;
        set => _attackRangeRatio = value;
    }

    /// <summary>Editor setting: physics layers searched for targets and hit by melee area damage.</summary>
    public int DamageMask
    {
        get => _damageMask;
        set => _damageMask = value;
    }

    /// <summary>Editor setting: targets behind the attacker are allowed.</summary>
    public bool CanAttackAnyDirection
    {
        get => _canAttackAnyDirection;
        set => _canAttackAnyDirection = value;
    }

    /// <summary>Editor setting, optional: the particle effect cloned at each hit.</summary>
    public ParticleEffect? HitParticles
    {
        get => _hitParticles;
        set => _hitParticles = value;
    }

    /// <summary>Attack speed multiplier: slow times speed bonus.</summary>
    public float Speed => _speed;

    public float DamageBonus => _damageBonus;

    private Vector3 AttackPointPosition => (_attackPoint ?? GameObject).Transform.Position;

    /// <summary>The card of the unit this attack belongs to, whose damage the level counts; set by the unit.</summary>
    public UnitSO? Card { get; set; }

    public void Init(DamagerSO data, bool realPlayer, float levelPercentage, UnitSO.TYPE unitType)
    {
        Init(realPlayer, levelPercentage);
        _searchMask = GameLayers.WithoutOwnSide(_damageMask, realPlayer);
        _data = data;
        _unitType = unitType;
        _speed = _speedScale * _speedBonus;
        _stopDistance = data.AttackRange * _attackRangeRatio;
        FaceAttackPoint();
    }

    /// <summary>
    /// The attack point is authored for a unit looking right; the AI side looks left (its sprite is flipped, not its
    /// object), so its point is mirrored, or its arrows would leave from its back and its blows land behind it.
    /// </summary>
    private void FaceAttackPoint()
    {
        if (_attackPoint is null || _attackPointMirrored == !RealPlayer) return;
        var point = _attackPoint.Transform;
        point.LocalPosition = point.LocalPosition with { X = -point.LocalPosition.X };
        _attackPointMirrored = !RealPlayer;
    }

    public bool InAttackRange(Damageable target) => DistanceX(target) <= _data!.AttackRange + target.Radius();

    public bool InDetectionRange(Damageable target) => DistanceX(target) <= _data!.DetectionRange + target.Radius();

    private float DistanceX(Damageable target) => MathF.Abs(Transform.Position.X - target.AttackablePosition.X);

    /// <summary>Where a walker stops short of the target: a little inside the attack range, more for buildings.</summary>
    public float StoppingDistance(Damageable target) =>
        target.Type == UnitSO.TYPE.BUILDING ? _stopDistance - BUILDING_STOP_MARGIN : _stopDistance;

    private bool IsTargetInFront(Damageable target)
    {
        if (_canAttackAnyDirection) return true;
        var x = Transform.Position.X;
        return RealPlayer ? target.Transform.Position.X >= x : target.Transform.Position.X <= x;
    }

    private bool IsEnemyInSight(Damageable target) =>
        IsTargetInFront(target) && !IsPartiallyOutside(target.Transform.Position);

    private static bool IsPartiallyOutside(Vector3 position) => LevelController.Instance?.IsUnitPartiallyOutside(position) ?? false;

    private bool CanHit(UnitSO.TYPE targetType) => _data!.DamageType switch
    {
        UnitSO.TYPE.GROUND => targetType != UnitSO.TYPE.AIR || _unitType == UnitSO.TYPE.AIR,
        UnitSO.TYPE.AIR => true,
        _ => targetType == UnitSO.TYPE.BUILDING,
    };

    /// <summary>
    /// The enemy to attack among those in detection range: nearest first, or leftmost first when asked;
    /// ranged attacks prefer flyers. Equal keys keep the order the physics query found them in.
    /// </summary>
    public Damageable? GetNewTarget(bool leftSideFirst = false)
    {
        var position = Transform.Position;
        if (IsPartiallyOutside(position)) return null;
        var airFirst = _data!.DamageType == UnitSO.TYPE.AIR;
        Damageable? best = null;
        var bestRank = 0;
        var bestKey = 0f;
        // a target met again through another of its colliders has the same rank and key, so it never wins
        Physics.OverlapSphere(position, _data.DetectionRange, InRange, _searchMask);
        foreach (var collider in InRange)
        {
            var target = Damageable.OnObjectOf(collider) ?? collider.GetComponentInParent<Damageable>();
            if (target is null || target.RealPlayer == RealPlayer || target.Health <= 0) continue;
            if (!IsEnemyInSight(target) || !CanHit(target.Type)) continue;
            var rank = airFirst && target.Type != UnitSO.TYPE.AIR ? 1 : 0;
            var key = leftSideFirst ? target.Transform.Position.X : Vector3.DistanceSquared(position, target.Transform.Position);
            if (best is not null && (rank > bestRank || (rank == bestRank && key.CompareTo(bestKey) >= 0))) continue;
            best = target;
            bestRank = rank;
            bestKey = key;
        }
        InRange.Clear();
        return best;
    }

    /// <summary>Attacks a target: ranged for AIR damage, melee otherwise. Bound to the unit's attack event.</summary>
    public void Attack(Damageable target)
    {
        if (_data!.DamageType == UnitSO.TYPE.AIR) RangeAttack(target, target.AttackablePosition);
        else MeleeAttack(target);
    }

    /// <summary>Attacks a place without a target (power-ups): ranged at it, or a melee hit at the attack point.</summary>
    public void Attack(Vector3 position)
    {
        if (_data!.DamageType == UnitSO.TYPE.AIR) RangeAttack(position);
        else MeleeAttack(null);
    }

    private void MeleeAttack(Damageable? target)
    {
        if (_data!.AttackCount > 1)
        {
            Log.Warning("Multiple melee attacks NOT IMPLEMENTED");
            return;
        }
        if (_data.DamageDimension == DamagerSO.DAMAGE_DIMENSION.SINGLE) StartAttack(DelayedAttack.Hit(this, target), 0f);
        else StartAttack(DelayedAttack.Call(_damageArea ??= DamageArea), 0f);
        AudioController.Instance?.PlayRandomMeleeSound();
    }

    private void RangeAttack(Damageable target, Vector3 fallBackTargetPosition) =>
        ScheduleLaunches(() => SpawnProjectile().Launch(target, fallBackTargetPosition));

    private void RangeAttack(Vector3 targetPosition) => ScheduleLaunches(() => SpawnProjectile().Launch(targetPosition));

    private void ScheduleLaunches(Action launch)
    {
        if (_data!.AttackCount < 2)
        {
            AttackTween(launch, 0f);
            return;
        }
        for (var i = 0; i < _data.AttackCount; i++) AttackTween(launch, _data.AttackInterval * i);
    }

    private void AttackTween(Action callback, float extraCastDuration) => StartAttack(DelayedAttack.Call(callback), extraCastDuration);

    /// <summary>Makes the attack after the cast delay in game time; only the latest one can be cancelled.</summary>
    private void StartAttack(DelayedAttack attack, float extraCastDuration)
    {
        attack.Delay = (_data!.AttackCastDuration + extraCastDuration) / _speed;
        _attackTween = StartRoutine(attack);
    }

    /// <summary>Makes room for <paramref name="shapes"/> shapes in range of one target search: every unit's, at most.</summary>
    public static void KeepSearchRoom(int shapes) => InRange.EnsureCapacity(shapes);

    /// <summary>Keeps ready the delayed attacks of <paramref name="count"/> units casting at once.</summary>
    public static void KeepAttacksReady(int count)
    {
        DelayedAttack.KeepReady(count);
        Coroutine.KeepReady(count);
    }

    /// <summary>Drops the latest scheduled hit or launch, if it has not happened yet.</summary>
    public void CancelAttack()
    {
        _attackTween.Stop();
        _attackTween = default;
    }

    private Projectile SpawnProjectile()
    {
        var template = ProjectileTemplates.Get(_data!.ProjectileTemplate);
        var parent = LevelController.Instance?.GetMovingParent()?.Transform;
        var projectile = ProjectilePool.Take(template, AttackPointPosition, parent);
        projectile.Transform.Rotation = 0f;
        projectile.Init(_data, RealPlayer, UnitLevelPercent);
        projectile.Thrower = Card;
        projectile.SetDamageBonus(_damageBonus);
        return projectile;
    }

    /// <summary>One hit's damage: the damage curve at the level fraction times the bonus, rounded halves to even.</summary>
    public int GetDamage() => CombatMath.Round(_data!.Damage(UnitLevelPercent) * _damageBonus);

    private void DamageTarget(Damageable? target)
    {
        if (Unit.InPlay(target))
        {
            if (_data!.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT) Log.Warning("Melee effects NOT IMPLEMENTED");
            else target.TakeDamage(GetDamage(), Card);
        }
        PlayHitParticles();
    }

    private void DamageArea()
    {
        if (_data!.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT)
        {
            Log.Warning("Melee area effect NOT IMPLEMENTED");
            return;
        }
        AreaDamage.Targets(_data, AttackPointPosition, Transform.Rotation, _searchMask, RealPlayer, _areaTargets);
        foreach (var hit in _areaTargets)
            hit.TakeDamage(GetDamage(), Card);
        _areaTargets.Clear();
        PlayHitParticles();
    }

    private void PlayHitParticles()
    {
        if (_hitParticles is null) return;
        BurstPool.Play(_hitParticles.GameObject, AttackPointPosition);
    }

    public override void Stop(bool definitely) => CancelAttack();

    internal override void Reuse(UnitComponent template)
    {
        base.Reuse(template);
        var original = (Damager)template;
        _data = original._data;
        _unitType = original._unitType;
        _stopDistance = original._stopDistance;
        _searchMask = original._searchMask;
        _speed = original._speed;
        _speedScale = original._speedScale;
        _speedBonus = original._speedBonus;
        _damageBonus = original._damageBonus;
        _attackTween = default;
        // the attack point's pose comes back with the unit's parts
        _attackPointMirrored = original._attackPointMirrored;
        Card = original.Card;
    }

    public override void SetEffect(DamagerSO.EFFECT_TYPE effect, float value)
    {
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = value;
        _speed = _speedBonus * value;
    }

    public override void ClearEffect(DamagerSO.EFFECT_TYPE effect)
    {
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = 1f;
        _speed = _speedBonus;
    }

    public void SetSpeedBonus(float speedBonus)
    {
        _speedBonus = speedBonus;
        _speed = _speedScale * speedBonus;
    }

    public void SetDamageBonus(float damageBonus) => _damageBonus = damageBonus;

    /// <summary>
    /// A hit or a call waiting out its cast delay, then made; its object is reused once its routine is over, where
    /// a routine and a closure of their own were made at every melee attack.
    /// </summary>
    private sealed class DelayedAttack : IReusableRoutine
    {
        private static readonly Stack<DelayedAttack> Free = new();

        private Damager? _hitter;
        private Damageable? _target;
        private Action? _call;
        private bool _waited;

        public float Delay;

        public object? Current { get; private set; }

        /// <summary>A melee hit on <paramref name="target"/>, checked when it lands.</summary>
        public static DelayedAttack Hit(Damager hitter, Damageable? target)
        {
            var attack = Take();
            attack._hitter = hitter;
            attack._target = target;
            return attack;
        }

        public static DelayedAttack Call(Action call)
        {
            var attack = Take();
            attack._call = call;
            return attack;
        }

        private static DelayedAttack Take()
        {
            var attack = Free.TryPop(out var kept) ? kept : new DelayedAttack();
            attack._waited = false;
            return attack;
        }

        public static void KeepReady(int count)
        {
            Free.EnsureCapacity(count);
            while (Free.Count < count) Free.Push(new DelayedAttack());
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = Wait.Seconds(Delay);
                return true;
            }
            Current = null;
            if (_call is { } call) call();
            else _hitter!.DamageTarget(_target);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void PutAway()
        {
            _hitter = null;
            _target = null;
            _call = null;
            Current = null;
            Free.Push(this);
        }
    }
}
