using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>The dimming layer behind popups: fades in and out in unscaled time and reports taps on itself.</summary>
public sealed class PopupsBackground : Component, IPointerClickHandler
{
    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public const float FADE_DURATION = 0.2f;

    internal CanvasGroup? _canvasGroup;

    public event Action? OnClicked;

    public void Show()
    {
        GameObject.SetActive(true);
        Tweens.Kill(_canvasGroup!);
        _canvasGroup!.Alpha = 0f;
        _canvasGroup.FadeTo(1f, FADE_DURATION).SetUpdate(unscaled: true);
    }

    public void Hide()
    {
        Tweens.Kill(_canvasGroup!);
        _canvasGroup!.FadeTo(0f, FADE_DURATION).SetUpdate(unscaled: true).OnComplete(() => GameObject.SetActive(false));
    }

    public void OnPointerClick(PointerEventData eventData) => OnClicked?.Invoke();
}
