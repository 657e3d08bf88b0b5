using PopTroop.Engine;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Window;

/// <summary>Rumbles the first connected gamepad; its left motor is the heavy one, its right the light one.</summary>
internal sealed class RaylibRumble : IRumbleBackend
{
    // raylib follows at most four gamepads
    private const int Gamepads = 4;

    public bool Rumble(float lowMotor, float highMotor, float seconds)
    {
        for (var pad = 0; pad < Gamepads; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            SetGamepadVibration(pad, Math.Clamp(lowMotor, 0f, 1f), Math.Clamp(highMotor, 0f, 1f), MathF.Max(seconds, 0f));
            return true;
        }
        return false;
    }
}
