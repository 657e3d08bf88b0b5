namespace PopTroop.Engine;

/// <summary>How a rotation tween reads its end angle (degrees about z).</summary>
public enum RotateMode
{
    /// <summary>Turns to the end angle the short way, never more than half a turn.</summary>
    Fast,

    /// <summary>Turns through every degree between the start and the end value: 720 from 0 spins twice.</summary>
    FastBeyond360,

    /// <summary>Adds the value to the world rotation.</summary>
    WorldAxisAdd,

    /// <summary>Adds the value to the local rotation.</summary>
    LocalAxisAdd,
}
