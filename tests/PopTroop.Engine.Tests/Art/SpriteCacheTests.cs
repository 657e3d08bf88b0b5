/*
 * Runs SpriteLibrary.Paint against a cache file and compares its pixels with ones painted directly
 * from the recipes. Every test needs at least two calls in order, the first to write the cache and
 * a later one to read it or reject it. The reported CacheOutcome tells which way the pictures
 * came, since the pixels must be equal either way.
 */
using PopTroop.Engine.Art;

namespace PopTroop.Engine.Tests.Art;

/// <summary>The sprite pictures kept between runs: a start with the cache draws exactly what a start without it paints.</summary>
public sealed class SpriteCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("sprite-cache");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Art => Path.Combine(_dir.FullName, "art");

    /// <summary>
    /// The "data" and "cache" folders are not created here, so the first Paint has to make them
    /// before it can write.
    /// </summary>
    private string CacheFile => Path.Combine(_dir.FullName, "data", "cache", SpriteCache.FileName);

    /// <summary>
    /// Rewrites the same file with another fill for "dot" while "bar" stays the same, so a single
    /// changed colour must be enough to make the cache stale.
    /// </summary>
    private void WriteRecipes(string fill)
    {
        Directory.CreateDirectory(Art);
        File.WriteAllText(Path.Combine(Art, "a.json"), $$"""
            { "sprites": {
                "dot": { "size": [12, 10], "layers": [ { "shape": "circle", "radius": 4, "fill": "{{fill}}", "outline": { "width": 1, "color": "#000000" } } ] },
                "bar": { "size": [20, 6], "layers": [ { "shape": "roundbox", "size": [18, 4], "radius": 2, "fill": "#3366cc" } ] } } }
            """);
    }

    /// <summary>
    /// Goes round the cache entirely, which makes it the reference for both painted and cached
    /// results.
    /// </summary>
    private static byte[][] Fresh(string folder) => [.. SpriteRecipeLoader.LoadFolder(folder).Select(SpriteRasterizer.Rasterize)];

    [Fact]
    public void The_shipped_art_read_from_the_cache_equals_the_art_painted_fresh()
    {
        var art = Path.Combine(RepoPaths.Content, "art");
        var fresh = Fresh(art);

        // The order matters: the first call finds no file, paints and stores; the second must find
        // what the first left.
        var cold = SpriteLibrary.Paint(art, withPixels: true, CacheFile);
        var warm = SpriteLibrary.Paint(art, withPixels: true, CacheFile);

        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Missing), cold.Cache);
        Assert.Equal(CacheOutcome.Hit, warm.Cache);
        // Compares picture by picture and byte by byte, so a cache that returned the right
        // pictures in another order would fail.
        Assert.Equal(fresh, cold.Pixels!);
        Assert.Equal(fresh, warm.Pixels!);
    }

    [Fact]
    public void A_changed_recipe_misses_the_cache_and_the_new_pictures_are_kept_for_the_next_start()
    {
        WriteRecipes("#ff0000");
        SpriteLibrary.Paint(Art, withPixels: true, CacheFile);
        WriteRecipes("#00aa00");

        var changed = SpriteLibrary.Paint(Art, withPixels: true, CacheFile);
        var next = SpriteLibrary.Paint(Art, withPixels: true, CacheFile);

        // Stale, not Missing: the old file is there but belongs to the red recipe.
        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Stale), changed.Cache);
        Assert.Equal(Fresh(Art), changed.Pixels!);
        Assert.Equal(CacheOutcome.Hit, next.Cache);
        Assert.Equal(Fresh(Art), next.Pixels!);
    }

    [Fact]
    public void A_damaged_cache_is_painted_over_and_an_unwritable_one_still_gives_the_pictures()
    {
        WriteRecipes("#ff0000");
        SpriteLibrary.Paint(Art, withPixels: true, CacheFile);
        var bytes = File.ReadAllBytes(CacheFile);
        // Cutting the file in half imitates a write that was interrupted.
        File.WriteAllBytes(CacheFile, bytes[..(bytes.Length / 2)]);

        var repaired = SpriteLibrary.Paint(Art, withPixels: true, CacheFile);
        Assert.Equal(new CacheOutcome(false, AssetCacheFile.Damaged), repaired.Cache);
        Assert.Equal(Fresh(Art), repaired.Pixels!);
        // A hit now proves that the damaged file was replaced, not merely ignored.
        Assert.Equal(CacheOutcome.Hit, SpriteLibrary.Paint(Art, withPixels: true, CacheFile).Cache);

        // a file where the cache folder should be
        var blocked = Path.Combine(_dir.FullName, "blocked");
        // No folder can be created under a path that is a plain file, so the write fails on any
        // platform and without changing permissions.
        File.WriteAllText(blocked, "");
        var unwritable = SpriteLibrary.Paint(Art, withPixels: true, Path.Combine(blocked, SpriteCache.FileName));
        Assert.False(unwritable.Cache!.Used);
        // The failure is reported in the outcome instead of thrown, because a start must not
        // depend on the cache being writable.
        Assert.NotNull(unwritable.Cache.WriteProblem);
        Assert.Equal(Fresh(Art), unwritable.Pixels!);
    }
}
