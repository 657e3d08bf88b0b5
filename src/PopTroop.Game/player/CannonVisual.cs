using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The cannon's looks: wheels that roll as it moves, barrels that recoil and muzzle flashes on each shot, the
/// spin of the wheels when it drives in or off between rounds, the laser's beam and the fever's sparkle.
/// </summary>
public sealed class CannonVisual : Component
{
    /// <summary>The spin of the drive in or off, in degrees per unit of <see cref="_wheelsRotationSpeed"/> (720 degrees at the default speed).</summary>
    public const float ROUND_SPIN_FACTOR = 7.2f;

    /// <summary>Editor setting: the barrels that recoil.</summary>
    internal SpriteRenderer[] _barrels = [];

    /// <summary>Editor setting: the wheels.</summary>
    internal SpriteRenderer[] _wheels = [];

    /// <summary>Editor setting: degrees of wheel turn per world unit moved.</summary>
    internal float _wheelsRotationSpeed = 100f;

    /// <summary>Editor setting: this is a laser cannon's visual.</summary>
    internal bool _laser;

    /// <summary>Editor setting: recoil displacement of a barrel in its local space.</summary>
    internal Vector3 _barrelMoveOffset = new(0f, -0.15f, 0f);

    /// <summary>Editor setting.</summary>
    internal Ease _barrelMoveEase = Ease.OutQuad;

    /// <summary>Editor setting: muzzle flashes.</summary>
    internal ParticleEffect[] _shootParticles = [];

    /// <summary>Editor setting: the laser's beam, shown by activating its object.</summary>
    internal LaserBeam? _laserBeam;

    /// <summary>Editor setting: shown during fever.</summary>
    internal ParticleEffect? _feverParticles;

    private float _barrelMoveDuration;
    private Vector3 _previousPosition;

    /// <summary>Recoil time, set by the cannon from its shot interval.</summary>
    public float BarrelMoveDuration
    {
        get => _barrelMoveDuration;
        set => _barrelMoveDuration = value;
    }

    public bool BeamOn => _laserBeam is not null && _laserBeam.GameObject.ActiveSelf;

    protected override void Awake() => _previousPosition = Transform.Position;

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        foreach (var barrel in _barrels) Tweens.Kill(barrel.Transform);
    }

    protected override void Update()
    {
        var position = Transform.Position;
        var turn = _wheelsRotationSpeed * (_previousPosition.X - position.X);
        if (turn != 0f)
            foreach (var wheel in _wheels) wheel.Transform.LocalRotation += turn;
        _previousPosition = position;
    }

    protected override void LateUpdate()
    {
        if (!BeamOn) return;
        // the beam reaches the top of the screen wherever the cannon stands
        var camera = Camera.Main;
        if (camera is null) return;
        var top = camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)).Y;
        var beam = _laserBeam!.Transform;
        var localTop = beam.InverseTransformPoint(new Vector3(beam.Position.X, top, beam.Position.Z));
        _laserBeam.EndPoint = new Vector2(0f, MathF.Max(localTop.Y, 0f));
    }

    public void Shoot()
    {
        if (_laser)
        {
            _laserBeam?.GameObject.SetActive(true);
            return;
        }
        foreach (var barrel in _barrels)
        {
            var t = barrel.Transform;
            Tweens.Complete(t);
            t.LocalMoveTo(t.LocalPosition + _barrelMoveOffset, _barrelMoveDuration)
                .SetEase(_barrelMoveEase)
                .SetLoops(2, LoopType.Yoyo)
                .SetRecyclable();
        }
        foreach (var flash in _shootParticles)
        {
            if (flash.IsPlaying) flash.Stop();
            flash.Play();
        }
        AudioController.Instance?.PlayRandomCannonSound();
    }

    public void StopShoot()
    {
        if (_laser) _laserBeam?.GameObject.SetActive(false);
    }

    public void AnimateForNextRound(float duration) => SpinWheels(-ROUND_SPIN_FACTOR * _wheelsRotationSpeed, duration);

    public void AnimateForEndOfRound(float duration) => SpinWheels(ROUND_SPIN_FACTOR * _wheelsRotationSpeed, duration);

    public void StartFever() => _feverParticles?.Play();

    public void StopFever() => _feverParticles?.Stop();

    private void SpinWheels(float degrees, float duration)
    {
        for (var i = 0; i < Math.Min(2, _wheels.Length); i++)
        {
            var t = _wheels[i].Transform;
            // a relative spin on top of the rolling that the moves themselves cause
            var spun = 0f;
            Tweens.To(() => spun, v =>
                {
                    t.LocalRotation += v - spun;
                    spun = v;
                }, degrees, duration)
                .SetEase(Ease.InOutSine)
                .SetTarget(this);
        }
    }
}
