using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// What the clicking and the swiping hand share: the hand picture, its rest pose, and the points it is aimed at,
/// each a screen position or an object of the UI or of the world, moved by an offset counted in hand sizes.
/// </summary>
public abstract class HandHint : ViewModel
{
    internal Image? _image;
    internal bool _autoStart = true;
    internal float _fadeInDelay;
    internal float _fadeInDuration;
    internal float _clickDelay;
    internal float _clickDuration = 0.5f;
    internal float _clickScale = 1.2f;

    /// <summary>Degrees added to the hand's turn by a press; only the turn about z shows on a flat screen.</summary>
    internal Vector3 _clickRotation;
    internal Ease _clickEase = Ease.InSine;
    internal Transform? _startObject;
    internal Vector2 _startScreenPos;
    internal float _unclickDuration = 0.5f;
    internal Ease _unclickEase = Ease.OutSine;

    private protected Canvas? _canvas;
    private protected Tween? _sequence;
    private protected Vector3 _startRotation;
    private protected Vector3 _startPosition;
    private protected Vector3 _startScale;
    private protected bool _initiazlized;
    private protected bool _started;

    public float FadeInDelay { set => _fadeInDelay = value; }

    public Transform? StartObject { set => _startObject = value; }

    public Vector2 StartScreenPos { set => _startScreenPos = value; }

    /// <summary>True between a start and a stop.</summary>
    public bool Started => _started;

    /// <summary>The point the hand starts from, in screen pixels, once it was started.</summary>
    public Vector3 StartPosition => _startPosition;

    protected override void Update()
    {
        if (_autoStart && !_started) StartHint();
    }

    private protected abstract void StartHint();

    private protected void Init()
    {
        _canvas = GameObject.GetComponentInParent<Canvas>();
        _startRotation = new Vector3(0f, 0f, Transform.LocalRotation);
        _startScale = Transform.LocalScale;
        SetStartAndEnd();
        _initiazlized = true;
    }

    private protected abstract void SetStartAndEnd();

    /// <summary>A point on screen: the object's place when there is one, else the screen position; then the offset, in hand sizes, with y downwards.</summary>
    private protected Vector3 Resolve(Transform? target, Vector2 screenPosition, Vector2 offset)
    {
        var point = new Vector3(screenPosition, 0f);
        if (target is not null)
        {
            if (target is RectTransform && target.GameObject.GetComponentInParent<Canvas>() is { } canvas && canvas.ToScreen(target.Position) is { } onScreen)
                point = new Vector3(onScreen, 0f);
            else if (Camera.Main is { } camera)
                point = camera.WorldToScreenPoint(target.Position) with { Z = 0f };
        }
        var size = UiRect.Rect.Size;
        var scale = _canvas?.ScaleFactor ?? 1f;
        return new Vector3(point.X + size.X * offset.X * scale, point.Y - size.Y * offset.Y * scale, 0f);
    }

    private protected virtual void ResetHand()
    {
        Transform.Position = _startPosition;
        Transform.LocalScale = _startScale;
        Transform.LocalRotation = _startRotation.Z;
        if (_image is not null) _image.Color = _image.Color with { A = 0f };
    }

    private protected void StopHint()
    {
        if (_sequence is { IsActive: true } sequence) sequence.Kill();
        _sequence = null;
        _started = false;
    }
}
