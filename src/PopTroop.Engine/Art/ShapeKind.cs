/*
 * Lists the shapes ShapeDistance can measure and the fills of ArtFill.
 */
namespace PopTroop.Engine.Art;

public enum ShapeKind
{
    Circle,
    Ellipse,
    RoundBox,
    Capsule,
    Polygon,
    Star,
    Ring,
    Arc,
}

public enum FillKind
{
    None,
    Solid,
    Linear,
    Radial,
}
