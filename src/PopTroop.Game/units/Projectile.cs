using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// What a ranged attack throws. It flies on a jump arc to a slightly randomised point at its target and, on
/// arrival, hurts the target, hurts everything of the other side around it, or leaves an effect area; then it
/// plays its impact feedback and destroys itself. Units and power-ups use it alike.
/// </summary>
public sealed class Projectile : Component
{
    /// <summary>Landing points scatter half as far along the lane's depth (y) as across it (x).</summary>
    private const float DepthRandomnessShare = 0.5f;

    /// <summary>Share of the arc height drawn at random either way for each throw.</summary>
    public const float JUMP_POWER_RANDOMNESS = 0.2f;

    /// <summary>Distance to the landing point under which the projectile stops turning towards it.</summary>
    public const float LOOK_AT_MIN_DISTANCE = 0.01f;

    private DamagerSO? _data;
    private bool _realPlayer;
    private float _unitLevelPercent;

    internal int _damageMask = Physics.AllLayers;
    // the layers an area hit searches on this side: the editor's less the side's own units
    private int _searchMask = Physics.AllLayers;
    internal float _speed = 10f;
    internal bool _lookAtTarget = true;
    internal float _jumpPower = 1f;
    internal Ease _jumpEase = Ease.Linear;

    internal float _lifeTimeAfterArrival;
    internal GameObject? _impactParticlesTemplate;
    internal HapticType _impactVibration = HapticType.None;
    internal CameraShakeStyle _impactCameraShakeStyle = CameraShakeStyle.None;
    internal float _impactCustomCameraShakeIntensity;
    internal string _impactSoundEffect = "";

    internal EffectArea? _effectAreaTemplate;

    private float _damageBonus = 1f;
    private Vector3 _landingPoint;
    private bool _landed;
    private Action? _backToPool;
    // one flight at a time: the target it was thrown at and the flight's callbacks, made once per projectile
    private Damageable? _launchedAt;
    private int _launchedAtLife;
    private Action? _impact;
    private Action? _lookAtLanding;
    private List<Damageable>? _areaTargets;

    /// <summary>The template a pooled projectile goes back to; null for one cloned outside the pool.</summary>
    internal GameObject? PoolTemplate;

    /// <summary>The area an effect attack leaves where this projectile lands; the card page reads its duration.</summary>
    public EffectArea? EffectAreaTemplate => _effectAreaTemplate;

    /// <summary>Where the current flight ends (the aim point moved by the thrower's randomness).</summary>
    public Vector3 LandingPoint => _landingPoint;

    /// <summary>True once the projectile has hit; a pooled one is then about to be put away.</summary>
    public bool Landed => _landed;

    /// <summary>Called by the attack right after cloning; the attack then passes its own damage bonus.</summary>
    public void Init(DamagerSO data, bool realPlayer, float unitLevelPercent)
    {
        _data = data;
        _realPlayer = realPlayer;
        _searchMask = GameLayers.WithoutOwnSide(_damageMask, realPlayer);
        _unitLevelPercent = unitLevelPercent;
        var p = Transform.Position;
        Transform.Position = p with { Z = p.Y / 100f };
    }

    public void SetDamageBonus(float damageBonus) => _damageBonus = damageBonus;

    /// <summary>The card of the unit that threw it, whose damage the level counts; null for none.</summary>
    public UnitSO? Thrower { get; set; }

    /// <summary>
    /// Flies at the target's current position, or at <paramref name="fallBackTargetPosition"/> when the target is
    /// gone already, and impacts with the target it had at launch.
    /// </summary>
    public void Launch(Damageable? target, Vector3 fallBackTargetPosition)
    {
        var alive = Unit.InPlay(target);
        var aim = alive ? target!.Transform.Position : fallBackTargetPosition;
        _launchedAt = alive ? target : null;
        _launchedAtLife = LifeOf(_launchedAt);
        LaunchProjectile(aim).OnComplete(_impact ??= ImpactWithLaunchTarget).SetRecyclable();
    }

    /// <summary>Flies at a position and impacts with no target.</summary>
    public void Launch(Vector3 targetPosition)
    {
        _launchedAt = null;
        LaunchProjectile(targetPosition).OnComplete(_impact ??= ImpactWithLaunchTarget).SetRecyclable();
    }

    private void ImpactWithLaunchTarget()
    {
        // a pooled projectile must not hold its last target while it waits
        var target = _launchedAt;
        _launchedAt = null;
        // a target that left play for its pool meanwhile is gone, as a destroyed one is
        OnImpact(LifeOf(target) == _launchedAtLife ? target : null);
    }

    private static int LifeOf(Damageable? target) => target?.GetComponent<Unit>()?.Life ?? 0;

    /// <summary>Damage of one hit: the thrower's damage at its level times the bonus, halves to even.</summary>
    public int GetDamage() => CombatMath.Round(_data!.Damage(_unitLevelPercent) * _damageBonus);

