using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The camera's shake on request: impacts, deaths and pops name a style, which the main camera's
/// <see cref="CameraShaker"/> turns into trauma.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    private CameraShaker? _cameraShaker;

    /// <summary>The tuning a shaker gets when it is put on the camera.</summary>
    internal CameraShakeData _shakeData = CameraShakeData.Defaults;

    /// <summary>The shaker on the main camera, put there on first use; null without a camera.</summary>
    public CameraShaker? Shaker
    {
        get
        {
            if (_cameraShaker is { IsDestroyed: false }) return _cameraShaker;
            var camera = Camera.Main;
            if (camera is null) return null;
            _cameraShaker = camera.GetComponent<CameraShaker>();
            if (_cameraShaker is null)
            {
                _cameraShaker = camera.GameObject.AddComponent<CameraShaker>();
                _shakeData.ApplyTo(_cameraShaker);
            }
            return _cameraShaker;
        }
    }

    /// <summary>Shakes the main camera; <paramref name="customAmount"/> is the trauma (0 to 1) for <see cref="CameraShakeStyle.Custom"/>.</summary>
    public void ShakeCamera(CameraShakeStyle shakeStyle, float customAmount = 0f)
    {
        if (shakeStyle == CameraShakeStyle.None || Shaker is not { } shaker) return;
        switch (shakeStyle)
        {
            case CameraShakeStyle.Light: shaker.LightCameraShake(); break;
            case CameraShakeStyle.Medium: shaker.MediumCameraShake(); break;
            case CameraShakeStyle.High: shaker.HighCameraShake(); break;
            case CameraShakeStyle.Custom: shaker.CustomCameraShake(customAmount); break;
        }
    }
}
