using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// How the world maps onto the game's view: an orthographic window of <see cref="HalfHeight"/> world units
/// above and below <see cref="Centre"/>, shown in a view of <see cref="ViewWidth"/> x <see cref="ViewHeight"/>
/// pixels. World y goes up; view pixels have the origin at the top left and y down. A camera turned by
/// <see cref="Rotation"/> degrees: renderers draw the world unturned through <see cref="WorldToView"/>, and the
/// host turns the whole world picture about the view's centre (<see cref="Turn"/>), so sprites, text and trails
/// turn together.
/// </summary>
public readonly record struct ViewProjection(Vector2 Centre, float HalfHeight, int ViewWidth, int ViewHeight, float Rotation = 0f)
{
    /// <summary>The view the desktop host uses until a camera drives it: centred on the origin, 16 units tall.</summary>
    public static ViewProjection Default(int viewWidth = 540, int viewHeight = 960) => new(Vector2.Zero, 8f, viewWidth, viewHeight);

    /// <summary>What a camera sees (its position and orthographic size); the default view without one.</summary>
    public static ViewProjection For(Camera? camera, int viewWidth, int viewHeight) =>
        camera is null
            ? Default(viewWidth, viewHeight)
            : new ViewProjection(camera.Transform.Position.XY(), camera.OrthographicSize, viewWidth, viewHeight, camera.Transform.Rotation);

    /// <summary>View pixels per world unit.</summary>
    public float PixelsPerUnit => ViewHeight / (2f * HalfHeight);

    public float HalfWidth => HalfHeight * ViewWidth / ViewHeight;

    public Vector2 WorldToView(Vector2 world) =>
        new(ViewWidth * 0.5f + (world.X - Centre.X) * PixelsPerUnit, ViewHeight * 0.5f - (world.Y - Centre.Y) * PixelsPerUnit);

    public Vector2 ViewToWorld(Vector2 view) =>
        new(Centre.X + (view.X - ViewWidth * 0.5f) / PixelsPerUnit, Centre.Y - (view.Y - ViewHeight * 0.5f) / PixelsPerUnit);

    /// <summary>
    /// Where the host's turn puts a point of the unturned world picture: a camera turned anticlockwise shows the
    /// world turned clockwise on screen.
    /// </summary>
    public Vector2 Turn(Vector2 view)
    {
        var centre = new Vector2(ViewWidth * 0.5f, ViewHeight * 0.5f);
        // view y points down, so a clockwise turn on screen is a positive angle in view pixels
        var (s, c) = MathF.SinCos(Rotation * MathUtil.Deg2Rad);
        var d = view - centre;
        return centre + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>Half the diagonal of the view in pixels: an unturned picture covering this far round the centre covers every turn of the view.</summary>
    public float HalfDiagonal => 0.5f * MathF.Sqrt(ViewWidth * (float)ViewWidth + ViewHeight * (float)ViewHeight);

    /// <summary>The world rectangle the view shows, unturned.</summary>
    public Rect WorldBounds => new(Centre.X - HalfWidth, Centre.Y - HalfHeight, 2f * HalfWidth, 2f * HalfHeight);
}
