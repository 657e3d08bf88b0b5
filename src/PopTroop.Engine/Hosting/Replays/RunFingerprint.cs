namespace PopTroop.Engine;

/// <summary>
/// A small digest of where a run stands: the random source's state and the game clock. Two runs fed the same
/// input share it frame by frame; the first frame where they part is where a replay stopped repeating its recording.
/// </summary>
public static class RunFingerprint
{
    public static uint Current()
    {
        var (x, y, z, w) = GameRandom.State;
        var time = BitConverter.DoubleToInt64Bits(Time.GameTimeAsDouble);
        Span<byte> bytes = stackalloc byte[24];
        BitConverter.TryWriteBytes(bytes, x);
        BitConverter.TryWriteBytes(bytes[4..], y);
        BitConverter.TryWriteBytes(bytes[8..], z);
        BitConverter.TryWriteBytes(bytes[12..], w);
        BitConverter.TryWriteBytes(bytes[16..], time);
        return ReplayCodec.Hash(ReplayCodec.HashSeed, bytes);
    }
}
