using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The game's physics layers and which of them meet. Bullets meet only bubbles, the cannon only pickups, and the
/// finger's touch surface nothing at all: it exists for the finger ray alone.
/// </summary>
public static class GameLayers
{
    public const int Bubbles = 8;
    public const int Bullets = 9;
    public const int Cannon = 10;
    public const int Collectibles = 11;
    public const int TouchSurface = 12;

    static GameLayers() => Runtime.OnReset(Install);

    /// <summary>Names the layers and sets their collision matrix; an engine reset runs it again.</summary>
    public static void Install()
    {
        Physics.SetLayerName(Bubbles, "Bubbles");
        Physics.SetLayerName(Bullets, "Bullets");
        Physics.SetLayerName(Cannon, "Cannon");
        Physics.SetLayerName(Collectibles, "Collectibles");
        Physics.SetLayerName(TouchSurface, "TouchSurface");
        for (var layer = 0; layer < Physics.LayerCount; layer++)
        {
            Physics.IgnoreLayerCollision(Bullets, layer, layer != Bubbles);
            Physics.IgnoreLayerCollision(Cannon, layer, layer != Collectibles);
            Physics.IgnoreLayerCollision(TouchSurface, layer);
        }
    }

    public static int Mask(int layer) => 1 << layer;
}
