namespace PopTroop.Engine;

/// <summary>
/// Draws every live renderer, ordered back to front: by sorting layer index, then by world z descending
/// (z = y / 100, so an object lower on screen has a smaller z and is drawn later, in front), then by order in
/// layer, then by registration so equal keys keep a stable order.
/// </summary>
public static class WorldRenderPass
{
    private static readonly List<Renderer> Live = [];
    private static readonly List<(int Layer, float Z, int Order, long Serial, Renderer R)> Sorted = [];
    private static long _serial;

    static WorldRenderPass() => Runtime.OnReset(Clear);

    public static int Count => Live.Count;

    internal static void Register(Renderer r)
    {
        if (r.PassSlot >= 0) return;
        r.PassSlot = Live.Count;
        r.RegistrationSerial = ++_serial;
        Live.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        var slot = r.PassSlot;
        if (slot < 0 || slot >= Live.Count || !ReferenceEquals(Live[slot], r)) return;
        var last = Live[^1];
        Live[slot] = last;
        last.PassSlot = slot;
        Live.RemoveAt(Live.Count - 1);
        r.PassSlot = -1;
    }

    /// <summary>The renderers in drawing order, for tests and tools.</summary>
    public static IReadOnlyList<Renderer> InDrawOrder()
    {
        SortLive();
        return Sorted.Select(s => s.R).ToList();
    }

    public static void Draw(IDrawBackend backend, in ViewProjection view)
    {
        SortLive();
        foreach (var entry in Sorted)
        {
            var r = entry.R;
            if (!r.Visible || r.IsDestroyed) continue;
            r.Draw(backend, view);
        }
        backend.SetBlend(BlendKind.Alpha);
    }

    private static void SortLive()
    {
        Sorted.Clear();
        foreach (var r in Live) Sorted.Add((r.SortingLayerId, r.Transform.Position.Z, r.SortingOrder, r.RegistrationSerial, r));
        Sorted.Sort(static (a, b) =>
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        });
    }

    private static void Clear()
    {
        foreach (var r in Live) r.PassSlot = -1;
        Live.Clear();
        Sorted.Clear();
    }
}
