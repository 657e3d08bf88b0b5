using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>A hand that taps one spot again and again, in real time so that it keeps tapping while the game is paused.</summary>
public sealed class HandClicking : HandHint
{
    /// <summary>The tapping point's offset from its target, in hand widths and heights (positive y moves it down).</summary>
    internal Vector2 _clickOffset;
    internal float _stay;

    public float Stay { set => _stay = value; }

    public Vector2 ClickOffset
    {
        get => _clickOffset;
        set => _clickOffset = value;
    }

    public void StartClick()
    {
        if (!_initiazlized) Init();
        if (_started) return;
        ResetHand();
        var fadeIn = new Sequence()
            .AppendInterval(_fadeInDelay)
            .Append(_image!.FadeTo(1f, _fadeInDuration))
            .SetUpdate(unscaled: true)
            .SetTarget(this);
        fadeIn.OnComplete(() => _sequence = ClickCycle());
        _sequence = fadeIn;
        _started = true;
    }

    public void StopClick() => StopHint();

    private Sequence ClickCycle()
    {
        var pressed = Transform.LocalRotation + _clickRotation.Z;
        return new Sequence()
            .AppendInterval(_clickDelay)
            .Append(Transform.ScaleTo(_clickScale, _clickDuration).SetEase(_clickEase))
            .Join(Transform.LocalRotateTo(pressed, _clickDuration).SetEase(_clickEase))
            .AppendInterval(_stay)
            .Append(Transform.ScaleTo(_startScale, _unclickDuration).SetEase(_unclickEase))
            .Join(Transform.LocalRotateTo(_startRotation.Z, _unclickDuration).SetEase(_unclickEase))
            .SetLoops(-1)
            .SetUpdate(unscaled: true)
            .SetTarget(this);
    }

    private protected override void StartHint() => StartClick();

    private protected override void SetStartAndEnd() => _startPosition = Resolve(_startObject, _startScreenPos, _clickOffset);
}
