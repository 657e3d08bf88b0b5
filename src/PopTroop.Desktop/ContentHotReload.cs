using PopTroop.Desktop.Rendering;
using PopTroop.Engine;
using PopTroop.Engine.Art;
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
    public static void Run(LaunchOptions options, RaylibDrawBackend draw)
    {
        if (options.Record is not null || options.Replay is not null)
        {
            Console.Error.WriteLine("PopTroop: content reload is off while a replay is recorded or played");
            return;
        }
        if (options.Gallery || options.UiGallery) return;
        var art = Path.Combine(ContentFolder.Resolve(options.ContentDir), "art");
        // the content check leaves broken art recipes to the host that paints them
        if (!ContentReloader.Reload([.. RecipeProblems(() => SpriteRecipeLoader.LoadFolder(art))])) return;
        // changed recipes miss the cache, which then holds the new pictures for the next start
        var (repainted, replaced) = SpriteLibrary.Reload(art, draw, DataFolder.CacheFileOf(SpriteCache.FileName));
        Log.Info($"Reloaded art: {repainted} sprite(s) repainted, {replaced} replaced or added");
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
