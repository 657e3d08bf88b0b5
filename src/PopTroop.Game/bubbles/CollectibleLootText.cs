using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The floating "+N" over a picked-up collectible: it grows, drifts, fades and goes.</summary>
public sealed class CollectibleLootText : Component
{
    internal TextLabel? _messageText;
    internal float _appearDuration = 0.5f;
    internal Ease _appearEase = Ease.OutBack;
    internal Vector3 _moveOffset = new(0f, 1f, 0f);
    internal Ease _moveEase = Ease.OutQuad;
    internal float _fadeDelay = 0.5f;
    internal float _fadeDuration = 0.5f;
    internal Ease _fadeEase = Ease.Linear;

    /// <summary>Shows <paramref name="message"/> in <paramref name="textColor"/>, then destroys itself once faded.</summary>
    public void ShowMessage(string message, Color textColor)
    {
        if (_messageText is null) return;
        var label = _messageText;
        label.Text = message;
        label.Color = textColor;
        Transform.ScaleTo(1f, _appearDuration).SetEase(_appearEase);
        Transform.LocalMoveTo(Transform.LocalPosition + _moveOffset, _appearDuration + _fadeDelay).SetEase(_moveEase);
        Tweens.Complete(label);
        label.Color = label.Color.WithAlpha(1f);
        Tweens.ToAlpha(() => label.Color, c => label.Color = c, 0f, _fadeDuration)
            .SetDelay(_appearDuration + _fadeDelay).SetEase(_fadeEase).SetTarget(label)
            .OnComplete(() => Destroy(GameObject));
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        if (_messageText is not null) Tweens.Kill(_messageText);
    }
}