    private Tween LaunchProjectile(Vector3 aimPoint)
    {
        var start = Transform.Position;
        var r = GameRandom.InsideUnitCircle;
        var randomness = _data!.PositionRandomness;
        var landing = new Vector3(aimPoint.X + r.X * randomness, aimPoint.Y + r.Y * randomness * DepthRandomnessShare, aimPoint.Z);
        _landingPoint = landing;

        if (_lookAtTarget) LookAt(landing, start);
        else Transform.Rotation = GameRandom.Range(0, 360);

        var height = _jumpPower + GameRandom.Range(-JUMP_POWER_RANDOMNESS, JUMP_POWER_RANDOMNESS) * _jumpPower;
        var duration = Vector3.Distance(start, aimPoint) / _speed;
        var tween = Transform.JumpTo(landing, height, 1, duration).SetEase(_jumpEase).SetTarget(GameObject);
        if (_lookAtTarget) tween.OnUpdate(_lookAtLanding ??= LookAtLanding);
        return tween;
    }

    private void LookAtLanding()
    {
        // read once: every projectile in flight does this each frame, and each read walks up the parents
        var position = Transform.Position;
        if (Vector3.Distance(position, _landingPoint) > LOOK_AT_MIN_DISTANCE) LookAt(_landingPoint, position);
    }

    /// <summary>Keeps the depth of the landing line and points the up axis at <paramref name="point"/> from <paramref name="p"/>, where the projectile is.</summary>
    private void LookAt(Vector3 point, Vector3 p)
    {
        Transform.Position = p with { Z = point.Y / 100f };
        var d = point.XY() - p.XY();
        if (d.LengthSquared() > 0f) Transform.Rotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg - 90f;
    }

    private void OnImpact(Damageable? target)
    {
        var data = _data!;
        if (data.DamageDimension == DamagerSO.DAMAGE_DIMENSION.SINGLE)
        {
            if (data.DamageGenre == DamagerSO.DAMAGE_GENRE.NORMAL)
            {
                if (target.IsAlive()) target!.TakeDamage(GetDamage(), Thrower);
            }
            else
            {
                Log.Warning("Range effect NOT IMPLEMENTED");
            }
        }
        else if (data.DamageGenre == DamagerSO.DAMAGE_GENRE.NORMAL)
        {
            DamageArea();
        }
        else
        {
            EffectArea();
        }
        PlayImpactFX();
        _landed = true;
        if (PoolTemplate is null) Destroy(GameObject, _lifeTimeAfterArrival);
        else if (_lifeTimeAfterArrival > 0f) Tweens.DelayedCall(_lifeTimeAfterArrival, _backToPool ??= BackToPool).SetTarget(GameObject);
        // put away at the end of the frame, when a destroyed one would go
        else Runtime.AtEndOfFrame(_backToPool ??= BackToPool);
    }

    private void BackToPool() => ProjectilePool.Put(this);

    /// <summary>Readies a pooled projectile for its next throw: no hit yet and no trail left from the last flight.</summary>
    internal void Reuse()
    {
        _landed = false;
        _damageBonus = 1f;
        GetComponent<TrailRenderer>()?.Clear();
    }

    private void DamageArea()
    {
        // each projectile its own list, made at its first area hit: clones share whatever their template holds
        var targets = _areaTargets ??= [];
        AreaDamage.Targets(_data!, Transform.Position, Transform.Rotation, _searchMask, _realPlayer, targets);
        for (var i = 0; i < targets.Count; i++)
        {
            AreaDamage.FetchAhead(targets, i);
            targets[i].TakeDamage(GetDamage(), Thrower);
        }
        targets.Clear();
    }

    private void EffectArea()
    {
        if (_effectAreaTemplate is null)
        {
            Log.Warning($"Projectile {GameObject.Name} has no effect area to leave");
            return;
        }
        var data = _data!;
        var area = EffectAreaPool.Take(_effectAreaTemplate, Transform.Parent);
        area.Transform.Position = Transform.Position;
        area.Transform.Rotation = 0f;
        area.Init(_realPlayer, data.Effect, data.Damage(_unitLevelPercent), data.DamageAreaShape, data.DamageRadius, data.DamageBoxSize);
        area.SetDamageBonus(_damageBonus);
        area.Thrower = Thrower;
        area.SetDurationBonus(LuckItemsController.Instance?.PowerupDurationBonus ?? 1f);
        if (data.Effect == DamagerSO.EFFECT_TYPE.SPAWN_UNIT) area.UnitSO = data.SpawnUnitSO;
        area.StartEffect();
    }

    private void PlayImpactFX()
    {
        if (_impactSoundEffect.Length > 0) AudioController.Instance?.PlaySFX(_impactSoundEffect, true, true);
        if (_impactParticlesTemplate is not null)
        {
            var position = Transform.Position;
            var data = _data!;
            if (data.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT && _effectAreaTemplate is not null
                && data.Effect is DamagerSO.EFFECT_TYPE.SPAWN_UNIT or DamagerSO.EFFECT_TYPE.TRAP)
                position += _effectAreaTemplate.SpawnOffset;
            BurstPool.Play(_impactParticlesTemplate, position, Transform.Parent, rotation: 0f);
        }
        VibrationController.Instance?.CustomVibration(_impactVibration);
        CameraController.Instance?.ShakeCamera(_impactCameraShakeStyle, _impactCustomCameraShakeIntensity);
    }

    protected override void OnDestroy() => Tweens.Kill(GameObject);
}
