namespace PopTroop.Engine;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input snapshots, UI pointer events.</summary>
    Input,

    /// <summary>After Start hooks, before Update: physics steps and trigger callbacks.</summary>
    Physics,

    /// <summary>After Update and the step routines: tweens.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate: layout, camera follow-ups, render preparation.</summary>
    Late,
}

/// <summary>An engine service ticked once per frame in its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Sorts systems within a phase, lowest first.</summary>
    int Order => 0;

    void Tick();
}
