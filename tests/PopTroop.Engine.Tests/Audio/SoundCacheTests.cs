using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>The rendered sounds kept between runs: a start with the cache plays exactly the samples a start without it renders.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("sound-cache");

    public void Dispose() => _dir.Delete(recursive: true);

    private string CacheFile => Path.Combine(_dir.FullName, "cache", SoundCache.FileName);

    [Fact]
    public void The_shipped_sounds_read_from_the_cache_equal_the_sounds_rendered_fresh_and_a_changed_recipe_misses()
    {
        var shipped = Path.Combine(RepoPaths.Content, "audio");
        var bank = SoundBank.LoadFolder(shipped);
        var (sounds, music) = bank.Render();

        var cold = SoundCache.Render(bank, shipped, CacheFile);
        var warm = SoundCache.Render(bank, shipped, CacheFile);

        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Missing), cold.Outcome);
        Assert.Equal(CacheOutcome.Hit, warm.Outcome);
        foreach (var run in new[] { cold, warm })
        {
            Assert.Equal(sounds.Keys, run.Sounds.Keys);
            Assert.Equal(music.Keys, run.Music.Keys);
            foreach (var (id, pcm) in sounds) Assert.Equal(pcm, run.Sounds[id]);
            foreach (var (id, pcm) in music) Assert.Equal(pcm, run.Music[id]);
        }

        var edited = Directory.CreateDirectory(Path.Combine(_dir.FullName, "audio")).FullName;
        foreach (var file in Directory.GetFiles(shipped, SoundBank.FilePattern)) File.Copy(file, Path.Combine(edited, Path.GetFileName(file)));
        var sfx = Path.Combine(edited, "sfx.json");
        File.WriteAllText(sfx, File.ReadAllText(sfx).Replace("\"duration\": 0.", "\"duration\": 0.0", StringComparison.Ordinal));
        var editedBank = SoundBank.LoadFolder(edited);

        var changed = SoundCache.Render(editedBank, edited, CacheFile);

        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Stale), changed.Outcome);
        var (freshSounds, _) = editedBank.Render();
        foreach (var (id, pcm) in freshSounds) Assert.Equal(pcm, changed.Sounds[id]);
    }
}
