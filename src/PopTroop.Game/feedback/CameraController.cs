using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The camera's shake on request. A short positional shake of the main camera whose strength follows the
/// style; a request while one runs replaces it, and the camera always comes back to where it stood.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    private const float ShakeDuration = 0.25f;

    private Tween? _shake;

    /// <summary>Shakes the main camera; <paramref name="customIntensity"/> is the strength (world units) for <see cref="CameraShakeStyle.Custom"/>.</summary>
    public void ShakeCamera(CameraShakeStyle style, float customIntensity = 0f)
    {
        var strength = style switch
        {
            CameraShakeStyle.Light => 0.05f,
            CameraShakeStyle.Medium => 0.1f,
            CameraShakeStyle.High => 0.2f,
            CameraShakeStyle.Custom => customIntensity,
            _ => 0f,
        };
        if (strength <= 0f || Camera.Main is not { } camera) return;
        _shake?.Kill(complete: true);
        _shake = camera.Transform.ShakePosition(ShakeDuration, strength, 20);
    }
}
