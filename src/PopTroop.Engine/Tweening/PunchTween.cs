using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Kicks a vector by <c>punch</c> and lets it swing back to where it was: <c>vibrato</c> half-swings over the
/// duration, dying away linearly. <c>elasticity</c> (0 to 1) scales the swings past the start, opposite the punch.
/// </summary>
internal sealed class PunchTween : Tween
{
    // ended recyclable tweens of this kind, for the next ones
    private static readonly Stack<PunchTween> Free = new();

    private TweenAccess<Vector3> _value;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _start;

    private PunchTween(float duration)
        : base(duration)
    {
    }

    public static PunchTween Make(TweenAccess<Vector3> value, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (Free.TryPop(out var tween)) tween.ResetForReuse(duration);
        else tween = new PunchTween(duration);
        tween._value = value;
        tween._punch = punch;
        tween._vibrato = Math.Max(1, vibrato);
        tween._elasticity = Math.Clamp(elasticity, 0f, 1f);
        tween._start = default;
        tween.EaseType = Ease.Linear;
        return tween;
    }

    /// <summary>Tops the ended tweens of this kind kept for reuse up to <paramref name="count"/>.</summary>
    internal static void KeepReady(int count)
    {
        Free.EnsureCapacity(count);
        while (Free.Count < count) Free.Push(new PunchTween(0f));
    }

    internal override object? Subject => _value.Owner;

    internal override bool CanRecycle => true;

    // its start is read anew at every start
    internal override bool CanReplay => true;

    private protected override void Store()
    {
        _value = default;
        Free.Push(this);
    }

    /// <summary>The share of the punch shown at progress <paramref name="p"/>: 0 at both ends.</summary>
    internal static float Swing(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        var wave = MathF.Sin(MathF.PI * vibrato * p);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - p);
    }

    private protected override void Startup() => _start = _value.Get();

    private protected override void Apply(float eased, float linear, int loopIndex) =>
        _value.Set(_start + _punch * Swing(eased, _vibrato, _elasticity));
}
