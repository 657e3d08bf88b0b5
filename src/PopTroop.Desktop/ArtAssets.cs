using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop;

/// <summary>Loads the generated sprites of the content folder before the game's scenes are built.</summary>
internal static class ArtAssets
{
    /// <summary>With a backend the pictures are painted and uploaded; without one (headless) only their names and sizes exist.</summary>
    public static bool Load(string? contentDir, IDrawBackend? backend)
    {
        try
        {
            SpriteLibrary.Load(Path.Combine(ContentFolder.Resolve(contentDir), "art"), backend);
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
