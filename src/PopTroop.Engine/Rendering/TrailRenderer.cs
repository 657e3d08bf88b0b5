using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A ribbon left behind by a moving object: it records the object's world position each frame (when it moved
/// at least <see cref="MinVertexDistance"/>), and each point fades out <see cref="Time"/> seconds after it was left.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // the points, oldest first, in a ring: the oldest leave from the front every frame without the rest moving up
    private Point[] _points = new Point[FirstCapacity];
    private int _first;
    private int _count;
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

    public int PointCount => _count;

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    // a clone must not share the template's points
    protected internal override void Awake()
    {
        _points = new Point[FirstCapacity];
        Clear();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        var now = Engine.Time.GameTime;
        while (_count > 0 && now - _points[_first].At > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var here = WorldPosition2;
        if (_count > 0 && !(Vector2.Distance(PointAt(_count - 1).Position, here) >= MinVertexDistance))
        {
            PointAt(_count - 1) = new Point(here, now);
            return;
        }
        if (_count == _points.Length) Grow();
        _count++;
        PointAt(_count - 1) = new Point(here, now);
    }

    /// <summary>The <paramref name="index"/>th point from the oldest.</summary>
    private ref Point PointAt(int index) => ref _points[(_first + index) % _points.Length];

    private void Grow()
    {
        var bigger = new Point[_points.Length * 2];
        for (var i = 0; i < _count; i++) bigger[i] = PointAt(i);
        _points = bigger;
        _first = 0;
    }

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        var n = _count + (Emitting ? 1 : 0);
        if (n < 2) return;
        if (_view.Length < n)
        {
            Array.Resize(ref _view, n * 2);
            Array.Resize(ref _age, n * 2);
        }
        var now = Engine.Time.GameTime;
        var life = MathF.Max(Time, 1e-4f);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var point = ref PointAt(i);
            _view[i] = view.WorldToView(point.Position);
            _age[i] = Math.Clamp((now - point.At) / life, 0f, 1f);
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

    /// <summary>Points a trail holds before its ring first grows: a short trail's whole life.</summary>
    private const int FirstCapacity = 16;

    private readonly record struct Point(Vector2 Position, float At);
}
