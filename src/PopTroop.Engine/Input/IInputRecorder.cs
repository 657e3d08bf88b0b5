namespace PopTroop.Engine;

/// <summary>Keeps the input of every frame, in the order the frames run.</summary>
public interface IInputRecorder
{
    /// <summary>Called once per frame, before any hook of the frame runs, with the state the frame will see.</summary>
    void Record(in Input.RawState state);
}
