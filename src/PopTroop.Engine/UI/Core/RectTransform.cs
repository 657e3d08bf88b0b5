using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. The anchors (fractions of the parent's
/// rectangle, from its lower left) say where the corners attach; the size delta is how much larger than the
/// anchored span the rectangle is; the pivot (fractions of the own rectangle) is the point the anchored
/// position moves, measured from the anchor point. Units are canvas units, y up. The local position of the
/// transform is kept in step whenever one of these or the parent's rectangle changes, so world conversions of
/// the base transform stay valid without a per-frame pass.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // the point of the parent's space the anchored position is measured from, and the size that follows
    private Vector2 _anchorReference;
    private Vector2 _size = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Reanchor(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Reanchor(); } }
    }

    /// <summary>The point of the rectangle (0..1 of its size) that the anchored position places.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Reanchor(); } }
    }

    /// <summary>The size beyond the span between the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Reanchor(); } }
    }

    /// <summary>The pivot's position relative to the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalPosition.XY() - _anchorReference;
        set
        {
            var local = LocalPosition;
            LocalPosition = new Vector3(_anchorReference + value, local.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            var position = AnchoredPosition + change * (Vector2.One - _pivot);
            _sizeDelta -= change;
            Reanchor();
            AnchoredPosition = position;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            var position = AnchoredPosition + change * _pivot;
            _sizeDelta += change;
            Reanchor();
            AnchoredPosition = position;
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>Raised after the rectangle's size or pivot changed, for layout and caches.</summary>
    internal event Action? DimensionsChanged;

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0].XY(), c[1].XY()), Vector2.Min(c[2].XY(), c[3].XY()));
            var max = Vector2.Max(Vector2.Max(c[0].XY(), c[1].XY()), Vector2.Max(c[2].XY(), c[3].XY()));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world.WithZ(0)).XY());

    /// <summary>Sets the size along one axis (0 = x, 1 = y) so that the rectangle has that size.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        var span = axis == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (axis == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>
    /// Pins the rectangle to one edge of the parent on that edge's axis, <paramref name="inset"/> units in from it,
    /// with the given size. Layout groups place their children with this.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var anchor = edge is RectEdge.Right or RectEdge.Top ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var position = AnchoredPosition;
        if (axis == 0) { min.X = max.X = anchor; delta.X = size; }
        else { min.Y = max.Y = anchor; delta.Y = size; }
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        var pivot = axis == 0 ? _pivot.X : _pivot.Y;
        var along = anchor == 0f ? inset + size * pivot : -inset - size * (1f - pivot);
        if (axis == 0) position.X = along;
        else position.Y = along;
        Reanchor();
        AnchoredPosition = position;
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Reanchor();
        AnchoredPosition = Vector2.Zero;
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Recomputes the anchor point and size from the parent's rectangle, keeping the anchored position.</summary>
    internal void Reanchor()
    {
        var anchored = AnchoredPosition;
        var parent = ParentRect;
        var oldRect = Rect;
        _anchorReference = parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        _size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var local = LocalPosition;
        var placed = new Vector3(_anchorReference + anchored, local.Z);
        if (placed != local) LocalPosition = placed;
        if (Rect != oldRect) OnDimensionsChanged();
    }

    private void OnDimensionsChanged()
    {
        foreach (var child in Children)
            if (child is RectTransform r) r.Reanchor();
        DimensionsChanged?.Invoke();
        LayoutRebuilder.OnRectChanged(this);
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        // a kept world pose moved the local position already, which then defines the anchored position;
        // a kept local pose keeps the anchored position instead
        var anchored = AnchoredPosition;
        var parent = ParentRect;
        var oldRect = Rect;
        _anchorReference = parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        _size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        if (!worldPositionStays) LocalPosition = new Vector3(_anchorReference + anchored, LocalPosition.Z);
        if (Rect != oldRect) OnDimensionsChanged();
        else LayoutRebuilder.OnRectChanged(this);
    }
}

public enum RectEdge
{
    Left,
    Right,
    Bottom,
    Top,
}
