using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// Shakes a position in the x-y plane through random points that shrink to nothing by the end, then rests where it
/// started. About <c>vibrato</c> points a second; each turns from the reverse of the last by up to
/// <c>randomness</c> degrees either way. The points are drawn from <see cref="GameRandom"/> when the shake is made.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly TweenAccess<Vector3> _value;
    private readonly Vector2[] _points;
    private Vector3 _start;

    public ShakeTween(TweenAccess<Vector3> value, float duration, float strength, int vibrato, float randomness)
        : base(duration)
    {
        _value = value;
        EaseType = Ease.Linear;
        var segments = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(duration, 0f)));
        _points = new Vector2[segments + 1];
        var angle = GameRandom.Range(0f, 360f);
        for (var i = 1; i < segments; i++)
        {
            var size = strength * (1f - (float)i / segments);
            _points[i] = MathUtil.Rotate(new Vector2(size, 0f), angle);
            angle += 180f + GameRandom.Range(-randomness, randomness);
        }
    }

    private protected override void Startup() => _start = _value.Get();

    private protected override void Apply(float eased, float linear, int loopIndex)
    {
        var s = Math.Clamp(eased, 0f, 1f) * (_points.Length - 1);
        var i = Math.Min((int)s, _points.Length - 2);
        var offset = Vector2.Lerp(_points[i], _points[i + 1], s - i);
        _value.Set(new Vector3(_start.X + offset.X, _start.Y + offset.Y, _start.Z));
    }
}
