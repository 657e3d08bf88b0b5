using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// What a ranged attack throws: it flies along an arc to a slightly randomised point at its target and on
/// arrival damages the target or everything of the other side in the attack's area, then lingers briefly and
/// is destroyed. Effect attacks (areas left on the ground) are not handled here yet.
/// </summary>
public sealed class Projectile : Component
{
    private DamagerSO? _data;
    private bool _realPlayer;
    private float _unitLevelPercent;
    private int _damageMask = Physics.AllLayers;
    private float _speed = 9f;
    private float _jumpPower = 1.2f;
    private float _lifeTimeAfterArrival = 0.1f;
    private float _damageBonus = 1f;

    private bool _flying;
    private Vector3 _start;
    private Vector3 _landing;
    private float _height;
    private float _duration;
    private float _elapsed;
    private Damageable? _target;

    /// <summary>Editor setting: travel speed (world units per second).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Editor setting: height of the arc.</summary>
    public float JumpPower
    {
        get => _jumpPower;
        set => _jumpPower = value;
    }

    /// <summary>Editor setting: layers hit by area damage.</summary>
    public int DamageMask
    {
        get => _damageMask;
        set => _damageMask = value;
    }

    /// <summary>Seconds of the flight under way, 0 before a launch.</summary>
    public float FlightDuration => _duration;

    public void Init(DamagerSO data, bool realPlayer, float unitLevelPercent)
    {
        _data = data;
        _realPlayer = realPlayer;
        _unitLevelPercent = unitLevelPercent;
        var position = Transform.Position;
        Transform.Position = position with { Z = position.Y / 100f };
    }

    public void SetDamageBonus(float damageBonus) => _damageBonus = damageBonus;

    /// <summary>Flies at the target's current position (the fall-back when the target is gone) and hits it on arrival.</summary>
    public void Launch(Damageable? target, Vector3 fallBackTargetPosition)
    {
        var exists = target is not null && !target.IsDestroyed;
        _target = exists ? target : null;
        LaunchProjectile(exists ? target!.Transform.Position : fallBackTargetPosition);
    }

    /// <summary>Flies at a place and impacts there without a target.</summary>
    public void Launch(Vector3 targetPosition)
    {
        _target = null;
        LaunchProjectile(targetPosition);
    }

    private void LaunchProjectile(Vector3 aim)
    {
        _start = Transform.Position;
        var r = GameRandom.InsideUnitCircle;
        _landing = new Vector3(aim.X + r.X * _data!.PositionRandomness, aim.Y + r.Y * _data.PositionRandomness * 0.5f, aim.Z);
        Transform.Rotation = GameRandom.Range(0, 360);
        _height = _jumpPower + GameRandom.Range(-0.2f, 0.2f) * _jumpPower;
        _duration = Vector3.Distance(_start, aim) / _speed;
        _elapsed = 0f;
        _flying = true;
        if (_duration <= 0f) Arrive();
    }

    protected override void Update()
    {
        if (!_flying) return;
        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        var ground = Vector3.Lerp(_start, _landing, t);
        Transform.Position = ground + new Vector3(0f, _height * 4f * t * (1f - t), 0f);
        if (t >= 1f) Arrive();
    }

    private void Arrive()
    {
        _flying = false;
        Transform.Position = _landing;
        OnImpact(_target);
    }

    private void OnImpact(Damageable? target)
    {
        if (_data!.DamageDimension == DamagerSO.DAMAGE_DIMENSION.SINGLE)
        {
            if (_data.DamageGenre == DamagerSO.DAMAGE_GENRE.EFFECT) Log.Warning("Range effect NOT IMPLEMENTED");
            else if (target is not null && !target.IsDestroyed) target.TakeDamage(GetDamage());
        }
        else if (_data.DamageGenre == DamagerSO.DAMAGE_GENRE.NORMAL)
        {
            foreach (var hit in AreaDamage.Targets(_data, Transform.Position, Transform.Rotation, _damageMask, _realPlayer))
                hit.TakeDamage(GetDamage());
        }
        Destroy(GameObject, _lifeTimeAfterArrival);
    }

    /// <summary>One hit's damage: the thrower's damage curve times the bonus, rounded halves to even.</summary>
    public int GetDamage() => CombatMath.Round(_data!.Damage(_unitLevelPercent) * _damageBonus);
}
