using System.Runtime.InteropServices;

namespace PopTroop.Engine.Synthesis;

/// <summary>
/// The rendered PCM of the sound and music recipes kept in a cache file between runs: a start that finds the
/// samples of exactly these recipes, rendered by this version of the synthesiser, reads them instead of
/// rendering again. Anything else (no file, other recipes, another build, a damaged file) is rendered afresh and
/// the file rewritten.
/// </summary>
public static class SoundCache
{
    public const string FileName = "sounds.cache";

    private const string SoundPrefix = "sound:";
    private const string MusicPrefix = "music:";

    // any change to the engine's code makes another module id, so samples of an older synthesiser are never used
    private static readonly string Generator = $"sounds {typeof(Synthesizer).Assembly.ManifestModule.ModuleVersionId} {BitConverter.IsLittleEndian}";

    /// <summary>
    /// The samples of every sound and piece of <paramref name="bank"/> (read from <paramref name="audioFolder"/>), by id
    /// in the bank's order, from <paramref name="cacheFile"/> when it holds them, else rendered.
    /// </summary>
    public static (Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music, CacheOutcome Outcome) Render(SoundBank bank, string audioFolder, string cacheFile)
    {
        var key = AssetCacheFile.Key(Generator, audioFolder, SoundBank.FilePattern);
        var (entries, reason) = AssetCacheFile.Read(cacheFile, key);
        if (entries is not null && FromEntries(bank, entries) is { } cached) return (cached.Sounds, cached.Music, CacheOutcome.Hit);
        var (sounds, music) = bank.Render();
        var outcome = new CacheOutcome(false, entries is null ? reason : AssetCacheFile.Damaged);
        return (sounds, music, outcome with { WriteProblem = Write(cacheFile, key, bank, sounds, music) });
    }

    /// <summary>
    /// Writes the samples a reload left in <paramref name="rendered"/> for the recipes now in <paramref name="audioFolder"/>,
    /// as a start that rendered them all would; null when written, else why it could not be.
    /// </summary>
    public static string? Store(RenderedSounds rendered, string audioFolder, string cacheFile) =>
        Write(cacheFile, AssetCacheFile.Key(Generator, audioFolder, SoundBank.FilePattern), rendered.Bank, rendered.Sounds, rendered.Music);

    // in the bank's order, so a file written after a reload is the one a fresh start writes
    private static string? Write(string cacheFile, byte[] key, SoundBank bank, IReadOnlyDictionary<string, short[]> sounds, IReadOnlyDictionary<string, short[]> music)
    {
        try
        {
            AssetCacheFile.Write(cacheFile, key,
                [.. bank.Sounds.Keys.Select(id => (SoundPrefix + id, Bytes(sounds[id]))), .. bank.Music.Keys.Select(id => (MusicPrefix + id, Bytes(music[id])))]);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static byte[] Bytes(short[] pcm) => MemoryMarshal.AsBytes(pcm.AsSpan()).ToArray();

    /// <summary>The cached samples when the file holds whole samples for each sound and piece of the bank and nothing else.</summary>
    private static (Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music)? FromEntries(SoundBank bank, Dictionary<string, byte[]> entries)
    {
        if (entries.Count != bank.Sounds.Count + bank.Music.Count) return null;
        var sounds = Samples(bank.Sounds.Keys, SoundPrefix, entries);
        var music = Samples(bank.Music.Keys, MusicPrefix, entries);
        return sounds is null || music is null ? null : (sounds, music);
    }

    private static Dictionary<string, short[]>? Samples(IEnumerable<string> ids, string prefix, Dictionary<string, byte[]> entries)
    {
        var result = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            if (!entries.TryGetValue(prefix + id, out var bytes) || bytes.Length == 0 || bytes.Length % sizeof(short) != 0) return null;
            result[id] = MemoryMarshal.Cast<byte, short>(bytes).ToArray();
        }
        return result;
    }
}
