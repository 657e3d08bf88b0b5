namespace PopTroop.Engine;

/// <summary>One recorded frame: the input it took and the view's size then.</summary>
/// <param name="Step">The frame's number in the recording, from 1.</param>
/// <param name="ExpectedFingerprint">Where the recorded run stood just before this frame, when a checkpoint says so.</param>
public readonly record struct ReplayFrame(int Step, Input.RawState State, int ViewWidth, int ViewHeight, uint? ExpectedFingerprint);
