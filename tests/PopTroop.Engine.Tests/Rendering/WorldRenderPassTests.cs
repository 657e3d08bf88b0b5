/*
 * Checks what WorldRenderPass draws, in which order and where, and how overlay passes take their
 * turns. Tests build game objects under a HeadlessHost, then either read InDrawOrder or draw into
 * a RecordingBackend through the default view and inspect its calls. xUnit makes a new instance of
 * the class for each test, so each one starts with its own host and disposes it at the end.
 * Overlay passes are registered through static RenderPasses calls, so the tests dispose the
 * handles they get back.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Rendering;

public sealed class WorldRenderPassTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ViewProjection _view = ViewProjection.Default();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the object at x = 0 and gives the sprite the object's name, so that results can be
    /// compared as lists of names.
    /// </summary>
    private static SpriteRenderer Make(string name, string layer, float y, int order)
    {
        var go = new GameObject(name);
        // the game keeps z = y / 100 so that lower objects come forward
        go.Transform.Position = new Vector3(0, y, y / 100f);
        return go.AddComponent(new SpriteRenderer { Sprite = new Sprite(name, 10, 10), SortingLayerName = layer, SortingOrder = order });
    }

    [Fact]
    public void Draws_by_layer_then_lower_objects_in_front_then_order()
    {
        Make("units-high", "Units", 2f, 0);
        Make("units-low", "Units", -1f, 0);
        Make("effects", "Effects", 5f, -10);
        Make("background", "Background", -5f, 99);
        Make("units-high-order2", "Units", 2f, 2);
        Make("units-high-order1", "Units", 2f, 1);

        // The layer outranks the rest: background comes first despite order 99, effects last
        // despite -10. Within Units, y = 2 (z 0.02) is drawn before y = -1 (z -0.01), and the
        // sorting order settles just the tie among the three at y = 2.
        var order = WorldRenderPass.InDrawOrder().Select(r => r.Name).ToList();

        Assert.Equal(["background", "units-high", "units-high-order1", "units-high-order2", "units-low", "effects"], order);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_draw()
    {
        var a = Make("a", "Default", 0, 0);
        var b = Make("b", "Default", 0, 1);
        var c = Make("c", "Default", 0, 2);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        // A frame passes before the check, so the destroyed object is judged after the host has
        // stepped.
        _host.Step();
        Assert.Empty(WorldRenderPass.InDrawOrder());

        a.Enabled = true;
        b.GameObject.SetActive(true);
        // The names are sorted here, so this checks which renderers came back and not their draw
        // order; c stays gone.
        Assert.Equal(["a", "b"], WorldRenderPass.InDrawOrder().Select(r => r.Name).Order());
    }

    [Fact]
    public void Unknown_sorting_layer_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new SpriteRenderer { SortingLayerName = "Nope" });
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Sprite_lands_where_the_view_maps_its_pivot_with_the_material_colour_added()
    {
        var r = Make("s", "Default", 8f, 0);
        // Replaces the position set by Make. The point (-4.5, 8) is the view's top left corner, so
        // the pivot must land on (0, 0).
        r.Transform.Position = new Vector3(-4.5f, 8f, 0);
        r.Material.SetColor(Material.AddColorColor, new Color(1f, 0.5f, 0f));
        r.Material.SetFloat(Material.AddColorFade, 0.4f);
        var backend = new RecordingBackend();

        WorldRenderPass.Draw(backend, _view);

        var call = Assert.Single(backend.Calls);
        Assert.Equal(Vector2.Zero, call.At);
        // The material's alpha of 1 times the fade of 0.4 gives the 0.4 that reaches the backend;
        // the colour itself is passed on unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.4f), call.Add);
    }

    /// <summary>
    /// Tinting one instance must not tint its siblings or the source. The template is given the
    /// original's material, so without a material per copy the 0.9 set on copyA would show up in
    /// copyB and in original too.
    /// </summary>
    [Fact]
    public void A_clone_tints_its_own_material()
    {
        var original = Make("bubble", "Bubbles", 0, 0);
        original.Material.SetFloat(Material.AddColorFade, 0.2f);
        var template = GameObject.CreateTemplate("template");
        template.AddComponent(new SpriteRenderer { Material = original.Material });

        var copyA = EngineObject.Instantiate(template, null).GetComponent<SpriteRenderer>()!;
        var copyB = EngineObject.Instantiate(template, null).GetComponent<SpriteRenderer>()!;
        copyA.Material.SetFloat(Material.AddColorFade, 0.9f);

        Assert.Equal(0.2f, copyB.Material.GetFloat(Material.AddColorFade));
        Assert.Equal(0.2f, original.Material.GetFloat(Material.AddColorFade));

        // a copy of a live copy starts with its tint, and each then tints alone
        var copyOfA = EngineObject.Instantiate(copyA.GameObject, null).GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.9f, copyOfA.Material.GetFloat(Material.AddColorFade));
        copyOfA.Material.SetFloat(Material.AddColorFade, 0.5f);
        copyA.Material.SetFloat(Material.AddColorFade, 0.7f);
        Assert.Equal((0.5f, 0.7f, 0.2f), (copyOfA.Material.GetFloat(Material.AddColorFade), copyA.Material.GetFloat(Material.AddColorFade), copyB.Material.GetFloat(Material.AddColorFade)));
    }

    /// <summary>
    /// The default view has 60 pixels to a unit, its centre at (270, 480) and y pointing down: x =
    /// 270 + 60 * wx and y = 480 - 60 * wy, so (1, 1) becomes (330, 420). The way back must return
    /// the same world point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(-4.5f, 8f, 0f, 0f)]
    [InlineData(4.5f, -8f, 540f, 960f)]
    [InlineData(1f, 1f, 330f, 420f)]
    public void View_maps_world_units_to_view_pixels(float wx, float wy, float vx, float vy)
    {
        var v = _view.WorldToView(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        var back = _view.ViewToWorld(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 270f)]
    [InlineData(TextAlignment.Center, 255f)]
    [InlineData(TextAlignment.Right, 240f)]
    public void Text_labels_anchor_by_alignment_and_centre_vertically(TextAlignment alignment, float left)
    {
        var go = new GameObject("label");
        // half a unit tall at 60 pixels a unit: 30 px text, two characters 15 px wide each in the recording backend
        go.AddComponent(new TextLabel { Text = "12", Size = 0.5f, Alignment = alignment, OutlineWidth = 0.05f });
        var backend = new RecordingBackend();

        WorldRenderPass.Draw(backend, _view);

        var texts = backend.Calls.Where(c => c.Kind == "text").ToList();
        // Eight outline copies come first and the label's own text last, so that the text covers
        // them.
        Assert.Equal(9, texts.Count);
        // The text is 30 px wide and starts at 270, 270 - 15 or 270 - 30 depending on the
        // alignment. Half its height of 30 above the centre line gives 480 - 15 = 465.
        Assert.Equal(new Vector2(left, 465f), texts[^1].At);
        Assert.Equal(Color.White, texts[^1].Tint);
        Assert.All(texts.Take(8), t => Assert.Equal(new Color(0.1f, 0.08f, 0.15f), t.Tint));
    }

    /// <summary>
    /// The expected cover is the square of the label's alpha: 0.5 gives 0.25 and 0.2 gives 0.04. If
    /// each copy simply took the label's 0.5, eight of them would stack to about 0.996 and the
    /// outline would show darker than the fading text.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.2f, 0.04f)]
    public void A_fading_label_keeps_its_stacked_outline_below_its_own_opacity(float labelAlpha, float stackedOutline)
    {
        var go = new GameObject("label");
        go.AddComponent(new TextLabel { Text = "+2", Color = Color.White.WithAlpha(labelAlpha), OutlineWidth = 0.05f, OutlineColor = Color.Black });
        var backend = new RecordingBackend();

        WorldRenderPass.Draw(backend, _view);

        // The last text call is the label itself, so dropping it leaves the outline copies.
        var copies = backend.Calls.Where(c => c.Kind == "text").SkipLast(1).ToList();
        Assert.Equal(8, copies.Count);
        // where all eight copies overlap, they cover what one copy leaves uncovered, eight times over
        var covered = 1f - MathF.Pow(1f - copies[0].Tint.A, copies.Count);
        Assert.Equal(stackedOutline, covered, 3);
        Assert.True(covered <= labelAlpha);
    }

    [Fact]
    public void Overlay_passes_run_in_order_and_leave_when_disposed()
    {
        var seen = new List<string>();
        // Registered first but with the higher number, so the result shows that the number decides
        // and not the order of adding.
        using var late = RenderPasses.Add(20, _ => seen.Add("ui"));
        var early = RenderPasses.Add(10, _ => seen.Add("debug"));
        RenderPasses.DrawOverlays(new RecordingBackend());
        early.Dispose();
        RenderPasses.DrawOverlays(new RecordingBackend());
        Assert.Equal(["debug", "ui", "ui"], seen);
    }

    /// <summary>
    /// The set of passes for a frame is settled before the first one runs. Here a pass removes
    /// itself and adds one with a lower number; walking a list that changed underneath could skip
    /// "ui" or run a pass twice. The first frame gives once and ui, the second added and ui.
    /// </summary>
    [Fact]
    public void An_overlay_pass_that_leaves_or_adds_while_drawing_changes_the_next_frame_only()
    {
        var seen = new List<string>();
        IDisposable? once = null;
        IDisposable? added = null;
        once = RenderPasses.Add(10, _ =>
        {
            seen.Add("once");
            once!.Dispose();
            added = RenderPasses.Add(5, _ => seen.Add("added"));
        });
        using var ui = RenderPasses.Add(20, _ => seen.Add("ui"));
        RenderPasses.DrawOverlays(new RecordingBackend());
        RenderPasses.DrawOverlays(new RecordingBackend());
        added!.Dispose();
        Assert.Equal(["once", "ui", "added", "ui"], seen);
    }
}
