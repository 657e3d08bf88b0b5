/*
 * Converts the points to view pixels on each draw, gives each a progress from 0 to 1, and passes
 * both to the strip builder, which then draws on the backend. The scratch arrays are kept between
 * draws and only grow, so entries past the current count may be stale.
 */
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
    private float[] _progress = new float[16];

    public List<Vector3> Positions { get; set; } = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public bool Additive { get; set; }

    /// <summary>
    /// Gives the object a list of its own, since SetPositions clears in place and would otherwise
    /// empty a list held elsewhere too.
    /// </summary>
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
        // A loop visits the first point again: 3 points give n = 4 and indices 0, 1, 2, 0.
        var n = Loop ? count + 1 : count;
        if (_view.Length < n)
        {
            Array.Resize(ref _view, n * 2);
            Array.Resize(ref _progress, n * 2);
        }
        for (var i = 0; i < n; i++)
        {
            var p = Positions[i % count];
            var world = UseWorldSpace ? p.XY() : Transform.TransformPoint(p).XY();
            _view[i] = view.WorldToView(world);
            // Progress goes by index, not distance: 4 points get 0, 1/3, 2/3, 1. n is at least 2
            // here, so the divisor is never zero.
            _progress[i] = i / (float)(n - 1);
        }
        var ppu = view.PixelsPerUnit;
        _strip.Build(_view.AsSpan(0, n), _progress.AsSpan(0, n), StartWidth * ppu, EndWidth * ppu, StartColor, EndColor);
        backend.SetBlend(Additive ? BlendKind.Additive : BlendKind.Alpha);
        _strip.Draw(backend);
    }
}
