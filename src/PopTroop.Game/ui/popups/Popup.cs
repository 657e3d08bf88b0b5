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

    /// <summary>Editor settings of the scale-in: seconds, the scale it starts from, its curve.</summary>
    internal float duration = 0.35f;
    internal float startScale = 0.6f;
    internal Ease easing = Ease.OutBack;

    public override void Show() => Show(true);

    public override void Hide() => Hide(true);

    /// <summary>For a button that swaps one popup for another over the same dimming.</summary>
    public void ShowOverBackground() => Show(false);

    /// <summary>For a button that swaps one popup for another over the same dimming.</summary>
    public void HideKeepingBackground() => Hide(false);

    /// <summary>The frame in which Escape last opened or closed a screen, so one press does not do both.</summary>
    internal static int EscapeHandledFrame { get; set; } = -1;

    /// <summary>Escape, or the gamepad's B button, is held: the player backs out.</summary>
    internal static bool BackHeld => Input.GetKey(Key.Escape) || Input.GetButton(GamepadButton.FaceRight);

    /// <summary>Escape, or the gamepad's B button, went down this frame.</summary>
    internal static bool BackPressed => Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.FaceRight);

    // the press of Escape that was down when the popup opened is not one that closes it
    private bool _escapeHeldAtShow;

    public void Show(bool withBackground)
    {
        if (_showing) return;
        _escapeHeldAtShow = BackHeld;
        base.Show();
        Tweens.Kill(Transform);
        // with reduced motion the popup opens from nearly its size, without overshooting it
        var calm = Accessibility.ReducedMotion;
        Transform.LocalScale = new Vector3(calm ? Math.Max(startScale, Accessibility.Data.PopupStartScale) : startScale);
        Transform.ScaleTo(Vector3.One, duration).SetEase(calm ? Accessibility.Data.PopupEase : easing).SetUpdate(unscaled: true);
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
        if (!BackHeld)
        {
            _escapeHeldAtShow = false;
            return;
        }
        if (!_closableFromOutside || _escapeHeldAtShow || EscapeHandledFrame == Time.FrameCount) return;
        EscapeHandledFrame = Time.FrameCount;
        Hide(true);
    }
}
