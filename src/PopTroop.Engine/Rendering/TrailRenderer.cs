using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A ribbon left behind by a moving object: it records the object's world position each frame (when it moved
/// at least <see cref="MinVertexDistance"/>), and each point fades out <see cref="Time"/> seconds after it was left.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<(Vector2 Position, float At)> _points = [];
    private readonly StripBuilder _strip = new();
    private Vector2[] _view = new Vector2[32];
    private float[] _age = new float[32];

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>Width in world units at the head and at the tail.</summary>
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>While false, no new points are recorded; old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public bool Additive { get; set; }

    public int PointCount => _points.Count;

    public void Clear() => _points.Clear();

    // a clone must not share the template's list of points
    protected internal override void Awake() => _points = [];

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _points.Clear();
    }

    protected internal override void LateUpdate()
    {
        var now = Engine.Time.GameTime;
        while (_points.Count > 0 && now - _points[0].At > Time) _points.RemoveAt(0);
        if (!Emitting) return;
        var here = WorldPosition2;
        if (_points.Count == 0 || Vector2.Distance(_points[^1].Position, here) >= MinVertexDistance) _points.Add((here, now));
        else _points[^1] = (here, now);
    }

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        var n = _points.Count + (Emitting ? 1 : 0);
        if (n < 2) return;
        if (_view.Length < n)
        {
            Array.Resize(ref _view, n * 2);
            Array.Resize(ref _age, n * 2);
        }
        var now = Engine.Time.GameTime;
        var life = MathF.Max(Time, 1e-4f);
        for (var i = 0; i < _points.Count; i++)
        {
            _view[i] = view.WorldToView(_points[i].Position);
            _age[i] = Math.Clamp((now - _points[i].At) / life, 0f, 1f);
        }
        if (Emitting)
        {
            _view[n - 1] = view.WorldToView(WorldPosition2);
            _age[n - 1] = 0f;
        }
        var pixels = MathF.Abs(WorldScale2.Y) * view.PixelsPerUnit;
        _strip.Build(_view.AsSpan(0, n), _age.AsSpan(0, n), StartWidth * pixels, EndWidth * pixels, StartColor, EndColor);
        backend.SetBlend(Additive ? BlendKind.Additive : BlendKind.Alpha);
        _strip.Draw(backend);
    }
}
