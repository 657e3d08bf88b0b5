using System.Numerics;

namespace PopTroop.Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely, also beyond its edges.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges, with resistance, and springs back on release.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A view that the player drags to move its content (horizontally, vertically or both). On release the content
/// keeps moving with the drag's velocity, slowed by <see cref="DecelerationRate"/> (the fraction of speed kept
/// per second); past an edge it springs back over about <see cref="Elasticity"/> seconds. Positions and
/// velocities are in canvas units of the viewport. Runs on unscaled time, so it also scrolls during a pause.
/// The content is expected to be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Rect _previousBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring back from past an edge takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved or resized.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Canvas units per second; set it to fling or to stop the content.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0 shows the content's left (bottom) end, 1 its right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // measured from the press, so the content stays under the finger once the drag threshold is passed
        if (Content is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        var position = _contentStart + Mask(local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var amount = eventData.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, -amount) : new Vector2(-amount, 0f);
        var position = Content.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void Awake() => OnValueChanged = OnValueChanged.Copy();

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        LayoutRebuilder.RebuildDirty();
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var current = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = current;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!MovesOn(axis))
                {
                    Set(ref _velocity, axis, 0f);
                    continue;
                }
                var off = Get(offset, axis);
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    var speed = Get(_velocity, axis);
                    var p = Get(position, axis);
                    var next = SmoothDamp(p, p + off, ref speed, MathF.Max(Elasticity, 1e-3f), dt);
                    // the spring only nears its target; settle on the edge once the rest is invisible
                    if (MathF.Abs(p + off - next) < 0.01f) next = p + off;
                    Set(ref position, axis, next);
                    Set(ref _velocity, axis, MathF.Abs(speed) < 1f ? 0f : speed);
                }
                else if (Inertia)
                {
                    var speed = Get(_velocity, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    Set(ref _velocity, axis, speed);
                    Set(ref position, axis, Get(position, axis) + speed * dt);
                }
                else
                {
                    Set(ref _velocity, axis, 0f);
                }
            }
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - current);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }

        var bounds = ContentBounds();
        if (Content.AnchoredPosition != _previousPosition || bounds != _previousBounds) OnValueChanged.Invoke(NormalizedPosition);
        _previousPosition = Content.AnchoredPosition;
        _previousBounds = bounds;
    }

    /// <summary>How far the content must move, after a move by <paramref name="delta"/>, to be back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || Content is null) return offset;
        var content = ContentBounds();
        var view = ViewRect.Rect;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!MovesOn(axis)) continue;
            var min = Get(content.Min, axis) + Get(delta, axis);
            var max = Get(content.Max, axis) + Get(delta, axis);
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            // content smaller than the view rests where its pivot puts it
            var extra = (viewMax - viewMin) - (max - min);
            if (extra > 0f)
            {
                min -= extra * Get(pivot, axis);
                max += extra * (1f - Get(pivot, axis));
            }
            if (min > viewMin) Set(ref offset, axis, viewMin - min);
            else if (max < viewMax) Set(ref offset, axis, viewMax - max);
        }
        return offset;
    }

    /// <summary>The content's rectangle in the viewport's space.</summary>
    private Rect ContentBounds()
    {
        if (Content is null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c).XY();
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    private float GetNormalized(int axis)
    {
        var content = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        if (hidden <= 0f) return Get(view.Min, axis) > Get(content.Min, axis) ? 1f : 0f;
        return (Get(view.Min, axis) - Get(content.Min, axis)) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        LayoutRebuilder.RebuildDirty();
        var content = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var wantedMin = Get(view.Min, axis) - value * hidden;
        var position = Content.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + wantedMin - Get(content.Min, axis));
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private bool MovesOn(int axis) => axis == 0 ? Horizontal : Vertical;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The visible stretch for a pull of <paramref name="overStretching"/> past an edge: it grows ever slower.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring step towards <paramref name="target"/> that never overshoots it.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
