using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// One button of the main menu's tab bar. It only reports a tap; the tab group moves its parts between the
/// marker objects of its up (selected) and down positions.
/// </summary>
public sealed class TabBtn : Component, IPointerClickHandler, IFocusTarget
{
    internal RectTransform? _backgroundRoot;
    internal Image? _background;
    internal Transform? _backgroundUpPosition;
    internal Transform? _backgroundDownPosition;
    internal Image? _icon;
    internal Transform? _iconUpPosition;
    internal Transform? _iconDownPosition;
    internal Transform? _label;

    public event Action<TabBtn>? OnSelected;

    public bool CanTakeFocus => IsActiveAndEnabled;

    public void OnPointerClick(PointerEventData eventData) => OnSelected?.Invoke(this);
}
