using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Moves a position to an end point along the eased progress while it hops <c>numJumps</c> times, each hop a
/// parabola over an equal share of the duration that rises <c>jumpPower</c> above the straight path.
/// Only x and y hop; z follows the straight path.
/// </summary>
internal sealed class JumpTween : Tween
{
    // ended recyclable tweens of this kind, for the next ones
    private static readonly Stack<JumpTween> Free = new();

    private TweenAccess<Vector3> _value;
    private Vector3 _end;
    private float _jumpPower;
    private int _numJumps;
    private Vector3 _start;

    private JumpTween(float duration)
        : base(duration)
    {
    }

    public static JumpTween Make(TweenAccess<Vector3> value, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        if (Free.TryPop(out var tween)) tween.ResetForReuse(duration);
        else tween = new JumpTween(duration);
        tween._value = value;
        tween._end = end;
        tween._jumpPower = jumpPower;
        tween._numJumps = Math.Max(1, numJumps);
        tween._start = default;
        return tween;
    }

    /// <summary>Tops the ended tweens of this kind kept for reuse up to <paramref name="count"/>.</summary>
    internal static void KeepReady(int count)
    {
        Free.EnsureCapacity(count);
        while (Free.Count < count) Free.Push(new JumpTween(0f));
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

    /// <summary>Height of the hops at linear progress <paramref name="p"/>, from 0 to 1 and back within each hop.</summary>
    internal static float Hop(float p, int numJumps)
    {
        var s = Math.Clamp(p, 0f, 1f) * numJumps;
        var f = s - MathF.Floor(s);
        return 4f * f * (1f - f);
    }

    private protected override void Startup() => _start = _value.Get();

    private protected override void Apply(float eased, float linear, int loopIndex)
    {
        var end = IsRelative ? _start + _end : _end;
        var p = _start + (end - _start) * eased;
        // hops run on linear time, as under constant gravity; the ease shapes only the travel
        p.Y += _jumpPower * Hop(linear, _numJumps);
        _value.Set(p);
    }
}
