/*
 * Checks the asset cache file by writing known entries, spoiling the bytes in chosen ways and
 * reading the file back. Read gives either the entries or null with a reason, and both are
 * compared. The helpers at the end find and overwrite length fields by the file's byte layout and
 * renew the digest, so they must change together with the format.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace PopTroop.Engine.Tests.IO;

/// <summary>The cache file of generated assets: what goes in comes out, and no broken or foreign file is ever taken for one.</summary>
public sealed class AssetCacheFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("asset-cache");
    private readonly byte[] _key = SHA256.HashData("recipes"u8);

    private static readonly (string Name, byte[] Data)[] Entries =
    [
        ("empty", []),
        ("zeros", new byte[5000]),
        ("counting", [.. Enumerable.Range(0, 3001).Select(i => (byte)(i * 7))]),
        ("héllo", "unicode names survive"u8.ToArray()),
    ];

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void Entries_come_back_as_written_and_a_later_write_replaces_them()
    {
        // The folder "sub" does not exist yet, so Write has to create it.
        var path = PathOf("sub/a.cache");
        AssetCacheFile.Write(path, _key, Entries);
        var (read, _) = AssetCacheFile.Read(path, _key);
        Assert.NotNull(read);
        Assert.Equal(Entries.Length, read.Count);
        foreach (var (name, data) in Entries) Assert.Equal(data, read[name]);

        AssetCacheFile.Write(path, _key, [("only", [1, 2, 3])]);
        Assert.Equal(["only"], AssetCacheFile.Read(path, _key).Entries!.Keys);
        // No other file may remain beside the cache after two writes.
        Assert.Equal(["a.cache"], Directory.GetFiles(PathOf("sub")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below; one without it would leave the
    /// file good, and the test would fail because entries come back.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "missing", AssetCacheFile.Missing },
        { "empty", AssetCacheFile.Damaged },
        { "cut after the header", AssetCacheFile.Damaged },
        { "cut one byte short", AssetCacheFile.Damaged },
        { "one byte flipped in an entry", AssetCacheFile.Damaged },
        { "one byte flipped in the digest", AssetCacheFile.Damaged },
        { "a text file", AssetCacheFile.Damaged },
        { "another key", AssetCacheFile.Stale },
        { "lengths past the end under a matching digest", AssetCacheFile.Damaged },
        { "an entry that inflates short under a matching digest", AssetCacheFile.Damaged },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_or_foreign_file_reads_as_absent_with_the_reason(string spoil, string reason)
    {
        var path = PathOf("a.cache");
        AssetCacheFile.Write(path, _key, Entries);
        var good = File.ReadAllBytes(path);
        switch (spoil)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // 48 bytes are the 44 of the header and the 4 of the first name's length, so the cut
            // falls just before the name.
            case "cut after the header": File.WriteAllBytes(path, good[..48]); break;
            case "cut one byte short": File.WriteAllBytes(path, good[..^1]); break;
            case "one byte flipped in an entry": File.WriteAllBytes(path, Flip(good, good.Length / 2)); break;
            case "one byte flipped in the digest": File.WriteAllBytes(path, Flip(good, good.Length - 1)); break;
            case "a text file": File.WriteAllText(path, "{ \"sprites\": {} }"); break;
            // The file is whole but was written under another key, hence Stale and not Damaged.
            case "another key": AssetCacheFile.Write(path, SHA256.HashData("other recipes"u8), Entries); break;
            // the digest only proves the file is whole, not that its writer meant well: the lengths are checked too
            case "lengths past the end under a matching digest": File.WriteAllBytes(path, Redigest(SetInt(good, FirstEntryLengthAt(good), int.MaxValue - 8))); break;
            // Claims 5001 raw bytes, one more than the longest entry holds, so the data inflates
            // to less than promised.
            case "an entry that inflates short under a matching digest": File.WriteAllBytes(path, Redigest(SetInt(good, FirstEntryRawLengthAt(good), 5001))); break;
        }

        var (entries, why) = AssetCacheFile.Read(path, _key);

        Assert.Null(entries);
        Assert.Equal(reason, why);
    }

    [Fact]
    public void The_key_changes_with_any_recipe_file_and_with_the_generator_but_not_with_other_files()
    {
        var folder = Directory.CreateDirectory(PathOf("recipes")).FullName;
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        var first = AssetCacheFile.Key("gen 1", folder, "*.json");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a recipe");
        Assert.Equal(first, AssetCacheFile.Key("gen 1", folder, "*.json"));

        Assert.NotEqual(first, AssetCacheFile.Key("gen 2", folder, "*.json"));
        File.WriteAllText(Path.Combine(folder, "a.json"), "{ }");
        Assert.NotEqual(first, AssetCacheFile.Key("gen 1", folder, "*.json"));
        // Puts the first content back, so that the next difference can come only from b.json; as
        // that file is empty, its mere presence has to change the key.
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "b.json"), "");
        Assert.NotEqual(first, AssetCacheFile.Key("gen 1", folder, "*.json"));
    }

    /// <summary>
    /// Works on a copy, and the XOR with a nonzero value guarantees that the byte really changes.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    // header: 7 magic bytes, the format byte, the 32-byte key, the entry count; then the first entry's name length
    private const int FirstEntryAt = 7 + 1 + 32 + 4;

    /// <summary>
    /// Skips the name length and the name itself: a name of 5 bytes puts the raw length at 44 + 4 +
    /// 5 = 53, and the stored length follows at 57.
    /// </summary>
    private static int FirstEntryRawLengthAt(byte[] file) => FirstEntryAt + 4 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(FirstEntryAt));

    private static int FirstEntryLengthAt(byte[] file) => FirstEntryRawLengthAt(file) + 4;

    private static byte[] SetInt(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// Recomputes the SHA-256 over all but the last 32 bytes and writes it there, so that a changed
    /// length gets past the digest check and meets the length checks. It changes the given array in
    /// place, so callers pass the copy made by SetInt.
    /// </summary>
    private static byte[] Redigest(byte[] file)
    {
        SHA256.HashData(file.AsSpan(0, file.Length - 32)).CopyTo(file, file.Length - 32);
        return file;
    }
}
