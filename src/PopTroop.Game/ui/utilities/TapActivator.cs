using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// A hidden gesture: a quick series of taps on the object reaches <c>_tapsRequired</c> and raises
/// <see cref="OnActivated"/>, and so does every further quick tap; a pause longer than <c>_delayBetweenTap</c>
/// starts the count again. The debug panel listens to reveal its button.
/// </summary>
public sealed class TapActivator : Component, IPointerClickHandler
{
    internal int _clicks;
    internal int _tapsRequired = 5;
    internal float _delayBetweenTap = 0.4f;
    internal float _lastClickTime;

    public event Action? OnActivated;

    protected override void Start() => _clicks = 0;

    protected override void Update()
    {
        if (Time.UnscaledTime - _lastClickTime > _delayBetweenTap) _clicks = 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _lastClickTime = Time.UnscaledTime;
        _clicks++;
        if (_clicks >= _tapsRequired) OnActivated?.Invoke();
    }
}
