namespace PopTroop.Game;

/// <summary>
/// The camera service. For now it only takes shake requests: each style sets the shake strength (trauma,
/// 0 to 1); a new request replaces the previous strength rather than adding to it.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    public const float LIGHT_TRAUMA = 0.17f;
    public const float MEDIUM_TRAUMA = 0.23f;
    public const float HIGH_TRAUMA = 0.35f;

    /// <summary>Current shake strength requested, from 0 to 1.</summary>
    public float Trauma { get; private set; }

    public void ShakeCamera(CameraShakeStyle shakeStyle, float customAmount = 0f)
    {
        switch (shakeStyle)
        {
            case CameraShakeStyle.Light:
                Trauma = LIGHT_TRAUMA;
                break;
            case CameraShakeStyle.Medium:
                Trauma = MEDIUM_TRAUMA;
                break;
            case CameraShakeStyle.High:
                Trauma = HIGH_TRAUMA;
                break;
            case CameraShakeStyle.Custom:
                Trauma = Math.Clamp(customAmount, 0f, 1f);
                break;
        }
    }
}
