using PopTroop.Engine;

namespace PopTroop.Desktop.Replays;

/// <summary>
/// Hands a host the recorded frames one by one, setting the view's recorded size for each, and watches that the
/// run keeps to its recording. A broken file or a run that parts from its recording ends the replay with an error.
/// </summary>
internal sealed class ReplayPlayback(ReplayReader reader)
{
    private string? _failure;

    /// <summary>The next frame's input, with the view already sized for it; false at the end or where the replay fails.</summary>
    public bool TryNext(out Input.RawState state)
    {
        state = default;
        if (_failure is not null) return false;
        ReplayFrame frame;
        try
        {
            if (!reader.TryRead(out frame))
            {
                if (reader.FinalFingerprint is { } last && last != RunFingerprint.Current())
                    _failure = $"the run parted from its recording during its last {ReplayWriter.CheckpointInterval} steps";
                return false;
            }
        }
        catch (ReplayFileException e)
        {
            _failure = e.Message;
            return false;
        }
        if (frame.ExpectedFingerprint is { } expected && expected != RunFingerprint.Current())
        {
            _failure = $"the run parted from its recording before step {frame.Step}";
            return false;
        }
        Screen.SetSize(frame.ViewWidth, frame.ViewHeight);
        state = frame.State;
        return true;
    }

    /// <summary>Exit code of the replay: 0 when it ran to its end or the run quit, 1 with the reason logged otherwise.</summary>
    public int Finish()
    {
        if (_failure is null) return 0;
        Log.Error("Replay failed: " + _failure);
        return 1;
    }
}
