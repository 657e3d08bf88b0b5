namespace PopTroop.Engine;

/// <summary>A scene load or unload that finishes at the end of a later frame.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(int finishFrame, Action finish)
    {
        FinishFrame = finishFrame;
        Finish = finish;
    }

    internal int FinishFrame { get; }

    internal Action Finish { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 while running, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Finish();
        IsDone = true;
        Completed?.Invoke(this);
    }

    void IYieldInstruction.Begin() { }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
