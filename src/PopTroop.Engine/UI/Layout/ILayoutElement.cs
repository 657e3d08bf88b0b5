namespace PopTroop.Engine.UI;

/// <summary>Sizes an object offers to the layout around it, per axis (0 = width, 1 = height); negative means none.</summary>
public interface ILayoutElement
{
    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);
}

/// <summary>Something that sets rectangles during a layout rebuild: a layout group (its children) or a fitter (itself).</summary>
public interface ILayoutController
{
    void SetLayout(int axis);
}
