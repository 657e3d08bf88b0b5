using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Measures text for layout. The host installs its font's measurer; without one (headless) an even-width
/// estimate keeps layout deterministic.
/// </summary>
public static class TextMetrics
{
    private static Func<string, float, Vector2>? _measure;

    /// <summary>Changes whenever the measurer does, so that cached layouts know to measure again.</summary>
    internal static int Version { get; private set; }

    public static void Install(Func<string, float, Vector2> measure)
    {
        _measure = measure;
        Version++;
    }

    public static Vector2 Measure(string text, float size) =>
        _measure?.Invoke(text, size) ?? new Vector2(text.Length * size * 0.55f, size);

    internal static void Reset()
    {
        _measure = null;
        Version++;
    }
}
