namespace PopTroop.Engine.Synthesis;

/// <summary>What a reload of the sound recipes changed: the new samples of changed or added clips, and the ids gone.</summary>
public sealed record SoundChanges(
    IReadOnlyDictionary<string, short[]> Sounds, IReadOnlyDictionary<string, short[]> Music,
    IReadOnlyList<string> RemovedSounds, IReadOnlyList<string> RemovedMusic)
{
    /// <summary>Why the reload could not rewrite the sound cache; null when it did or was given none.</summary>
    public string? CacheWriteProblem { get; init; }

    public bool IsEmpty => Sounds.Count + Music.Count + RemovedSounds.Count + RemovedMusic.Count == 0;
}

/// <summary>
/// The samples of every sound and piece of music of a bank. A reload renders again only the recipes that differ
/// from the bank's, so editing one sound costs one sound's rendering, and says what changed for the player to swap.
/// </summary>
public sealed class RenderedSounds
{
    private readonly Dictionary<string, short[]> _sounds;
    private readonly Dictionary<string, short[]> _music;

    /// <summary>Holds samples already rendered from <paramref name="bank"/>.</summary>
    public RenderedSounds(SoundBank bank, Dictionary<string, short[]> sounds, Dictionary<string, short[]> music)
    {
        Bank = bank;
        _sounds = sounds;
        _music = music;
    }

    public SoundBank Bank { get; private set; }

    public IReadOnlyDictionary<string, short[]> Sounds => _sounds;

    public IReadOnlyDictionary<string, short[]> Music => _music;

    /// <summary>
    /// Reads the audio folder again and takes over its recipes, rendering the changed ones, then rewrites
    /// <paramref name="cacheFile"/> (when given) so the next start reads these samples instead of rendering them.
    /// A folder with problems throws <see cref="Art.ArtContentException"/> and changes nothing.
    /// </summary>
    public SoundChanges ReloadFolder(string folder, string? cacheFile = null)
    {
        var changes = Reload(SoundBank.LoadFolder(folder));
        return cacheFile is null ? changes : changes with { CacheWriteProblem = SoundCache.Store(this, folder, cacheFile) };
    }

    public SoundChanges Reload(SoundBank next)
    {
        var sounds = new SoundBank();
        foreach (var (id, recipe) in next.Sounds)
            if (!Bank.Sounds.TryGetValue(id, out var old) || !SameSound(old, recipe)) sounds.Sounds[id] = recipe;
        foreach (var (id, recipe) in next.Music)
            if (!Bank.Music.TryGetValue(id, out var old) || !SameMusic(old, recipe)) sounds.Music[id] = recipe;
        var (soundPcm, musicPcm) = sounds.Render();
        var removedSounds = Bank.Sounds.Keys.Where(id => !next.Sounds.ContainsKey(id)).ToList();
        var removedMusic = Bank.Music.Keys.Where(id => !next.Music.ContainsKey(id)).ToList();
        foreach (var id in removedSounds) _sounds.Remove(id);
        foreach (var id in removedMusic) _music.Remove(id);
        foreach (var (id, pcm) in soundPcm) _sounds[id] = pcm;
        foreach (var (id, pcm) in musicPcm) _music[id] = pcm;
        Bank = next;
        return new SoundChanges(soundPcm, musicPcm, removedSounds, removedMusic);
    }

    // the recipes are records holding lists, whose own equality compares the lists by reference
    private static bool SameSound(SoundRecipe a, SoundRecipe b) => a.Volume == b.Volume && a.Voices.SequenceEqual(b.Voices);

    private static bool SameMusic(MusicRecipe a, MusicRecipe b) =>
        a.Tempo == b.Tempo && a.StepsPerBeat == b.StepsPerBeat && a.Steps == b.Steps && a.Volume == b.Volume &&
        a.Lines.Count == b.Lines.Count && a.Lines.Zip(b.Lines).All(p => p.First.Instrument == p.Second.Instrument && p.First.Notes.SequenceEqual(p.Second.Notes));
}
