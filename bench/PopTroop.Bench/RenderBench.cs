/*
 * Times real drawn frames of several scenes through one shared run. The abstract base opens the
 * window, prepares font, drawing backend and sprites, has the subclass build its scene once, then
 * passes the same frame delegate to the timer and to the allocation count. Subclasses supply just
 * a name and a scene. The engine runtime, active scene and sprite library are static state, so
 * sprites must be loaded before the scene is built and the runtime is reset around each run.
 */
using System.Numerics;
using PopTroop.Desktop;
using PopTroop.Desktop.Gallery;
using PopTroop.Desktop.Rendering;
using PopTroop.Desktop.Window;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Bench;

/// <summary>
/// Whole frames in a real 540 x 960 window without vsync: one engine tick, the world and overlay passes into the
/// letterbox texture, and the present. Under Xvfb this measures Mesa's software renderer.
/// </summary>
public abstract class RenderBench : IBenchmark
{
    public abstract string Name { get; }

    protected abstract void BuildScene();

    public void Run(TextWriter output)
    {
        // Returning here leaves nothing to undo, because no window or runtime state has been
        // touched yet.
        if (DisplayCheck.Problem() is { } problem)
        {
            output.WriteLine($"skipped: {problem} Start Xvfb and set DISPLAY.");
            return;
        }
        Runtime.Reset();
        Application.IsHeadless = false;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "PopTroop bench");
        SetTargetFPS(0);
        var font = FontSet.Load();
        var draw = new RaylibDrawBackend(font);
        var presenter = new FramePresenter(draw);
        try
        {
            TextMetrics.Install(font.Measure);
            // Needs the backend, and so an open window; it must also come before BuildScene, which
            // may pick its sprites from the library's names.
            SpriteLibrary.Load(Path.Combine(ContentFolder.Resolve(null), "art"), draw);
            BuildScene();
            output.WriteLine($"renderer: {Rlgl.GetVersion()}, {WorldRenderPass.Count} renderers");
            void Frame()
            {
                // The scene advances a fixed 1/60 s per call however long drawing takes, so a slow
                // renderer simulates the same motion as a fast one.
                Runtime.Tick(1f / 60f);
                presenter.Fit();
                presenter.Draw();
            }
            output.WriteLine(FrameTimer.Measure(60, 600, Frame));
            output.WriteLine($"{FrameTimer.BytesPerFrame(300, Frame):F1} bytes allocated per frame");
        }
        finally
        {
            // Graphics resources belong to the window's context, so everything holding them is
            // released before CloseWindow; the font goes after the presenter and backend built on
            // it.
            Runtime.Quit();
            presenter.Dispose();
            draw.Dispose();
            font.Dispose();
            Runtime.Reset();
            CloseWindow();
        }
    }
}

/// <summary>The gallery scene: every sprite, text, particles, a trail and a laser.</summary>
public sealed class GalleryRenderBench : RenderBench
{
    public override string Name => "render-gallery";

    protected override void BuildScene() => GalleryScene.Build([]);
}

/// <summary>2,000 unit sprites wandering over the view, re-sorted by depth every frame.</summary>
public sealed class MovingSpritesRenderBench : RenderBench
{
    public override string Name => "render-2000-sprites";

    private sealed class Wanderer : Component
    {
        public Vector2 Velocity;

        protected override void Update()
        {
            var p = Transform.Position.XY() + Velocity * Time.DeltaTime;
            // Objects start within 4.2 by 7.6, inside these limits. Speed is at most 2 units a
            // second, about 0.033 a frame, so one that steps over an edge is back inside on the
            // next frame and does not flip twice.
            if (MathF.Abs(p.X) > 4.3f) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Y) > 7.7f) Velocity.Y = -Velocity.Y;
            Transform.Position = new Vector3(p.X, p.Y, p.Y / 100f);
        }
    }

    protected override void BuildScene()
    {
        SceneManager.SetActiveScene(SceneManager.CreateScene("Bench"));
        // The fixed seed repeats the same positions and velocities, which keeps runs comparable.
        GameRandom.InitState(7);
        var names = SpriteLibrary.Names.Where(n => n.StartsWith("unit_", StringComparison.Ordinal) || n.StartsWith("enemy_", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("s" + i);
            var at = new Vector2(GameRandom.Range(-4.2f, 4.2f), GameRandom.Range(-7.6f, 7.6f));
            go.Transform.Position = new Vector3(at.X, at.Y, at.Y / 100f);
            go.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            go.AddComponent(new SpriteRenderer { Sprite = SpriteLibrary.Get(names[i % names.Count]), SortingLayerName = "Units", FlipX = i % 2 == 1 });
            go.AddComponent(new Wanderer { Velocity = GameRandom.InsideUnitCircle * 2f });
        }
    }
}

/// <summary>The UI gallery: every widget kind, texts wrapped and fitted, masks and canvas groups.</summary>
public sealed class UiGalleryRenderBench : RenderBench
{
    public override string Name => "render-ui-gallery";

    protected override void BuildScene() => UiGallery.Build();
}
