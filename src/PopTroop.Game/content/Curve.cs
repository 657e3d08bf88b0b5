namespace PopTroop.Game.Content;

/// <summary>One key of a <see cref="Curve"/>: where it sits, its value and the slopes on either side.</summary>
/// <param name="Time">Position of the key on the curve's input axis (a level fraction for card stats).</param>
/// <param name="Value">Value of the curve at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope (value per unit of time) arriving at the key from the left.</param>
/// <param name="OutTangent">Slope (value per unit of time) leaving the key to the right.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent);

/// <summary>
/// A designer-authored float function: cubic Hermite interpolation between consecutive keys, the first
/// and last values held flat outside them. Keys are kept sorted by time; an empty curve is 0 everywhere.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A curve that holds one value for every input.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value, 0f, 0f));

    /// <summary>A straight line from (t0, v0) to (t1, v1), held flat beyond both ends.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;

        int right = 1;
        while (_keys[right].Time < time) right++;
        Keyframe a = _keys[right - 1];
        Keyframe b = _keys[right];

        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per unit of time, so they are scaled by the segment's length.
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
