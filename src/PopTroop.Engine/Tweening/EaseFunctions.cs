namespace PopTroop.Engine;

/// <summary>
/// Maps linear progress t in [0, 1] to eased progress. Every ease gives 0 at t = 0 and 1 at t = 1, except the
/// Flash family with an even number of swings, which ends back at 0. Back and Elastic leave [0, 1] in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>The usual Back overshoot: about a 10% pass beyond the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = MathF.Tau / 3f;
    private const float ElasticPeriodInOut = MathF.Tau / 4.5f;
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// Eased progress for <paramref name="t"/>, clamped to [0, 1] first. The Back eases use
    /// <paramref name="overshoot"/> as their pull; the Flash eases round it to a whole number of swings (at least 1).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (1f + MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t))) / 2f;
            case Ease.InBack: return InBack(t, overshoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshoot);
            case Ease.InOutBack:
            {
                // the classic in-out form widens the pull so each half looks like its one-sided ease
                var s = overshoot * 1.525f;
                return t < 0.5f ? InBack(2f * t, s) / 2f : 1f - InBack(2f - 2f * t, s) / 2f;
            }
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
            {
                if (t == 0f || t == 1f) return t;
                var wave = MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut);
                return t < 0.5f
                    ? -MathF.Pow(2f, 20f * t - 10f) * wave / 2f
                    : MathF.Pow(2f, 10f - 20f * t) * wave / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, overshoot);
            case Ease.InFlash: return Flash(In(t, 2), overshoot);
            case Ease.OutFlash: return Flash(Out(t, 2), overshoot);
            case Ease.InOutFlash: return Flash(InOut(t, 2), overshoot);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>Reads an ease by its name ("OutBack"); throws a <see cref="FormatException"/> naming the valid ones.</summary>
    public static Ease Parse(string name)
    {
        if (TryParse(name, out var ease)) return ease;
        throw new FormatException($"Unknown ease '{name}'; expected one of: {string.Join(", ", Enum.GetNames<Ease>())}.");
    }

    /// <summary>Reads an ease by its exact name; digits and unknown names are refused.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        // the enum parser also takes numbers, spaces and comma lists; a name is letters only
        if (string.IsNullOrEmpty(name) || !name.All(char.IsAsciiLetter)) return false;
        return Enum.TryParse(name, ignoreCase: false, out ease);
    }

    private static float In(float t, int power) => Pow(t, power);

    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f * t, power) / 2f : 1f - Pow(2f - 2f * t, power) / 2f;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan) return BounceScale * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }

    // a triangle wave: swing k rises from 0 to 1 when k is even and falls back when it is odd
    private static float Flash(float t, float swings)
    {
        var n = Math.Max(1, (int)MathF.Round(swings));
        var phase = t * n;
        var k = (int)MathF.Floor(phase);
        var f = phase - k;
        return (k & 1) == 0 ? f : 1f - f;
    }

    private static float Pow(float x, int power)
    {
        var r = x;
        for (var i = 1; i < power; i++) r *= x;
        return r;
    }
}
