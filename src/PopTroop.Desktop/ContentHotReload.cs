using PopTroop.Desktop.Audio;
using PopTroop.Desktop.Rendering;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.Synthesis;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Desktop;

/// <summary>The window's Ctrl+R: the content and the art the desktop paints, read again while the game runs.</summary>
internal static class ContentHotReload
{
    /// <summary>
    /// Ctrl+R: the content folder is read again (see <see cref="ContentReloader"/>). A run being recorded or
    /// replayed keeps the content it started with, since its replay checks that content.
    /// </summary>
    public static void Run(LaunchOptions options, RaylibDrawBackend draw, RaylibAudioBackend? audio)
    {
        if (options.Record is not null || options.Replay is not null)
        {
            Console.Error.WriteLine("PopTroop: content reload is off while a replay is recorded or played");
            return;
        }
        if (options.Gallery || options.UiGallery) return;
        var content = ContentFolder.Resolve(options.ContentDir);
        var art = Path.Combine(content, "art");
        // the content check leaves broken art recipes to the host that paints them; it checks the sound recipes itself
        if (!ContentReloader.Reload([.. RecipeProblems(() => SpriteRecipeLoader.LoadFolder(art))])) return;
        // changed recipes miss the cache, which then holds the new pictures for the next start
        var (repainted, replaced) = SpriteLibrary.Reload(art, draw, DataFolder.CacheFileOf(SpriteCache.FileName));
        Log.Info($"Reloaded art: {repainted} sprite(s) repainted, {replaced} replaced or added");
        if (audio is not null) ReloadSounds(audio, Path.Combine(content, "audio"));
    }

    /// <summary>The changed sounds play from their next play on; a changed track playing now fades out and back in.</summary>
    private static void ReloadSounds(RaylibAudioBackend audio, string folder)
    {
        var changes = audio.Reload(folder, DataFolder.CacheFileOf(SoundCache.FileName));
        foreach (var player in SceneManager.FindObjectsOfType<MusicPlayer>())
            if (changes.Music.ContainsKey(player.Clip)) player.Restart();
        Log.Info($"Reloaded sounds: {changes.Sounds.Count} sound(s) and {changes.Music.Count} music track(s) changed or added, " +
                 $"{changes.RemovedSounds.Count + changes.RemovedMusic.Count} removed");
        if (changes.CacheWriteProblem is { } problem) Log.Warning($"Sound cache not written ({problem}); the next start renders the sounds again");
    }

    private static IEnumerable<ContentProblem> RecipeProblems(Action read)
    {
        try
        {
            read();
        }
        catch (ArtContentException e)
        {
            return e.Problems.Select(ArtProblem);
        }
        return [];
    }

    /// <summary>An art problem reads "file: path: reason"; the reload lists it like the content's own.</summary>
    private static ContentProblem ArtProblem(string text)
    {
        var parts = text.Split(": ", 3);
        return parts.Length == 3 ? new ContentProblem("art/" + parts[0], parts[1], parts[2]) : new ContentProblem("art", "$", text);
    }
}
