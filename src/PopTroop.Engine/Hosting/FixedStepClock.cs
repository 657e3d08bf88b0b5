namespace PopTroop.Engine;

/// <summary>
/// Slices real elapsed time into fixed frame steps, with a cap on catch-up, so that the desktop and the tests
/// run the same frames.
/// </summary>
public sealed class FixedStepClock(float step = 1f / 60f, int maxCatchUp = 4)
{
    private double _accumulated;

    public float Step { get; } = step;

    /// <summary>How many fixed steps to run for <paramref name="elapsedSeconds"/> of real time.</summary>
    public int Advance(double elapsedSeconds)
    {
        _accumulated += Math.Max(0, elapsedSeconds);
        var steps = (int)Math.Floor(_accumulated / Step + 1e-6);
        if (steps > maxCatchUp)
        {
            // too far behind (a stall or a debugger): drop the backlog instead of spiralling
            steps = maxCatchUp;
            _accumulated = 0;
            return steps;
        }
        _accumulated -= steps * (double)Step;
        if (_accumulated < 0) _accumulated = 0;
        return steps;
    }
}
