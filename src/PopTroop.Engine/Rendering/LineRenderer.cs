using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A polyline through <see cref="Positions"/> (world points, or points local to the object when
/// <see cref="UseWorldSpace"/> is false), its width and colour blended from start to end.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly StripBuilder _strip = new();
    private Vector2[] _view = new Vector2[16];

    public List<Vector3> Positions { get; set; } = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public bool Additive { get; set; }

    protected internal override void Awake() => Positions = [.. Positions];

    public void SetPositions(IEnumerable<Vector3> points)
    {
        Positions.Clear();
        Positions.AddRange(points);
    }

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        var count = Positions.Count;
        if (count < 2) return;
        var n = Loop ? count + 1 : count;
        if (_view.Length < n) Array.Resize(ref _view, n * 2);
        for (var i = 0; i < n; i++)
        {
            var p = Positions[i % count];
            var world = UseWorldSpace ? p.XY() : Transform.TransformPoint(p).XY();
            _view[i] = view.WorldToView(world);
        }
        var ppu = view.PixelsPerUnit;
        float T(int i) => n <= 1 ? 0f : i / (float)(n - 1);
        _strip.Build(_view.AsSpan(0, n), i => MathUtil.Lerp(StartWidth, EndWidth, T(i)) * ppu, i => Color.Lerp(StartColor, EndColor, T(i)));
        backend.SetBlend(Additive ? BlendKind.Additive : BlendKind.Alpha);
        _strip.Draw(backend);
    }
}
