/*
 * Renders recipe folders through SoundCache.Render and RenderedSounds.ReloadFolder, using real
 * files in a temporary folder, and compares the samples, the reported outcome and the bytes of the
 * cache file. Within a test the order of calls matters, because a render leaves behind the cache
 * file that the next one finds. The tests start from an absent cache, an up-to-date one, one
 * written for other recipes, and a path that cannot be written. xUnit builds a new instance per
 * test, so each has its own folder, deleted in Dispose.
 */
using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>The rendered sounds kept between runs: a start with the cache plays exactly the samples a start without it renders.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("sound-cache");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The first two tests never create the "cache" subfolder, so they also rely on the write
    /// creating it.
    /// </summary>
    private string CacheFile => Path.Combine(_dir.FullName, "cache", SoundCache.FileName);

    [Fact]
    public void The_shipped_sounds_read_from_the_cache_equal_the_sounds_rendered_fresh_and_a_changed_recipe_misses()
    {
        var shipped = Path.Combine(RepoPaths.Content, "audio");
        var bank = SoundBank.LoadFolder(shipped);
        // Rendered without the cache, this is the reference both runs are held against.
        var (sounds, music) = bank.Render();

        var cold = SoundCache.Render(bank, shipped, CacheFile);
        var warm = SoundCache.Render(bank, shipped, CacheFile);

        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Missing), cold.Outcome);
        Assert.Equal(CacheOutcome.Hit, warm.Outcome);
        foreach (var run in new[] { cold, warm })
        {
            // The keys are compared first because the loops below only look up ids of the
            // reference and would miss an extra sound.
            Assert.Equal(sounds.Keys, run.Sounds.Keys);
            Assert.Equal(music.Keys, run.Music.Keys);
            foreach (var (id, pcm) in sounds) Assert.Equal(pcm, run.Sounds[id]);
            foreach (var (id, pcm) in music) Assert.Equal(pcm, run.Music[id]);
        }

        var edited = Directory.CreateDirectory(Path.Combine(_dir.FullName, "audio")).FullName;
        foreach (var file in Directory.GetFiles(shipped, SoundBank.FilePattern)) File.Copy(file, Path.Combine(edited, Path.GetFileName(file)));
        var sfx = Path.Combine(edited, "sfx.json");
        // Puts a zero after the decimal point, so 0.25 becomes 0.025. It matches only durations
        // under one second written with one space after the colon; with no match the recipes would
        // stay the same and the test would fail.
        File.WriteAllText(sfx, File.ReadAllText(sfx).Replace("\"duration\": 0.", "\"duration\": 0.0", StringComparison.Ordinal));
        var editedBank = SoundBank.LoadFolder(edited);

        // The cache file still holds the shipped recipes' sounds, so the outcome must be Stale,
        // not Missing.
        var changed = SoundCache.Render(editedBank, edited, CacheFile);

        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Stale), changed.Outcome);
        var (freshSounds, _) = editedBank.Render();
        foreach (var (id, pcm) in freshSounds) Assert.Equal(pcm, changed.Sounds[id]);
    }

    [Fact]
    public void A_reload_rewrites_the_cache_with_the_file_a_fresh_start_of_the_edited_recipes_writes()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "audio")).FullName;
        var shipped = Path.Combine(RepoPaths.Content, "audio");
        foreach (var file in Directory.GetFiles(shipped, SoundBank.FilePattern)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var bank = SoundBank.LoadFolder(folder);
        var start = SoundCache.Render(bank, folder, CacheFile);
        var rendered = new RenderedSounds(bank, start.Sounds, start.Music);
        var sfx = Path.Combine(folder, "sfx.json");
        File.WriteAllText(sfx, File.ReadAllText(sfx).Replace("\"duration\": 0.", "\"duration\": 0.0", StringComparison.Ordinal));

        var changes = rendered.ReloadFolder(folder, CacheFile);

        Assert.NotEmpty(changes.Sounds);
        Assert.Null(changes.CacheWriteProblem);
        // Read now, before the render below and the delete can touch the file.
        var reloaded = File.ReadAllBytes(CacheFile);
        var next = SoundCache.Render(SoundBank.LoadFolder(folder), folder, CacheFile);
        Assert.Equal(CacheOutcome.Hit, next.Outcome);
        foreach (var (id, pcm) in changes.Sounds) Assert.Equal(pcm, next.Sounds[id]);
        // Without this delete the next render would hit, and the reload's file would be compared
        // with itself.
        File.Delete(CacheFile);
        SoundCache.Render(SoundBank.LoadFolder(folder), folder, CacheFile);
        Assert.Equal(File.ReadAllBytes(CacheFile), reloaded);
    }

    [Fact]
    public void A_reload_that_cannot_write_the_cache_says_why_and_keeps_its_new_samples()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "audio")).FullName;
        File.WriteAllText(Path.Combine(folder, "sounds.json"), """{ "sounds": { "Pop": { "wave": "square", "note": "C5", "duration": 0.05 } } }""");
        var bank = SoundBank.LoadFolder(folder);
        var (sounds, music) = bank.Render();
        var rendered = new RenderedSounds(bank, sounds, music);
        // Only the note changes, so the reload has new samples to hand over and a reason to write
        // the cache.
        File.WriteAllText(Path.Combine(folder, "sounds.json"), """{ "sounds": { "Pop": { "wave": "square", "note": "G5", "duration": 0.05 } } }""");
        // a folder where the cache file should be: the write fails as on a full or read-only disk
        Directory.CreateDirectory(CacheFile);

        var changes = rendered.ReloadFolder(folder, CacheFile);

        Assert.NotNull(changes.CacheWriteProblem);
        Assert.Equal(changes.Sounds["Pop"], rendered.Sounds["Pop"]);
    }
}
