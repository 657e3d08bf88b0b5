using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Walks a unit on the lane with its rigid body: towards a target until the stop distance, or straight ahead
/// towards the enemy's side, with a capped speed and the position kept inside the fight area. A unit walks
/// only after its first <see cref="MoveTo"/>.
/// </summary>
public sealed class Movable : UnitComponent
{
    private MovableSO? _data;
    private bool _canMove;
    private float _speed;
    private GameObject? _target;
    private float _stopDistance = 0.1f;
    private Rigidbody? _rb;
    private float _force = 40f;
    private float _speedScale = 1f;
    private float _speedBonus = 1f;

    /// <summary>Editor reference: the unit's physics body.</summary>
    public Rigidbody? Body
    {
        get => _rb;
        set => _rb = value;
    }

    /// <summary>Editor setting: pushing force.</summary>
    public float Force
    {
        get => _force;
        set => _force = value;
    }

    /// <summary>Speed cap after slow and bonus (world units per second).</summary>
    public float Speed => _speed;

    public bool CanMove => _canMove;

    public void Init(MovableSO data, bool realPlayer, float levelPercentage)
    {
        Init(realPlayer, levelPercentage);
        _data = data;
        _speed = data.MoveSpeed * _speedScale * _speedBonus;
    }

    /// <summary>Starts or renews a walk towards <paramref name="target"/> (straight ahead when none); bound to the unit's walk event.</summary>
    public void MoveTo(GameObject? target, float stopDistance)
    {
        _canMove = true;
        _target = target;
        _stopDistance = stopDistance;
        if (_rb is not null) _rb.IsKinematic = false;
    }

    /// <summary>Stops walking and holds the body still; bound to the unit's static event.</summary>
    public override void Stop(bool definitely)
    {
        _canMove = false;
        if (_rb is not null) _rb.IsKinematic = true;
    }

    protected override void Update()
    {
        if (!_canMove || _rb is null) return;
        var position = Transform.Position;
        if (_target is not null && Unit.InPlay(_target.Transform))
        {
            var d = new Vector3(_target.Transform.Position.X - position.X, _target.Transform.Position.Y - position.Y, 0f);
            var distance = d.Length();
            if (distance > _stopDistance)
            {
                _rb.AddForce(d / distance * _force * Time.DeltaTime);
                CapSpeedAndClamp();
            }
        }
        else
        {
            var direction = RealPlayer ? Vector3.UnitX : -Vector3.UnitX;
            _rb.AddForce(direction * _force * Time.DeltaTime);
            CapSpeedAndClamp();
        }
        position = Transform.Position;
        Transform.Position = position with { Z = position.Y / 100f };
    }

    private void CapSpeedAndClamp()
    {
        var velocity = _rb!.Velocity;
        if (velocity.Length() > _speed) _rb.Velocity = Vector3.Normalize(velocity) * _speed;
        if (LevelController.Instance is { } levels)
            Transform.Position = levels.ClampPositionToFightArea(Transform.Position, RealPlayer);
    }

    internal override void Reuse(UnitComponent template)
    {
        base.Reuse(template);
        var original = (Movable)template;
        _data = original._data;
        _canMove = original._canMove;
        _speed = original._speed;
        _target = null;
        _stopDistance = original._stopDistance;
        _speedScale = original._speedScale;
        _speedBonus = original._speedBonus;
    }

    internal override void LeavePlay() => _target = null;

    public override void SetEffect(DamagerSO.EFFECT_TYPE effect, float value)
    {
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = value;
        _speed = _data!.MoveSpeed * value * _speedBonus;
    }

    public override void ClearEffect(DamagerSO.EFFECT_TYPE effect)
    {
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = 1f;
        _speed = _data!.MoveSpeed * _speedBonus;
    }

    public void SetSpeedBonus(float speedBonus)
    {
        _speedBonus = speedBonus;
        _speed = _data!.MoveSpeed * _speedScale * speedBonus;
    }
}
