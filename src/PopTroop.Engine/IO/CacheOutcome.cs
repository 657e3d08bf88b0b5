namespace PopTroop.Engine;

/// <summary>What a start made of a cache of generated assets: read it, or made the assets afresh and why; and whether a fresh cache could not be written.</summary>
public sealed record CacheOutcome(bool Used, string Reason, string? WriteProblem = null)
{
    public static CacheOutcome Hit { get; } = new(true, "");

    /// <summary>"from the cache", or "rebuilt (reason)".</summary>
    public string Describe() => Used ? "from the cache" : $"rebuilt ({Reason})";
}
