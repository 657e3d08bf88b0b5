using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace PopTroop.Engine;

/// <summary>
/// Writes a replay file as the run goes: the header at once, then every frame's input as the frame takes it.
/// Every <see cref="ReplayCodec.CheckpointInterval"/> frames it writes a checkpoint and flushes the file, so a run
/// that dies leaves a replay up to its last checkpoint; disposing writes the last checkpoint and the end mark.
/// </summary>
public sealed class ReplayWriter : IInputRecorder, IDisposable
{
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly byte[] _scratch = new byte[16];
    private readonly List<Key> _lastKeysHeld = [];
    private uint _hash = ReplayCodec.HashSeed;
    private int _steps;
    private Vector2 _lastPointer;
    private (int Width, int Height) _lastView;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file and writes the header; throws IOException when the file cannot be made.</summary>
    public ReplayWriter(string path, ReplayHeader header)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(ReplayCodec.Magic);
        _file.WriteByte(ReplayCodec.FormatVersion);
        _deflate = new DeflateStream(_file, CompressionLevel.Optimal, leaveOpen: true);
        var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayJson.Default.ReplayHeader);
        WriteVarint(json.Length);
        Write(json);
        Flush();
    }

    /// <summary>Frames between two checkpoints, each of which flushes the file.</summary>
    public const int CheckpointInterval = ReplayCodec.CheckpointInterval;

    /// <summary>Frames recorded so far.</summary>
    public int Steps => _steps;

    public void Record(in Input.RawState state)
    {
        if (_disposed) return;
        if (_steps > 0 && _steps % ReplayCodec.CheckpointInterval == 0) WriteCheckpoint();
        var view = (Screen.Width, Screen.Height);
        if (view != _lastView)
        {
            WriteByte(ReplayCodec.Control);
            WriteByte(ReplayCodec.ViewSize);
            WriteVarint(view.Width);
            WriteVarint(view.Height);
            _lastView = view;
        }

        byte flags = 0;
        var moved = !SameBits(state.PointerPosition, _lastPointer);
        if (moved) flags |= ReplayCodec.PointerMoved;
        if (state.PointerHeld) flags |= ReplayCodec.PointerHeld;
        if (state.PointerPressedSinceLastFrame) flags |= ReplayCodec.PointerPressed;
        var keysChanged = !_lastKeysHeld.SequenceEqual(state.KeysHeld);
        if (keysChanged) flags |= ReplayCodec.KeysHeldChanged;
        if (state.KeysPressedSinceLastFrame.Count > 0) flags |= ReplayCodec.KeysPressed;
        if (state.TypedText.Length > 0) flags |= ReplayCodec.Typed;
        if (BitConverter.SingleToInt32Bits(state.Scroll) != 0) flags |= ReplayCodec.Scrolled;
        WriteByte(flags);
        if (moved)
        {
            // the bits that changed: a pointer that moves a little keeps its high bytes, which then compress away
            WriteUInt(Bits(state.PointerPosition.X) ^ Bits(_lastPointer.X));
            WriteUInt(Bits(state.PointerPosition.Y) ^ Bits(_lastPointer.Y));
            _lastPointer = state.PointerPosition;
        }
        if (keysChanged)
        {
            WriteKeys(state.KeysHeld);
            _lastKeysHeld.Clear();
            _lastKeysHeld.AddRange(state.KeysHeld);
        }
        if (state.KeysPressedSinceLastFrame.Count > 0) WriteKeys(state.KeysPressedSinceLastFrame);
        if (state.TypedText.Length > 0)
        {
            var text = Encoding.UTF8.GetBytes(state.TypedText);
            WriteVarint(text.Length);
            Write(text);
        }
        if ((flags & ReplayCodec.Scrolled) != 0) WriteFloat(state.Scroll);
        _steps++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            WriteCheckpoint();
            WriteByte(ReplayCodec.Control);
            WriteByte(ReplayCodec.End);
            WriteVarint(_steps);
            _deflate.Dispose();
            _file.Flush(flushToDisk: true);
        }
        finally
        {
            _file.Dispose();
        }
    }

    /// <summary>The steps so far, where the run stands, and the checksum of everything since the last checkpoint.</summary>
    private void WriteCheckpoint()
    {
        WriteByte(ReplayCodec.Control);
        WriteByte(ReplayCodec.Checkpoint);
        WriteVarint(_steps);
        WriteUInt(RunFingerprint.Current());
        var hash = _hash;
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, hash);
        _deflate.Write(_scratch, 0, 4);
        _hash = ReplayCodec.HashSeed;
        Flush();
    }

    private void Flush()
    {
        // a sync flush: everything written so far becomes decodable from the file alone
        _deflate.Flush();
        _file.Flush();
    }

    private void WriteKeys(IReadOnlyCollection<Key> keys)
    {
        WriteByte((byte)keys.Count);
        foreach (var k in keys) WriteByte((byte)k);
    }

    private static bool SameBits(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private void WriteFloat(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_scratch, value);
        Write(_scratch.AsSpan(0, 4));
    }

    private void WriteUInt(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, value);
        Write(_scratch.AsSpan(0, 4));
    }

    private void WriteVarint(int value)
    {
        var v = (uint)value;
        var n = 0;
        while (v >= 0x80)
        {
            _scratch[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _scratch[n++] = (byte)v;
        Write(_scratch.AsSpan(0, n));
    }

    private void WriteByte(byte value)
    {
        _scratch[0] = value;
        Write(_scratch.AsSpan(0, 1));
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        _hash = ReplayCodec.Hash(_hash, bytes);
        _deflate.Write(bytes);
    }
}
