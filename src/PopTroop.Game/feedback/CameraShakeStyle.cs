namespace PopTroop.Game;

/// <summary>How strongly the camera shakes; <see cref="Custom"/> takes its strength from the caller.</summary>
public enum CameraShakeStyle
{
    Light = 0,
    Medium = 1,
    High = 2,
    Custom = 3,
    None = 4,
}
