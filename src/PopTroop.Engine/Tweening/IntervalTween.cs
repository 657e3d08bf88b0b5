namespace PopTroop.Engine;

/// <summary>A tween that only lets time pass, for delayed calls.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration)
{
    private protected override void Startup()
    {
    }

    private protected override void Apply(float eased, float linear, int loopIndex)
    {
    }
}
