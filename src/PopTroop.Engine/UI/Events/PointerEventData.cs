using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>One UI hit: the graphic, its object and canvas, and the view pixel that hit it.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition);

/// <summary>The pointer as the event system sees it during one press, passed to every handler.</summary>
public sealed class PointerEventData
{
    /// <summary>View pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in view pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the press went to (the down or click handler), cleared when a drag takes over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that will get the click if the press ends on it.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The drag handler of the press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top-most hit under the pointer this frame.</summary>
    public RaycastResult? PointerCurrentRaycast { get; internal set; }

    public RaycastResult? PointerPressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag handler may clear this on a potential drag to start dragging on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Wheel notches of this frame, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Consecutive clicks on the same object within a short time.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }

    internal void ResetPress()
    {
        PointerPress = PointerClick = PointerDrag = null;
        PointerPressRaycast = null;
        Dragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
    }
}
