/*
 * Lays children out in a line, with IsVertical choosing the axis they follow. Along that axis
 * sizes add up and free space is shared; across it each child is fitted on its own and the largest
 * one sets the group's size. ChildSizes reads one child, Totals combines them for both the size
 * queries and SetLayout, so what the group asks for and how it places children rest on the same
 * numbers. Nothing is cached between calls.
 */
namespace PopTroop.Engine.UI;

/// <summary>
/// A row or column of children with spacing between them. Controlling a child's size gives it its preferred
/// size on that axis (plus a share of the free space when it is flexible, or always with force expand);
/// otherwise the child keeps its size and sits in its slot by the child alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth;
    private bool _expandHeight;

    protected abstract bool IsVertical { get; }

    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; MarkDirty(); } }

    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; MarkDirty(); } }

    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; MarkDirty(); } }

    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; MarkDirty(); } }

    public override float GetMinSize(int axis) => Totals(axis).Min;

    public override float GetPreferredSize(int axis) => Totals(axis).Preferred;

    public override float GetFlexibleSize(int axis) => Totals(axis).Flexible;

    public override void SetLayout(int axis)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var alignment = Alignment(axis);
        // RectChildren refills one shared list at every read, and Totals reads it again below, so
        // the loops walk a copy.
        var children = RectChildren.ToArray();
        if (IsAcross(axis))
        {
            var inner = size - PaddingOn(axis);
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // A child fills the inner size only if flexible, else it stops at its preferred
                // size: with inner 80, minimum 20 and preferred 50 it gets 50, or 80 when
                // flexible.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - CurrentSize(child, axis)) * alignment, CurrentSize(child, axis));
            }
            return;
        }

        var totals = Totals(axis);
        var position = axis == 0 ? Padding.Left : Padding.Top;
        var perFlexible = 0f;
        var surplus = size - totals.Preferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole line shifts by the alignment. StartOffset
            // takes off the padding itself, so it must not be counted in the size passed.
            if (totals.Flexible <= 0f) position = StartOffset(axis, totals.Preferred - PaddingOn(axis));
            else perFlexible = surplus / totals.Flexible;
        }
        foreach (var child in children)
        {
            var (_, preferred, flexible) = ChildSizes(child, axis);
            // Without a surplus slots stay at the preferred size, and a line that is too long runs
            // past the far edge.
            var slot = preferred + flexible * perFlexible;
            if (control) SetChildAlongAxis(child, axis, position, slot);
            else SetChildAlongAxis(child, axis, position + (slot - CurrentSize(child, axis)) * alignment, CurrentSize(child, axis));
            // Advances by the slot, not by the child's size, so an uncontrolled child keeps the
            // free space around it.
            position += slot + _spacing;
        }
    }

    /// <summary>True for the axis across the row or column (height of a row, width of a column).</summary>
    private bool IsAcross(int axis) => IsVertical ? axis == 0 : axis == 1;

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        float min, preferred, flexible;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // A child whose size is not controlled offers its present size as both limits, so the
            // group never asks it to shrink.
            min = preferred = CurrentSize(child, axis);
            flexible = 0f;
        }
        // Force expand only raises the weight to 1; a child that asks for 3 keeps 3.
        if (expand) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    /// <summary>
    /// Sums for the whole group, padding included. Children of 50 and 70 with padding 20 and
    /// spacing 10 need 150 along the line and 90 across it.
    /// </summary>
    private (float Min, float Preferred, float Flexible) Totals(int axis)
    {
        var padding = PaddingOn(axis);
        float min = padding, preferred = padding, flexible = 0f;
        var across = IsAcross(axis);
        var count = 0;
        foreach (var child in RectChildren)
        {
            var (cMin, cPreferred, cFlexible) = ChildSizes(child, axis);
            if (across)
            {
                min = MathF.Max(min, cMin + padding);
                preferred = MathF.Max(preferred, cPreferred + padding);
                flexible = MathF.Max(flexible, cFlexible);
            }
            else
            {
                min += cMin;
                preferred += cPreferred;
                flexible += cFlexible;
            }
            count++;
        }
        // Gaps lie only between children, so one child or none adds no spacing.
        if (!across && count > 1)
        {
            min += _spacing * (count - 1);
            preferred += _spacing * (count - 1);
        }
        return (min, MathF.Max(min, preferred), flexible);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Widths are summed along the row; heights are fitted child by child.
    /// </summary>
    protected override bool IsVertical => false;
}

/// <summary>Children stacked from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Heights are summed down the column; widths are fitted child by child.
    /// </summary>
    protected override bool IsVertical => true;
}
