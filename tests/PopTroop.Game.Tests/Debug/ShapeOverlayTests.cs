/*
 * Checks the debug overlay that outlines colliders and gizmos by drawing it into a recording
 * backend. A test builds a scene with a camera, installs the pass, steps the host and then draws
 * the overlays once. Recorded positions are in view coordinates, so expected world points are
 * converted with the same projection before they are compared. Colours tell the recorded shapes
 * apart.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Debug;

public sealed class ShapeOverlayTests
{
    /// <summary>Keeps the lines, circles and rings the overlay draws; nothing else is expected of it.</summary>
    private sealed class Lines : IDrawBackend
    {
        /// <summary>
        /// Shapes are reduced to two points and a colour. Circles and ring sectors store their
        /// centre twice and lose their radius, so only lines and triangles have differing ends.
        /// </summary>
        public readonly List<(Vector2 From, Vector2 To, Color Color)> Drawn = [];

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Drawn.Add((from, to, color));

        public void DrawRingSector(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Drawn.Add((centre, centre, color));

        public void DrawCircle(Vector2 centre, float radius, Color color) => Drawn.Add((centre, centre, color));

        /// <summary>
        /// Keeps the first and last point and the first colour, so it needs at least one of each;
        /// an empty span would throw.
        /// </summary>
        public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, bool strip) => Drawn.Add((points[0], points[^1], colors[0]));

        public void UploadSprite(Sprite sprite, ReadOnlySpan<byte> rgba) { }

        public void DrawSprite(Sprite sprite, Rect source, Rect destination, Vector2 origin, float rotationDegrees, Color tint, Color addColor) { }

        public void DrawRectangle(Rect rect, Color color) { }

        public void DrawRoundedRectangle(Rect rect, float radius, Color color, float outlineThickness = 0f) { }

        public void DrawText(string text, Vector2 position, float size, Color color, float rotationDegrees = 0f) { }

        public Vector2 MeasureText(string text, float size) => Vector2.Zero;

        public void SetBlend(BlendKind blend) { }

        public void PushClip(Rect rect) { }

        public void PopClip() { }
    }

    /// <summary>
    /// Reads the main camera and screen size at the time of the call, so a camera must exist by
    /// then.
    /// </summary>
    private static ViewProjection View() => ViewProjection.For(Camera.Main, Screen.Width, Screen.Height);

    /// <summary>
    /// Uses a new recorder for each call, so shapes from an earlier draw cannot leak into a later
    /// assertion.
    /// </summary>
    private static Lines Draw()
    {
        var lines = new Lines();
        RenderPasses.DrawOverlays(lines);
        return lines;
    }

    [Fact]
    public void Colliders_are_outlined_in_their_layer_colour_only_while_the_overlay_is_on_and_the_touch_surface_is_left_out()
    {
        using var host = new HeadlessHost();
        GameLayers.Install();
        new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;
        var bubble = new GameObject("Bubble") { Layer = GameLayers.Bubbles };
        bubble.Transform.Position = new Vector3(1f, 2f, 0f);
        bubble.AddComponent<SphereCollider>().Radius = 0.5f;
        // The box is 100 units wide, so if it were drawn its points would fail both the colour and
        // the distance check below.
        new GameObject("Surface") { Layer = GameLayers.TouchSurface }.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 1f);
        ShapeOverlayPass.Install();
        host.Step();

        // The pass is installed and the frame has run, but the overlay has not been switched on
        // yet, so nothing may be drawn.
        Assert.Empty(Draw().Drawn);

        ShapeOverlay.Visible = true;
        var drawn = Draw().Drawn;
        Assert.NotEmpty(drawn);
        var view = View();
        var centre = view.WorldToView(new Vector2(1f, 2f));
        Assert.All(drawn, line =>
        {
            Assert.Equal(ShapeOverlayPass.LayerColor(GameLayers.Bubbles), line.Color);
            // Each line must start on the circle around the bubble: the radius of 0.5 world units
            // times the pixels per unit, to two decimals.
            Assert.Equal(0.5f * view.PixelsPerUnit, Vector2.Distance(line.From, centre), 2);
        });
    }

    [Fact]
    public void Gizmo_axes_and_shapes_turn_and_move_with_their_object()
    {
        using var host = new HeadlessHost();
        new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;
        var owner = new GameObject("Annotated");
        owner.Transform.Position = new Vector3(2f, 0f, 0f);
        // After a quarter turn the object's up direction points to negative X and its right
        // direction points up. From the owner at (2, 0), the up axis therefore ends at (1, 0) and
        // the right axis at (2, 2).
        owner.Transform.Rotation = 90f;
        var gizmo = owner.AddComponent<EditorGizmoDebug>();
        gizmo._scale = new Vector3(1f, 1f, 2f);
        // Its own axes are switched off, so yellow stands for the sphere alone and can be picked
        // out by colour.
        gizmo._main = new GizmoDebug { _drawAxes = false, _mesh = GizmoShape.Sphere, _position = new Vector3(1f, 0f, 0f), _wired = true, _color = Color.Yellow };
        gizmo._additionals.Add(new GizmoDebug { _enable = false });
        ShapeOverlayPass.Install();
        ShapeOverlay.Visible = true;
        host.Step();

        var view = View();
        var drawn = Draw().Drawn;
        Vector2 To(Color c) => drawn.First(l => l.Color == c).To;
        Assert.Equal(view.WorldToView(new Vector2(1f, 0f)).X, To(GizmoCanvas.UpColor).X, 2);
        Assert.Equal(view.WorldToView(new Vector2(2f, 2f)).Y, To(GizmoCanvas.RightColor).Y, 2);
        // the sphere sits at the owner plus its offset turned a quarter: (2, 1)
        var sphere = Assert.Single(drawn, l => l.Color == Color.Yellow);
        Assert.Equal(view.WorldToView(new Vector2(2f, 1f)), sphere.From);
        // One sphere and three other shapes. The disabled additional gizmo must add nothing, or
        // the count would be higher.
        Assert.Equal(4, drawn.Count);
    }
}
