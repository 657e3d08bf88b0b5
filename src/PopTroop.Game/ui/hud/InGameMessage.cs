using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The round announcement: the text pops in, stays a moment and fades out. A new message cuts the previous one
/// short and takes over the same widget.
/// </summary>
public sealed class InGameMessage : ViewModel
{
    internal CanvasGroup? _canvasGroup;
    internal Text? _messageText;

    /// <summary>Editor settings of the pop-in, the wait and the fade, in seconds.</summary>
    internal float _appearDuration = 0.5f;
    internal Ease _appearEase = Ease.OutBack;
    internal float _appearEaseBack = 1.70158f;
    internal float _fadeDelay = 0.5f;
    internal float _fadeDuration = 0.5f;
    internal Ease _fadeEase = Ease.Linear;

    /// <summary>Shows the message at once, or after <paramref name="delay"/> seconds of game time.</summary>
    public void ShowMessage(string message, float delay, Color color)
    {
        if (delay > 0f) Tweens.DelayedCall(delay, () => Display(message, color));
        else Display(message, color);
    }

    private void Display(string message, Color color)
    {
        var text = _messageText!;
        var group = _canvasGroup!;
        text.Value = message;
        text.Color = color;
        // the previous message's tweens jump to their end without their callbacks, so it cannot hide this one
        Tweens.Kill(Transform, complete: true, withCallbacks: false);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        Transform.ScaleTo(1f, _appearDuration).SetEase(_appearEase, _appearEaseBack);
        Tweens.Kill(group, complete: true, withCallbacks: false);
        group.Alpha = 1f;
        group.FadeTo(0f, _fadeDuration).SetEase(_fadeEase).SetDelay(_fadeDelay + _appearDuration).OnComplete(Hide);
        Show();
    }
}
