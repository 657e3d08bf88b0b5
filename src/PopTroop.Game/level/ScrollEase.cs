namespace PopTroop.Game;

/// <summary>The ease curves the ground's scroll between rounds may use, by their standard names.</summary>
public enum ScrollEase
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
}

public static class ScrollEaseCurves
{
    /// <summary>The eased fraction at <paramref name="t"/> from 0 to 1; 0 maps to 0 and 1 to 1 for every curve.</summary>
    public static float Evaluate(this ScrollEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            ScrollEase.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            ScrollEase.OutSine => MathF.Sin(t * MathF.PI / 2f),
            ScrollEase.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            ScrollEase.InQuad => t * t,
            ScrollEase.OutQuad => 1f - (1f - t) * (1f - t),
            ScrollEase.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            ScrollEase.InCubic => t * t * t,
            ScrollEase.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            ScrollEase.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            _ => t,
        };
    }
}
