using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop;

/// <summary>Loads the generated sprites of the content folder before the game's scenes are built.</summary>
internal static class ArtAssets
{
    /// <summary>Without a backend (headless) only the sprites' names and sizes exist.</summary>
    public static bool Load(string? contentDir, IDrawBackend? backend) =>
        Install(() => SpriteLibrary.Paint(Path.Combine(ContentFolder.Resolve(contentDir), "art"), withPixels: backend is not null), backend);

    /// <summary>Adds the sprites that <paramref name="paint"/> makes, uploading their pictures through <paramref name="backend"/>; false, logged, on bad recipes.</summary>
    public static bool Install(Func<PaintedArt> paint, IDrawBackend? backend)
    {
        try
        {
            SpriteLibrary.Install(paint(), backend);
        }
        catch (ArtContentException e)
        {
            Log.Error(e.Message);
            return false;
        }
        Log.Info($"Generated {SpriteLibrary.Count} sprites");
        return true;
    }
}
