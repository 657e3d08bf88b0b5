namespace PopTroop.Engine;

/// <summary>
/// Overlay passes the host draws after the world pass, in ascending order (the UI toolkit registers here).
/// Each pass draws in view pixels through the same backend.
/// </summary>
public static class RenderPasses
{
    private static readonly List<(int Order, long Serial, Action<IDrawBackend> Pass)> Passes = [];
    private static (int Order, long Serial, Action<IDrawBackend> Pass)[]? _snapshot;
    private static long _serial;

    static RenderPasses() => Runtime.OnReset(Clear);

    /// <summary>Adds a pass; disposing the result removes it.</summary>
    public static IDisposable Add(int order, Action<IDrawBackend> pass)
    {
        var entry = (order, ++_serial, pass);
        Passes.Add(entry);
        Passes.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Serial.CompareTo(b.Serial));
        _snapshot = null;
        return new Removal(entry);
    }

    public static int Count => Passes.Count;

    /// <summary>Runs every overlay pass in order.</summary>
    public static void DrawOverlays(IDrawBackend backend)
    {
        // a pass may add or remove passes while it draws; walk the list as it stood when drawing began
        foreach (var (_, _, pass) in _snapshot ??= [.. Passes])
        {
            pass(backend);
            backend.SetBlend(BlendKind.Alpha);
        }
    }

    private static void Clear()
    {
        Passes.Clear();
        _snapshot = null;
    }

    private sealed class Removal((int, long, Action<IDrawBackend>) entry) : IDisposable
    {
        public void Dispose()
        {
            if (Passes.Remove(entry)) _snapshot = null;
        }
    }
}
