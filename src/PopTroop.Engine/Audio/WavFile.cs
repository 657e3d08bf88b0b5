/*
 * Builds the complete file in memory: a fixed 44-byte header, then the samples, all little-endian;
 * empty input gives just the header.
 */
using System.Buffers.Binary;

namespace PopTroop.Engine.Synthesis;

/// <summary>Wraps mono 16-bit PCM in a RIFF WAVE file image.</summary>
public static class WavFile
{
    public static byte[] FromPcm(ReadOnlySpan<short> pcm, int sampleRate = Synthesizer.SampleRate)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts the bytes after this field, so 8 less than the file: 100 samples make 200 data
        // bytes, 236 here, 244 in all.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second at two bytes a frame; this and the frame size below must follow any
        // change of channels or bit depth.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return bytes;
    }
}
