namespace PopTroop.Engine.UI;

/// <summary>
/// Arranges the active children of its object inside its rectangle, less the padding, and offers the size it
/// needs to the layout above it. Children are pinned to the parent's top-left corner while placed, the way
/// <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/> does it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    internal static readonly List<LayoutGroup> Live = [];
    private readonly List<RectTransform> _children = [];
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private int _signature;

    static LayoutGroup() => Runtime.OnReset(Live.Clear);

    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value; MarkDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; MarkDirty(); }
    }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform for its {GetType().Name}.");

    /// <summary>The children that take part, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren
    {
        get
        {
            _children.Clear();
            foreach (var child in Transform.Children)
                if (child is RectTransform r && LayoutUtility.TakesPartInLayout(r)) _children.Add(r);
            return _children;
        }
    }

    public abstract float GetMinSize(int axis);

    public abstract float GetPreferredSize(int axis);

    public virtual float GetFlexibleSize(int axis) => -1f;

    public abstract void SetLayout(int axis);

    /// <summary>Whether the children taking part differ from the last check.</summary>
    internal bool ChildrenChanged()
    {
        var hash = new HashCode();
        foreach (var r in RectChildren) hash.Add(r);
        var signature = hash.ToHashCode();
        if (signature == _signature) return false;
        _signature = signature;
        return true;
    }

    protected void MarkDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        ChildrenChanged();
        MarkDirty();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        MarkDirty();
    }

    protected float PaddingOn(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>Where content of <paramref name="required"/> size starts on an axis, from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        var size = RectTransform.Rect.Size;
        var available = (axis == 0 ? size.X : size.Y) - PaddingOn(axis);
        var alignment = axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();
        var edge = axis == 0 ? _padding.Left : _padding.Top;
        return edge + (available - required) * alignment;
    }

    protected float Alignment(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();

    /// <summary>Places a child <paramref name="position"/> units in from the left (axis 0) or top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;
}
