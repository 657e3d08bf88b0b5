namespace PopTroop.Engine.Art;

/// <summary>
/// The generated sprites of a run, by name. <see cref="Load"/> rasterises every recipe of the art folder once
/// and uploads it through the draw backend (no backend: the sprites exist with their sizes but no pixels, as a
/// headless run needs).
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    static SpriteLibrary() => Runtime.OnReset(Sprites.Clear);

    public static int Count => Sprites.Count;

    public static IEnumerable<string> Names => Sprites.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Loads every recipe of <paramref name="artFolder"/>; throws <see cref="ArtContentException"/> on bad recipes.</summary>
    public static void Load(string artFolder, IDrawBackend? backend)
    {
        var recipes = SpriteRecipeLoader.LoadFolder(artFolder);
        var built = new (SpriteRecipe Recipe, byte[]? Pixels)[recipes.Count];
        // recipes are independent: rasterise them side by side, upload in order on this thread
        Parallel.For(0, recipes.Count, i => built[i] = (recipes[i], backend is null ? null : SpriteRasterizer.Rasterize(recipes[i])));
        foreach (var (recipe, pixels) in built) Add(recipe, pixels, backend);
    }

    /// <summary>Adds the sprite of a recipe, replacing one of the same name; the pixels are uploaded when there is a backend and pixels.</summary>
    public static Sprite Add(SpriteRecipe recipe, byte[]? pixels, IDrawBackend? backend)
    {
        var sprite = new Sprite(recipe.Name, recipe.Width, recipe.Height, recipe.PixelsPerUnit, recipe.Pivot, recipe.Border);
        if (backend is not null && pixels is not null) backend.UploadSprite(sprite, pixels);
        Sprites[recipe.Name] = sprite;
        return sprite;
    }

    public static bool TryGet(string name, out Sprite sprite) => Sprites.TryGetValue(name, out sprite!);

    /// <summary>The sprite of that name; an unknown name throws, so a typo in a sprite name never draws nothing unnoticed.</summary>
    public static Sprite Get(string name) =>
        Sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' (generated sprites: {Sprites.Count})");
}
