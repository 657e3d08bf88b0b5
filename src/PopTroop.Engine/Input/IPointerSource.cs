using System.Numerics;

namespace PopTroop.Engine;

/// <summary>Decides the primary pointer of the next frame in place of the host's mouse or touch.</summary>
public interface IPointerSource
{
    /// <summary>Where the pointer is (view pixels, origin bottom left) and whether it is down, for the frame about to run.</summary>
    (Vector2 Position, bool Held) NextPointer();
}
