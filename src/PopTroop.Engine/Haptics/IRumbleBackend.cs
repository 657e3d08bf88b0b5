namespace PopTroop.Engine;

/// <summary>
/// The machine's rumble motors, on a desktop those of a gamepad. A haptic is a burst of the two motors: the low one
/// shakes heavily, the high one buzzes lightly.
/// </summary>
public interface IRumbleBackend
{
    /// <summary>
    /// Runs both motors at strengths of 0 to 1 for a number of seconds; false when no device could play it, so the
    /// caller can report the haptic some other way.
    /// </summary>
    bool Rumble(float lowMotor, float highMotor, float seconds);
}
