/*
 * Turns a recorded run back into frames, in recorded order. The constructor checks the magic and
 * format byte and parses the header; the caller then calls TryRead until it returns false. When
 * _ready is empty, TryRead has ReadInterval gather frames in _pending and move them across at a
 * checkpoint whose hash and step count agree. Pointer, held keys and view size are stored only as
 * changes, so records must be decoded strictly in sequence. The read helpers except
 * ReadUIntUnhashed feed the running _hash, which has to equal the one ReplayWriter kept over the
 * same bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace PopTroop.Engine;

/// <summary>
/// Reads a replay file written by <see cref="ReplayWriter"/>. The frames of one checkpoint interval are handed out
/// only once the interval's checksum held, so a damaged or truncated file replays every sound interval before it
/// and then throws a <see cref="ReplayFileException"/> naming the step where it broke.
/// </summary>
public sealed class ReplayReader : IDisposable
{
    private readonly string _path;
    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly Queue<ReplayFrame> _ready = new();
    private readonly List<ReplayFrame> _pending = [];
    private readonly byte[] _scratch = new byte[8];
    /// <summary>
    /// Carried from frame to frame while the held keys stay the same. ReadKeys replaces the array
    /// instead of altering it, so frames already queued keep their own keys.
    /// </summary>
    private Key[] _keysHeld = [];
    private Vector2 _pointer;
    private (int Width, int Height) _view;
    /// <summary>
    /// Not reset after the header is read, so the first checkpoint's checksum covers the header as
    /// well as the first frames, just as in the writer.
    /// </summary>
    private uint _hash = ReplayCodec.HashSeed;
    /// <summary>
    /// Moves on by a whole interval at once, so it can be ahead of the frames the caller has taken.
    /// </summary>
    private int _verifiedSteps;
    /// <summary>
    /// The fingerprint of the last good checkpoint. It goes to the first frame of the next
    /// interval, or becomes FinalFingerprint when the end mark follows; null until a checkpoint has
    /// passed.
    /// </summary>
    private uint? _nextFingerprint;
    private bool _ended;
    private ReplayFileException? _failure;

    /// <summary>Opens the file and reads its header; throws <see cref="ReplayFileException"/> when it is not a readable replay.</summary>
    public ReplayReader(string path)
    {
        _path = path;
        try
        {
            // Sharing for writing lets a replay be opened while its recorder still holds the file
            // open for writing.
            _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path, 0, "cannot be opened: " + e.Message);
        }
        Span<byte> magic = stackalloc byte[ReplayCodec.Magic.Length + 1];
        if (_file.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic[..^1].SequenceEqual(ReplayCodec.Magic))
        {
            _file.Dispose();
            throw new ReplayFileException(path, 0, "not a PopTroop replay");
        }
        // The format byte lies before the compressed data, so another format is turned away before
        // anything is decompressed.
        if (magic[^1] != ReplayCodec.FormatVersion)
        {
            _file.Dispose();
            throw new ReplayFileException(path, 0, $"replay format {magic[^1]}, this build reads format {ReplayCodec.FormatVersion}");
        }
        _deflate = new DeflateStream(_file, CompressionMode.Decompress);
        try
        {
            var json = ReadBytes(ReadVarint());
            Header = JsonSerializer.Deserialize(json, ReplayJson.Default.ReplayHeader) ?? throw new JsonException("no header");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or JsonException)
        {
            Dispose();
            throw new ReplayFileException(path, 0, "the header is damaged or cut short");
        }
    }

    public ReplayHeader Header { get; }

    /// <summary>Where the recorded run stood after its last frame; known once <see cref="TryRead"/> returned false.</summary>
    public uint? FinalFingerprint { get; private set; }

    /// <summary>Frames read and checked so far.</summary>
    public int VerifiedSteps => _verifiedSteps;

    /// <summary>The next frame; false after the last one. Throws where the file breaks, after every sound frame before it.</summary>
    public bool TryRead(out ReplayFrame frame)
    {
        while (_ready.Count == 0 && !_ended && _failure is null)
        {
            try
            {
                ReadInterval();
            }
            catch (EndOfStreamException)
            {
                _failure = Broken($"the file breaks off here: the recording stops after step {_verifiedSteps}");
            }
            catch (InvalidDataException)
            {
                _failure = Broken("the compressed data is damaged");
            }
        }
        // Queued frames go out before a stored failure is thrown. The failure stays set, so each
        // later call throws it again.
        if (_ready.TryDequeue(out frame)) return true;
        if (_failure is not null) throw _failure;
        return false;
    }

    /// <summary>
    /// Names the first step not yet verified: with 300 steps verified, the break is reported at
    /// step 301, wherever in the interval the damage lies.
    /// </summary>
    private ReplayFileException Broken(string reason) => new(_path, _verifiedSteps + 1, reason);

    /// <summary>Decodes records up to the next checkpoint, checks them, and makes their frames ready.</summary>
    private void ReadInterval()
    {
        _pending.Clear();
        while (true)
        {
            var flags = ReadByte();
            if ((flags & ReplayCodec.Control) == 0)
            {
                _pending.Add(ReadFrame(flags));
                continue;
            }
            var kind = ReadByte();
            switch (kind)
            {
                case ReplayCodec.ViewSize:
                    _view = (ReadVarint(), ReadVarint());
                    break;
                case ReplayCodec.Checkpoint:
                    var steps = ReadVarint();
                    var fingerprint = ReadUInt();
                    // Taken after the step count and fingerprint are read, because the writer's
                    // hash includes both but not the stored hash itself.
                    var expected = _hash;
                    var stored = ReadUIntUnhashed();
                    if (stored != expected || steps != _verifiedSteps + _pending.Count)
                    {
                        _failure = Broken($"damaged: the steps after step {_verifiedSteps} do not match their checksum");
                        return;
                    }
                    _hash = ReplayCodec.HashSeed;
                    for (var i = 0; i < _pending.Count; i++)
                        _ready.Enqueue(i == 0 ? _pending[i] with { ExpectedFingerprint = _nextFingerprint } : _pending[i]);
                    _verifiedSteps = steps;
                    _nextFingerprint = fingerprint;
                    // A checkpoint without frames, as a run of zero steps writes on disposal,
                    // yields nothing to hand out, so reading goes on to the next record.
                    if (_pending.Count > 0) return;
                    break;
                case ReplayCodec.End:
                    var total = ReadVarint();
                    // The writer puts a checkpoint directly before the end mark, so frames still
                    // pending here mean that checkpoint is missing.
                    if (_pending.Count > 0 || total != _verifiedSteps)
                    {
                        _failure = Broken($"damaged: the end mark says {total} steps");
                        return;
                    }
                    _ended = true;
                    FinalFingerprint = _nextFingerprint;
                    return;
                default:
                    _failure = Broken($"damaged: unknown record {kind}");
                    return;
            }
        }
    }

    /// <summary>
    /// The optional fields follow in a fixed sequence: pointer, held keys, pressed keys, text,
    /// scroll. Reading them in another sequence than Record writes them would misread the rest of
    /// the stream.
    /// </summary>
    private ReplayFrame ReadFrame(byte flags)
    {
        if ((flags & ReplayCodec.PointerMoved) != 0)
        {
            // The file holds the old bits XOR the new, so XOR with the last position restores the
            // exact float. Both sides start from (0, 0).
            var x = BitConverter.SingleToUInt32Bits(_pointer.X) ^ ReadUInt();
            var y = BitConverter.SingleToUInt32Bits(_pointer.Y) ^ ReadUInt();
            _pointer = new Vector2(BitConverter.UInt32BitsToSingle(x), BitConverter.UInt32BitsToSingle(y));
        }
        if ((flags & ReplayCodec.KeysHeldChanged) != 0) _keysHeld = ReadKeys();
        var pressed = (flags & ReplayCodec.KeysPressed) != 0 ? ReadKeys() : [];
        var typed = (flags & ReplayCodec.Typed) != 0 ? Encoding.UTF8.GetString(ReadBytes(ReadVarint())) : "";
        var scroll = (flags & ReplayCodec.Scrolled) != 0 ? ReadFloat() : 0f;
        var state = new Input.RawState(_pointer, (flags & ReplayCodec.PointerHeld) != 0, (flags & ReplayCodec.PointerPressed) != 0,
            _keysHeld, pressed, typed, scroll);
        // The frame is not in _pending yet, hence the + 1: with 300 steps verified and 2 pending,
        // this is step 303.
        return new ReplayFrame(_verifiedSteps + _pending.Count + 1, state, _view.Width, _view.Height, null);
    }

    private Key[] ReadKeys()
    {
        var count = ReadByte();
        if (count == 0) return [];
        var keys = new Key[count];
        for (var i = 0; i < count; i++)
        {
            var k = ReadByte();
            if (!Enum.IsDefined((Key)k)) throw new InvalidDataException("unknown key");
            keys[i] = (Key)k;
        }
        return keys;
    }

    private byte ReadByte()
    {
        var b = _deflate.ReadByte();
        if (b < 0) throw new EndOfStreamException();
        _scratch[0] = (byte)b;
        // The writer hashes a multi-byte number in one call while this hashes byte by byte, so
        // ReplayCodec.Hash must give the same result however the bytes are split.
        _hash = ReplayCodec.Hash(_hash, _scratch.AsSpan(0, 1));
        return (byte)b;
    }

    private byte[] ReadBytes(int count)
    {
        // a damaged length must not make the reader ask for gigabytes
        if (count < 0 || count > 16 << 20) throw new InvalidDataException("implausible length");
        var bytes = new byte[count];
        _deflate.ReadExactly(bytes);
        _hash = ReplayCodec.Hash(_hash, bytes);
        return bytes;
    }

    private float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(4));

    private uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(ReadBytes(4));

    /// <summary>
    /// Reads the stored checksum, which the writer sends past its own hash; hashing it here would
    /// put the two sides out of step.
    /// </summary>
    private uint ReadUIntUnhashed()
    {
        _deflate.ReadExactly(_scratch.AsSpan(0, 4));
        return BinaryPrimitives.ReadUInt32LittleEndian(_scratch);
    }

    /// <summary>
    /// Seven bits per byte, lowest group first, with the top bit set while more follow: 0xAC 0x02
    /// gives 44 + (2 &lt;&lt; 7) = 300. Five bytes are the limit, and the fifth can reach the sign
    /// bit, which is why ReadBytes also refuses negative counts.
    /// </summary>
    private int ReadVarint()
    {
        var result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            result |= (b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        throw new InvalidDataException("overlong number");
    }

    public void Dispose()
    {
        // This closes the file beneath as well; the second Dispose then does nothing.
        _deflate?.Dispose();
        _file.Dispose();
    }
}
