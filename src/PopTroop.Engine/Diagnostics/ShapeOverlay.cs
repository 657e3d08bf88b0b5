namespace PopTroop.Engine;

/// <summary>
/// The switch of the development overlay that draws objects' axes and shapes and the physics colliders. The game
/// and the developer's key turn it on and off; a windowed host draws it over the world.
/// </summary>
public static class ShapeOverlay
{
    static ShapeOverlay() => Runtime.OnReset(() => Visible = false);

    public static bool Visible { get; set; }
}
