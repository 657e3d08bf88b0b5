namespace PopTroop.Engine;

/// <summary>
/// The byte layout shared by <see cref="ReplayWriter"/> and <see cref="ReplayReader"/>. After the magic and the
/// format number the file is one deflate stream: the header's length and JSON, then one record per frame. A
/// frame's record is a flags byte telling what changed since the frame before, followed by the changed values (a moved pointer as the bits that changed);
/// a frame where nothing changed costs one byte. Control records (flag <see cref="Control"/>) carry the view
/// size, checkpoints and the end mark.
/// </summary>
internal static class ReplayCodec
{
    public static ReadOnlySpan<byte> Magic => "PTREPLAY"u8;

    public const byte FormatVersion = 1;

    /// <summary>Frames between two checkpoints; the writer flushes the file at each, so a killed run loses at most these.</summary>
    public const int CheckpointInterval = 60;

    // flags of a frame record
    public const byte PointerMoved = 1 << 0;
    public const byte PointerHeld = 1 << 1;
    public const byte PointerPressed = 1 << 2;
    public const byte KeysHeldChanged = 1 << 3;
    public const byte KeysPressed = 1 << 4;
    public const byte Typed = 1 << 5;
    public const byte Scrolled = 1 << 6;
    public const byte Control = 1 << 7;

    // kinds of a control record
    public const byte ViewSize = 1;
    public const byte Checkpoint = 2;
    public const byte End = 3;

    /// <summary>FNV-1a over the record bytes of one checkpoint interval: enough to tell a damaged stretch from a sound one.</summary>
    public static uint Hash(uint hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }

    public const uint HashSeed = 2166136261u;
}
