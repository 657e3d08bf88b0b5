using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// Passes on the start and the end of a drag of its object, so a view that does not take the drag itself (the
/// level map beside its scroll view) hears of it. The layout binds both events.
/// </summary>
public sealed class DragEventListener : Component, IBeginDragHandler, IEndDragHandler
{
    public UiEvent OnBeginDragEvent { get; } = new();

    public UiEvent OnEndDragEvent { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent.Invoke();

    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent.Invoke();
}
