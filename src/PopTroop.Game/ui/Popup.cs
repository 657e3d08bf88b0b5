using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// A view that scales in when shown (in unscaled time, so it moves while the game is paused), may dim the screen
/// behind it with the shared background, and may be closed by a tap on that background or the Escape key.
/// </summary>
public abstract class Popup : ViewModel
{
    internal PopupsBackground? _background;
    internal bool _closableFromOutside;

    /// <summary>Editor settings of the scale-in.</summary>
    internal float duration = 0.35f;
    internal float startScale = 0.6f;
    internal Ease easing = Ease.OutBack;

    /// <summary>Takes the scale-in and the closing rule from the layout's values.</summary>
    internal void Configure(UiLayoutData.PopupAnimation animation)
    {
        duration = animation.Duration;
        startScale = animation.StartScale;
        easing = animation.Easing;
        _closableFromOutside = animation.ClosableFromOutside;
    }

    public override void Show() => Show(true);

    public override void Hide() => Hide(true);

    public void Show(bool withBackground)
    {
        if (_showing) return;
        base.Show();
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(startScale);
        Transform.ScaleTo(Vector3.One, duration).SetEase(easing).SetUpdate(unscaled: true);
        if (withBackground) _background?.Show();
        if (_closableFromOutside && _background is not null) _background.OnClicked += Hide;
    }

    public void Hide(bool withBackground)
    {
        if (!_showing) return;
        base.Hide();
        if (withBackground) _background?.Hide();
        if (_closableFromOutside && _background is not null) _background.OnClicked -= Hide;
    }

    protected override void Update()
    {
        if (_closableFromOutside && Input.GetKey(Key.Escape)) Hide(true);
    }
}
