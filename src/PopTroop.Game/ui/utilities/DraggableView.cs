using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>A view that follows the finger while it is dragged; dropping it ends the drag.</summary>
public sealed class DraggableView : Component, IDragHandler, IDropHandler
{
    public bool IsDragging;

    public void OnDrag(PointerEventData eventData)
    {
        Transform.Position = new System.Numerics.Vector3(eventData.Position, 0f);
        IsDragging = true;
    }

    public void OnDrop(PointerEventData eventData) => IsDragging = false;
}
