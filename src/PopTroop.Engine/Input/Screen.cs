namespace PopTroop.Engine;

/// <summary>The game's view in pixels (inside the letterbox on desktop).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    /// <summary>The part of the view free of notches and rounded corners; the whole view on desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Set by the host when the window or view changes size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset() => SetSize(1080, 1920);
}
