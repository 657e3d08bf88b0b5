using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// One frame of the first gamepad as a host reads it: the left stick (each axis -1 to 1, y up), the right
/// trigger (0 released to 1 fully pulled) and the buttons held. The default is a pad at rest, or no pad.
/// </summary>
public readonly record struct GamepadState(Vector2 LeftStick, float RightTrigger, IReadOnlyCollection<GamepadButton>? ButtonsHeld)
{
    public IReadOnlyCollection<GamepadButton> Buttons => ButtonsHeld ?? [];
}
