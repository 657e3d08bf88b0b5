using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// A hand that presses on a start point, drags to an end point (and on to a loop point and back, when asked),
/// releases and fades, again and again, in game time; a trail shows while it drags.
/// </summary>
public sealed class HandSwiping : HandHint
{
    internal Image? _trail;
    internal Transform? _endObject;
    internal Vector3 _endScreenPos;
    internal float _moveDelay;
    internal float _moveDuration;
    internal Ease _moveEase = Ease.Linear;

    /// <summary>The offset of all three points, in hand widths and heights (positive y moves them down).</summary>
    internal Vector2 _moveOffset;
    internal bool _loop;
    internal Vector3 _loopScreenPos;
    internal float _unclickDelay;
    internal float _fadeOutDelay;
    internal float _fadeOutDuration;

    /// <summary>The leg to the loop point lasts this many times a plain leg.</summary>
    public const float LOOP_LEG_SHARE = 1.25f;

    private Vector3 _endPosition;
    private Vector3 _loopPosition;

    public Transform? EndObject { set => _endObject = value; }

    public Vector3 EndScreenPos { set => _endScreenPos = value; }

    public bool Loop { set => _loop = value; }

    public Vector3 LoopScreenPos { set => _loopScreenPos = value; }

    public void StartSwipe()
    {
        if (!_initiazlized) Init();
        if (_started) return;
        ResetHand();
        var image = _image!;
        var pressed = Transform.LocalRotation + _clickRotation.Z;
        var gesture = new Sequence()
            .AppendCallback(ResetHand)
            .AppendInterval(_fadeInDelay)
            .Append(image.FadeTo(1f, _fadeInDuration))
            .AppendInterval(_clickDelay)
            .Append(Transform.ScaleTo(_clickScale, _clickDuration).SetEase(_clickEase))
            .Join(Transform.LocalRotateTo(pressed, _clickDuration).SetEase(_clickEase))
            .AppendCallback(() => _trail?.GameObject.SetActive(true))
            .AppendInterval(_moveDelay)
            .Append(Transform.MoveTo(_endPosition, _moveDuration).SetEase(_moveEase));
        if (_loop)
        {
            gesture.Append(Transform.MoveTo(_loopPosition, _moveDuration * LOOP_LEG_SHARE).SetEase(_moveEase))
                .Append(Transform.MoveTo(_startPosition, _moveDuration).SetEase(_moveEase));
        }
        gesture.AppendInterval(_unclickDelay)
            .Append(Transform.ScaleTo(_startScale, _unclickDuration).SetEase(_unclickEase))
            .Join(Transform.LocalRotateTo(_startRotation.Z, _unclickDuration).SetEase(_unclickEase))
            .AppendInterval(_fadeOutDelay)
            .AppendCallback(() => _trail?.GameObject.SetActive(false))
            .Append(image.FadeTo(0f, _fadeOutDuration))
            .SetLoops(-1)
            .SetTarget(this);
        _sequence = gesture;
        _started = true;
    }

    public void StopSwipe() => StopHint();

    private protected override void StartHint() => StartSwipe();

    private protected override void SetStartAndEnd()
    {
        _startPosition = Resolve(_startObject, _startScreenPos, _moveOffset);
        _endPosition = Resolve(_endObject, new Vector2(_endScreenPos.X, _endScreenPos.Y), _moveOffset);
        _loopPosition = Resolve(null, new Vector2(_loopScreenPos.X, _loopScreenPos.Y), _moveOffset);
    }

    private protected override void ResetHand()
    {
        base.ResetHand();
        _trail?.GameObject.SetActive(false);
    }
}
