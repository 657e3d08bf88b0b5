using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The game's physics layers and which of them meet. Bullets meet only bubbles, the cannon only pickups, and the
/// finger's touch surface nothing at all: it exists for the finger ray alone. The units of each side have a layer of
/// their own, so that an attack's search finds the other side's alone; units meet only the areas left on the ground,
/// whose traps are the one thing that listens to a unit's touch. A crowd with no trap about then has nothing to meet,
/// and the trigger sweep leaves it out.
/// </summary>
public static class GameLayers
{
    public const int Bubbles = 8;
    public const int Bullets = 9;
    public const int Cannon = 10;
    public const int Collectibles = 11;
    public const int TouchSurface = 12;
    public const int PlayerUnits = 13;
    public const int AiUnits = 14;
    public const int GroundAreas = 15;

    /// <summary>Both sides' units: what attacks search by default.</summary>
    public static readonly int Units = Mask(PlayerUnits) | Mask(AiUnits);

    static GameLayers() => Runtime.OnReset(Install);

    /// <summary>Names the layers and sets their collision matrix; an engine reset runs it again.</summary>
    public static void Install()
    {
        Physics.SetLayerName(Bubbles, "Bubbles");
        Physics.SetLayerName(Bullets, "Bullets");
        Physics.SetLayerName(Cannon, "Cannon");
        Physics.SetLayerName(Collectibles, "Collectibles");
        Physics.SetLayerName(TouchSurface, "TouchSurface");
        Physics.SetLayerName(PlayerUnits, "PlayerUnits");
        Physics.SetLayerName(AiUnits, "AiUnits");
        Physics.SetLayerName(GroundAreas, "GroundAreas");
        for (var layer = 0; layer < Physics.LayerCount; layer++)
        {
            Physics.IgnoreLayerCollision(Bullets, layer, layer != Bubbles);
            Physics.IgnoreLayerCollision(Cannon, layer, layer != Collectibles);
            Physics.IgnoreLayerCollision(TouchSurface, layer);
            Physics.IgnoreLayerCollision(PlayerUnits, layer, layer != GroundAreas);
            Physics.IgnoreLayerCollision(AiUnits, layer, layer != GroundAreas);
            Physics.IgnoreLayerCollision(GroundAreas, layer, layer is not (PlayerUnits or AiUnits));
        }
    }

    public static int Mask(int layer) => 1 << layer;

    /// <summary>The layer of a side's units.</summary>
    public static int UnitsOf(bool realPlayer) => realPlayer ? PlayerUnits : AiUnits;

    /// <summary>The mask of the other side's units, the only ones a side's attacks hurt.</summary>
    public static int FoeUnits(bool realPlayer) => Mask(UnitsOf(!realPlayer));

    /// <summary><paramref name="mask"/> without the layer of the side's own units, which no attack of that side hurts.</summary>
    public static int WithoutOwnSide(int mask, bool realPlayer) => mask & ~Mask(UnitsOf(realPlayer));
}
