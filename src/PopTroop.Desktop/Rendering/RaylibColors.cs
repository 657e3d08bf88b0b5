/*
 * Converts the engine's float colours to raylib's byte colours for the drawing code.
 */
using RColor = Raylib_cs.Color;

namespace PopTroop.Desktop.Rendering;

internal static class RaylibColors
{
    public static RColor ToRaylib(this PopTroop.Engine.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping first keeps the cast in range: 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
