using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Trauma-based shake of the object it sits on (the main camera): Perlin noise moves it by up to
/// <see cref="MaximumTranslationShake"/> and turns it by up to <see cref="MaximumAngularShake"/> degrees, times
/// trauma ^ <see cref="TraumaExponent"/>, and the trauma fades linearly in game time. Only the change of offset is applied each frame, so the shake adds to whatever else
/// moves the object and leaves it exactly where it stood once the trauma is spent.
/// </summary>
public sealed class CameraShaker : Component
{
    // the trauma of each shake style is part of the game's rules, not a tuning value
    public const float LIGHT_TRAUMA = 0.17f;
    public const float MEDIUM_TRAUMA = 0.23f;
    public const float HIGH_TRAUMA = 0.35f;

    /// <summary>Noise samples per second of game time.</summary>
    private const float NoiseRate = 25f;

    /// <summary>Squared length below which a left-over offset counts as none.</summary>
    private const float RestEpsilon = 1e-10f;

    // the tuning comes from content (CameraShakeData); a shaker starts with its defaults

    /// <summary>shake = trauma ^ exponent.</summary>
    public float TraumaExponent = CameraShakeData.Defaults.TraumaExponent;

    /// <summary>Position amplitude per axis (world units) at full shake.</summary>
    public Vector3 MaximumTranslationShake = CameraShakeData.Defaults.MaximumTranslationShake;

    /// <summary>Turn amplitude (degrees about the view's axis) at full shake.</summary>
    public float MaximumAngularShake = CameraShakeData.Defaults.MaximumAngularShake;

    /// <summary>Trauma lost per second of game time.</summary>
    public float Fade = CameraShakeData.Defaults.Fade;

    private float _trauma;
    private Vector3 _lastPosition;
    private float _lastRotation;

    /// <summary>Current shake strength, 0 to 1.</summary>
    public float Trauma => _trauma;

    /// <summary>The offset applied on top of the object's own position.</summary>
    public Vector3 Offset => _lastPosition;

    /// <summary>The turn (degrees) applied on top of the object's own rotation.</summary>
    public float RotationOffset => _lastRotation;

    // each shake sets the trauma rather than adding to it, so a light one during a strong one weakens it
    public void LightCameraShake() => _trauma = LIGHT_TRAUMA;

    public void MediumCameraShake() => _trauma = MEDIUM_TRAUMA;

    public void HighCameraShake() => _trauma = HIGH_TRAUMA;

    public void CustomCameraShake(float stress) => _trauma = Math.Clamp(stress, 0f, 1f);

    // the world is a plane seen face on, so of the three noise channels a 3D shake would turn by, only the one
    // about the view's axis (the sixth) has anything to turn
    protected override void Update()
    {
        var shake = MathF.Pow(_trauma, TraumaExponent);
        if (shake > 0f)
        {
            var previousPosition = _lastPosition;
            var previousRotation = _lastRotation;
            var t = Time.GameTime * NoiseRate;
            _lastPosition = new Vector3(
                MaximumTranslationShake.X * (2f * PerlinNoise.Sample(0f, t) - 1f),
                MaximumTranslationShake.Y * (2f * PerlinNoise.Sample(1f, t) - 1f),
                MaximumTranslationShake.Z * (2f * PerlinNoise.Sample(2f, t) - 1f)) * shake;
            _lastRotation = MaximumAngularShake * (2f * PerlinNoise.Sample(5f, t) - 1f) * shake;
            Transform.LocalPosition += _lastPosition - previousPosition;
            Transform.LocalRotation += _lastRotation - previousRotation;
            _trauma = Math.Clamp(_trauma - Time.DeltaTime * Fade, 0f, 1f);
        }
        else if (_lastPosition.LengthSquared() >= RestEpsilon || _lastRotation * _lastRotation >= RestEpsilon)
        {
            Transform.LocalPosition -= _lastPosition;
            Transform.LocalRotation -= _lastRotation;
            _lastPosition = Vector3.Zero;
            _lastRotation = 0f;
        }
    }
}
