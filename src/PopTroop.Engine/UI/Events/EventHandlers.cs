namespace PopTroop.Engine.UI;

// Components implement these to receive pointer events from the event system. A press goes to the nearest
// object up the hierarchy from the hit that handles it; a drag goes to the nearest drag handler the same way.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release on the same handler, without a drag stealing the press in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Sent on press to the drag handler that may take the drag, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Sent to the handler under the pointer where a drag ends.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}

/// <summary>Mouse wheel or trackpad scroll over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The object became the event system's selected object (a text field takes keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>
/// A component the keyboard and gamepad focus can land on: the arrows move the focus between those a player can
/// reach, and Enter sends the focused one a click. Every widget the player presses is one.
/// </summary>
public interface IFocusTarget
{
    /// <summary>Whether the focus may land on it now.</summary>
    bool CanTakeFocus { get; }
}
