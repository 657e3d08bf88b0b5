namespace PopTroop.Game;

/// <summary>How hard an impact, a death or a pop shakes the camera; Custom uses the caller's amount.</summary>
public enum CameraShakeStyle
{
    Light = 0,
    Medium = 1,
    High = 2,
    Custom = 3,
    None = 4,
}
