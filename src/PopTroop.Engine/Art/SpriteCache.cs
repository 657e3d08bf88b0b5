namespace PopTroop.Engine.Art;

/// <summary>
/// The pictures of the sprite recipes kept in a cache file between runs, so a start that finds the pictures of
/// exactly these recipes, painted by this version of the rasteriser, reads them instead of painting them again.
/// Anything else (no file, other recipes, another build, a damaged file) is painted afresh and the file rewritten.
/// </summary>
public static class SpriteCache
{
    public const string FileName = "sprites.cache";

    // any change to the engine's code makes another module id, so pictures of an older rasteriser are never used
    private static readonly string Generator = $"sprites {typeof(SpriteRasterizer).Assembly.ManifestModule.ModuleVersionId} {BitConverter.IsLittleEndian}";

    /// <summary>
    /// The RGBA pixels of every recipe, in the order given, from <paramref name="cacheFile"/> when it holds them,
    /// else painted side by side; without a cache file they are always painted.
    /// </summary>
    public static (byte[][] Pixels, CacheOutcome? Outcome) Paint(IReadOnlyList<SpriteRecipe> recipes, string artFolder, string? cacheFile)
    {
        if (cacheFile is null) return (PaintAll(recipes), null);
        var key = AssetCacheFile.Key(Generator, artFolder, SpriteRecipeLoader.FilePattern);
        var (entries, reason) = AssetCacheFile.Read(cacheFile, key);
        if (entries is not null && FromEntries(recipes, entries) is { } cached) return (cached, CacheOutcome.Hit);
        var pixels = PaintAll(recipes);
        var outcome = new CacheOutcome(false, entries is null ? reason : AssetCacheFile.Damaged);
        try
        {
            AssetCacheFile.Write(cacheFile, key, [.. recipes.Select((r, i) => (r.Name, pixels[i]))]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = outcome with { WriteProblem = e.Message };
        }
        return (pixels, outcome);
    }

    private static byte[][] PaintAll(IReadOnlyList<SpriteRecipe> recipes)
    {
        var pixels = new byte[recipes.Count][];
        // recipes are independent: each picture is the same whichever thread paints it
        Parallel.For(0, recipes.Count, i => pixels[i] = SpriteRasterizer.Rasterize(recipes[i]));
        return pixels;
    }

    /// <summary>The cached pictures when the file holds one of the right size for each recipe and nothing else.</summary>
    private static byte[][]? FromEntries(IReadOnlyList<SpriteRecipe> recipes, Dictionary<string, byte[]> entries)
    {
        if (entries.Count != recipes.Count) return null;
        var pixels = new byte[recipes.Count][];
        for (var i = 0; i < recipes.Count; i++)
        {
            var r = recipes[i];
            if (!entries.TryGetValue(r.Name, out var p) || p.Length != r.Width * r.Height * 4) return null;
            pixels[i] = p;
        }
        return pixels;
    }
}
