/*
 * Gives each tweened value type a struct of static operations, which Tweens passes to ValueTween
 * as a type argument beside the value type; being structs, they get code of their own from the
 * runtime, with direct calls.
 */
using System.Numerics;

namespace PopTroop.Engine;

/// <summary>The arithmetic a value tween needs of its value type, resolved at compile time so frames do not box.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);

    /// <summary>
    /// Order counts: b is taken from a, so 2 and 5 give -3.
    /// </summary>
    static abstract T Subtract(T a, T b);

    /// <summary>
    /// The factor is not held to 0..1: 10 by 1.1 gives 11.
    /// </summary>
    static abstract T Scale(T value, float factor);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;

    public static float Subtract(float a, float b) => a - b;

    public static float Scale(float value, float factor) => value * factor;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public static Vector2 Scale(Vector2 value, float factor) => value * factor;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public static Vector3 Scale(Vector3 value, float factor) => value * factor;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Alpha is subtracted like the other channels, and nothing is clamped here: alpha 0.25 less
    /// alpha 1 passes -0.75 on.
    /// </summary>
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color Scale(Color value, float factor) => value * factor;
}
