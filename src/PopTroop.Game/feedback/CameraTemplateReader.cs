using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Reads the camera's file: its shake and its framings.</summary>
internal static class CameraTemplateReader
{
    public const string File = "templates/camera.json";

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        registry.CameraShake = CameraShakeData.Read(root);
        registry.CameraFraming = CameraFramingData.Read(root);
        root.Finish();
    }
}
