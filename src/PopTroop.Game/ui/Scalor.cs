using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>A breathing loop: the object's scale swings to a factor and back without end.</summary>
public sealed class Scalor : Component
{
    internal bool _autoStart = true;
    internal float _scaleDuration = 0.3f;
    internal Vector3 _scaleFactor = new(1.2f, 1.2f, 1.2f);
    internal Ease _scaleEase = Ease.InOutSine;

    /// <summary>Seconds of one swing; set before <see cref="StartScaling"/>.</summary>
    public float ScaleDuration { set => _scaleDuration = value; }

    public Vector3 ScaleFactor { set => _scaleFactor = value; }

    protected override void Start()
    {
        if (_autoStart) StartScaling();
    }

    public void StartScaling() => Transform.ScaleTo(_scaleFactor, _scaleDuration).SetEase(_scaleEase).SetLoops(-1, LoopType.Yoyo);
}
