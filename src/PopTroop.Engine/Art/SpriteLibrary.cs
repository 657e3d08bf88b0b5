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

    /// <summary>Loads every recipe of <paramref name="artFolder"/>; throws <see cref="ArtContentException"/> on bad recipes.</summary>
    public static void Load(string artFolder, IDrawBackend? backend)
    {
        foreach (var (recipe, pixels) in Paint(artFolder, backend)) Add(recipe, pixels, backend);
    }

    /// <summary>
    /// Paints the recipes of <paramref name="artFolder"/> again while the game runs. A sprite that keeps its size,
    /// scale, pivot and borders gets its new pixels in place, so everything showing it shows them at once; any
    /// other is replaced for whatever looks it up next. Throws <see cref="ArtContentException"/> on bad recipes.
    /// </summary>
    /// <returns>the sprites whose pixels changed in place and those replaced or added</returns>
    public static (int Repainted, int Replaced) Reload(string artFolder, IDrawBackend? backend)
    {
        var repainted = 0;
        var replaced = 0;
        foreach (var (recipe, pixels) in Paint(artFolder, backend))
        {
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

    private static (SpriteRecipe Recipe, byte[]? Pixels)[] Paint(string artFolder, IDrawBackend? backend)
    {
        var recipes = SpriteRecipeLoader.LoadFolder(artFolder);
        var built = new (SpriteRecipe Recipe, byte[]? Pixels)[recipes.Count];
        // recipes are independent: rasterise them side by side, upload in order on this thread
        Parallel.For(0, recipes.Count, i => built[i] = (recipes[i], backend is null ? null : SpriteRasterizer.Rasterize(recipes[i])));
        return built;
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
