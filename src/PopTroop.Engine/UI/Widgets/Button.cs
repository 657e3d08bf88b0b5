namespace PopTroop.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    // a clone takes its own listeners as it is made rather than when it wakes: a popup made ahead then wakes in
    // play without copying every button's list
    internal override void OnCopied()
    {
        base.OnCopied();
        OnClick = OnClick.Copy();
    }
}
