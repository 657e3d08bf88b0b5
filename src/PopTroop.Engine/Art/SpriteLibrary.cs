namespace PopTroop.Engine.Art;

/// <summary>
/// The generated sprites of a run, by name. <see cref="Load"/> rasterises every recipe of the art folder once
/// and uploads it through the draw backend (no backend: the sprites exist with their sizes but no pixels, as a
/// headless run needs).
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    // what each uploaded picture looked like, so a reload uploads only the pictures that changed
    private static readonly Dictionary<string, int> PixelHashes = new(StringComparer.Ordinal);

    static SpriteLibrary() => Runtime.OnReset(() =>
    {
        Sprites.Clear();
        PixelHashes.Clear();
    });

    public static int Count => Sprites.Count;

    public static IEnumerable<string> Names => Sprites.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>
    /// Loads every recipe of <paramref name="artFolder"/>, the pictures from <paramref name="cacheFile"/> when it
    /// holds them; throws <see cref="ArtContentException"/> on bad recipes.
    /// </summary>
    public static CacheOutcome? Load(string artFolder, IDrawBackend? backend, string? cacheFile = null)
    {
        var art = Paint(artFolder, withPixels: backend is not null, cacheFile);
        Install(art, backend);
        return art.Cache;
    }

    /// <summary>
    /// Reads the recipes and makes their pictures (from the cache or painted) without touching the library or the
    /// backend, so it may run on another thread while the window opens; <see cref="Install"/> then adds them.
    /// Without <paramref name="withPixels"/> only the recipes are read (headless runs need only names and sizes).
    /// </summary>
    public static PaintedArt Paint(string artFolder, bool withPixels, string? cacheFile = null)
    {
        var recipes = SpriteRecipeLoader.LoadFolder(artFolder);
        if (!withPixels) return new PaintedArt(recipes, null, null);
        var (pixels, outcome) = SpriteCache.Paint(recipes, artFolder, cacheFile);
        return new PaintedArt(recipes, pixels, outcome);
    }

    /// <summary>Adds the sprites of <paramref name="art"/> in recipe order, uploading their pictures when there are a backend and pictures.</summary>
    public static void Install(PaintedArt art, IDrawBackend? backend)
    {
        for (var i = 0; i < art.Recipes.Count; i++) Add(art.Recipes[i], art.Pixels?[i], backend);
    }

    /// <summary>
    /// Paints the recipes of <paramref name="artFolder"/> again while the game runs. A sprite that keeps its size,
    /// scale, pivot and borders gets its new pixels in place, so everything showing it shows them at once; any
    /// other is replaced for whatever looks it up next. Throws <see cref="ArtContentException"/> on bad recipes.
    /// Changed recipes miss <paramref name="cacheFile"/>, which then holds the new pictures.
    /// </summary>
    /// <returns>the sprites whose pixels changed in place and those replaced or added</returns>
    public static (int Repainted, int Replaced) Reload(string artFolder, IDrawBackend? backend, string? cacheFile = null)
    {
        var repainted = 0;
        var replaced = 0;
        var art = Paint(artFolder, withPixels: backend is not null, cacheFile);
        for (var i = 0; i < art.Recipes.Count; i++)
        {
            var recipe = art.Recipes[i];
            var pixels = art.Pixels?[i];
            if (Sprites.TryGetValue(recipe.Name, out var old) && SameShape(old, recipe))
            {
                // unchanged pictures are not uploaded twice
                if (backend is null || pixels is null || PixelHashes.GetValueOrDefault(recipe.Name) == Hash(pixels)) continue;
                backend.UploadSprite(old, pixels);
                PixelHashes[recipe.Name] = Hash(pixels);
                repainted++;
                continue;
            }
            Add(recipe, pixels, backend);
            replaced++;
        }
        return (repainted, replaced);
    }

    private static bool SameShape(Sprite sprite, SpriteRecipe recipe) =>
        sprite.Width == recipe.Width && sprite.Height == recipe.Height && sprite.PixelsPerUnit == recipe.PixelsPerUnit
        && sprite.Pivot == recipe.Pivot && sprite.Border == recipe.Border;

    private static int Hash(byte[] pixels)
    {
        var hash = new HashCode();
        hash.AddBytes(pixels);
        return hash.ToHashCode();
    }

    /// <summary>Adds the sprite of a recipe, replacing one of the same name; the pixels are uploaded when there is a backend and pixels.</summary>
    public static Sprite Add(SpriteRecipe recipe, byte[]? pixels, IDrawBackend? backend)
    {
        var sprite = new Sprite(recipe.Name, recipe.Width, recipe.Height, recipe.PixelsPerUnit, recipe.Pivot, recipe.Border);
        if (backend is not null && pixels is not null)
        {
            backend.UploadSprite(sprite, pixels);
            PixelHashes[recipe.Name] = Hash(pixels);
        }
        Sprites[recipe.Name] = sprite;
        return sprite;
    }

    public static bool TryGet(string name, out Sprite sprite) => Sprites.TryGetValue(name, out sprite!);

    /// <summary>The sprite of that name; an unknown name throws, so a typo in a sprite name never draws nothing unnoticed.</summary>
    public static Sprite Get(string name) =>
        Sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' (generated sprites: {Sprites.Count})");
}

/// <summary>The recipes of an art folder and, when painted, one RGBA picture per recipe in the same order, with what the cache did.</summary>
public sealed record PaintedArt(IReadOnlyList<SpriteRecipe> Recipes, byte[][]? Pixels, CacheOutcome? Cache);
