namespace PopTroop.Engine;

/// <summary>The buttons of a gamepad the game reads, named by their place on a standard pad.</summary>
public enum GamepadButton
{
    None,
    /// <summary>The bottom face button (A on most pads).</summary>
    FaceDown,
    /// <summary>The right face button (B on most pads).</summary>
    FaceRight,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Start,
}
