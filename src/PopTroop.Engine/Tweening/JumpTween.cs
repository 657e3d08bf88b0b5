using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Moves a position to an end point along the eased progress while it hops <c>numJumps</c> times, each hop a
/// parabola over an equal share of the duration that rises <c>jumpPower</c> above the straight path.
/// Only x and y hop; z follows the straight path.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly TweenAccess<Vector3> _value;
    private readonly Vector3 _end;
    private readonly float _jumpPower;
    private readonly int _numJumps;
    private Vector3 _start;

    public JumpTween(TweenAccess<Vector3> value, Vector3 end, float jumpPower, int numJumps, float duration)
        : base(duration)
    {
        _value = value;
        _end = end;
        _jumpPower = jumpPower;
        _numJumps = Math.Max(1, numJumps);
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
