using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The floating "+N" over a picked-up collectible: it grows, drifts, fades and goes.</summary>
public sealed class CollectibleLootText : Component
{
    /// <summary>Seconds a text takes to fade when a newer one takes its place.</summary>
    private const float GiveWayDuration = 0.12f;

    internal TextLabel? _messageText;
    internal float _appearDuration = 0.5f;
    internal Ease _appearEase = Ease.OutBack;
    internal Vector3 _moveOffset = new(0f, 1f, 0f);
    internal Ease _moveEase = Ease.OutQuad;
    internal float _fadeDelay = 0.5f;
    internal float _fadeDuration = 0.5f;
    internal Ease _fadeEase = Ease.Linear;

    /// <summary>Editor setting: how this text stacks with others shown near it.</summary>
    internal LootTextStackData _stack = LootTextStackData.Defaults;

    private Vector3 _origin;
    private int _stackPlace = -1;
    private float _shownAt;
    private bool _givingWay;

    /// <summary>The place in its stack of nearby texts (0 the lowest), or -1 before it is shown.</summary>
    public int StackPlace => _stackPlace;

    /// <summary>Shows <paramref name="message"/> in <paramref name="textColor"/>, then destroys itself once faded.</summary>
    public void ShowMessage(string message, Color textColor)
    {
        if (_messageText is null) return;
        var label = _messageText;
        label.Text = message;
        label.Color = textColor;
        // coins picked up together would print on top of each other; each takes the lowest free place of
        // the texts still showing around it, a little to the side and higher than the one below
        _origin = Transform.Position;
        _shownAt = Time.UnscaledTime;
        _stackPlace = FreeStackPlace();
        var (side, rise) = StackOffset(_stackPlace);
        var start = Transform.LocalPosition + new Vector3(side, 0f, 0f);
        Transform.LocalPosition = start;
        Transform.ScaleTo(1f, _appearDuration).SetEase(_appearEase);
        Transform.LocalMoveTo(start + _moveOffset + new Vector3(0f, rise, 0f), _appearDuration + _fadeDelay).SetEase(_moveEase);
        Tweens.Complete(label);
        label.Color = label.Color.WithAlpha(1f);
        Tweens.ToAlpha(() => label.Color, c => label.Color = c, 0f, _fadeDuration)
            .SetDelay(_appearDuration + _fadeDelay).SetEase(_fadeEase).SetTarget(label)
            .OnComplete(() => Destroy(GameObject));
    }

    /// <summary>Place 0 stays put; then right, left, right... one side step further out every two places.</summary>
    private (float Side, float Rise) StackOffset(int place)
    {
        if (place <= 0) return (0f, 0f);
        var side = _stack.SideStep * ((place + 1) / 2) * (place % 2 == 1 ? 1f : -1f);
        return (side, _stack.RiseStep * place);
    }

    /// <summary>
    /// The lowest free place; when every place is taken, the place whose text has shown longest, and that text gives
    /// way: a burst of pick-ups keeps at most one text per place, so the stack stays readable however many arrive.
    /// </summary>
    private int FreeStackPlace()
    {
        var holders = new CollectibleLootText?[_stack.Places];
        foreach (var other in SceneManager.FindObjectsOfType<CollectibleLootText>())
        {
            // texts of other collectibles files may stack further up than this one's places reach
            if (other == this || other._stackPlace < 0 || other._stackPlace >= holders.Length || other._givingWay) continue;
            if (Vector2.Distance(other._origin.XY(), _origin.XY()) > _stack.Radius) continue;
            if (holders[other._stackPlace] is not { } held || other._shownAt > held._shownAt) holders[other._stackPlace] = other;
        }
        var place = 0;
        for (var i = 0; i < holders.Length; i++)
        {
            if (holders[i] is null) return i;
            if (holders[i]!._shownAt < holders[place]!._shownAt) place = i;
        }
        holders[place]!.GiveWay();
        return place;
    }

    /// <summary>Fades out at once and goes, leaving its place to a newer text.</summary>
    private void GiveWay()
    {
        if (_messageText is not { } label) return;
        _givingWay = true;
        Tweens.Kill(label);
        Tweens.ToAlpha(() => label.Color, c => label.Color = c, 0f, GiveWayDuration).SetTarget(label).OnComplete(() => Destroy(GameObject));
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        if (_messageText is not null) Tweens.Kill(_messageText);
    }
}
