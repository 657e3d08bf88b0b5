using System.Numerics;

namespace PopTroop.Engine.Art;

/// <summary>How a shape is filled: one colour, a linear gradient (first colour at the top, turned by
/// <see cref="Angle"/>) or a radial one (first colour at the centre, offset by <see cref="Centre"/> as a fraction
/// of the shape's half size).</summary>
public sealed record ArtFill(FillKind Kind, Color From, Color To, float Angle = 0f, Vector2 Centre = default)
{
    public static readonly ArtFill None = new(FillKind.None, Color.Clear, Color.Clear);

    public static ArtFill Solid(Color c) => new(FillKind.Solid, c, c);
}

/// <summary>
/// One shape of a sprite recipe in canvas pixels (origin at the canvas centre, y up): where it is, its fill,
/// an outline drawn outside its edge, an optional drop shadow, and optional half-plane clips.
/// </summary>
public sealed record ArtLayer
{
    public ShapeKind Shape { get; init; }

    /// <summary>Centre of the shape.</summary>
    public Vector2 At { get; init; }

    /// <summary>Full width and height (ellipse, round box); radius in X for circle, ring, arc, star.</summary>
    public Vector2 Size { get; init; }

    public float Radius { get; init; }

    /// <summary>Inner radius of a star; thickness of a ring or arc.</summary>
    public float Inner { get; init; }

    public int StarPoints { get; init; } = 5;

    /// <summary>Corner rounding of polygons and stars, in pixels.</summary>
    public float Round { get; init; }

    /// <summary>Capsule end points; polygon corners (relative to <see cref="At"/>).</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = [];

    /// <summary>Arc angles in degrees, counter-clockwise from +x.</summary>
    public float FromDegrees { get; init; }
    public float ToDegrees { get; init; }

    /// <summary>Counter-clockwise turn about <see cref="At"/>, degrees.</summary>
    public float Rotation { get; init; }

    public ArtFill Fill { get; init; } = ArtFill.None;

    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; } = Color.Black;

    public float Opacity { get; init; } = 1f;

    public Vector2 ShadowOffset { get; init; }

    public Color ShadowColor { get; init; } = Color.Clear;

    /// <summary>Only the part below this canvas y is kept (NaN: no clip).</summary>
    public float ClipAbove { get; init; } = float.NaN;

    /// <summary>Only the part above this canvas y is kept (NaN: no clip).</summary>
    public float ClipBelow { get; init; } = float.NaN;

    /// <summary>The same layer reflected about the canvas's vertical centre line.</summary>
    public ArtLayer Mirrored() => this with
    {
        At = new Vector2(-At.X, At.Y),
        Rotation = -Rotation,
        Points = Points.Select(p => new Vector2(-p.X, p.Y)).ToList(),
        FromDegrees = 180f - ToDegrees,
        ToDegrees = 180f - FromDegrees,
        ShadowOffset = new Vector2(-ShadowOffset.X, ShadowOffset.Y),
        Fill = Fill with { Centre = new Vector2(-Fill.Centre.X, Fill.Centre.Y), Angle = -Fill.Angle },
    };
}

/// <summary>A sprite to generate: canvas size in pixels, world scale, pivot, and its layers back to front.</summary>
public sealed record SpriteRecipe(string Name, int Width, int Height, float PixelsPerUnit, Vector2 Pivot, IReadOnlyList<ArtLayer> Layers, string SourceFile)
{
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top) for panels and buttons.</summary>
    public Vector4 Border { get; init; }
}
