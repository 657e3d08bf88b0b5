namespace PopTroop.Engine;

/// <summary>A replay file that cannot be read on: damaged, truncated or not a replay at all.</summary>
public sealed class ReplayFileException(string path, int step, string reason)
    : Exception(step > 0 ? $"{path}: step {step}: {reason}" : $"{path}: {reason}")
{
    /// <summary>The step (counted from 1) where reading broke; 0 when the header itself is unreadable.</summary>
    public int Step { get; } = step;
}
