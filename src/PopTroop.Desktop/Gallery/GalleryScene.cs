/*
 * Builds the whole gallery scene in one call to Build. The sprites in SpriteLibrary come first, in
 * the grid that GalleryLayout computes, and the bottom of that grid then fixes the height of the
 * labels, the hit bubble, the particle effects, the trail, the laser and the line. Label and
 * Effect create one object each for the repeated cases, while the rest is assembled in place.
 * Build only sets things up: the motion comes later from the components it attaches, such as
 * Flasher, Orbiter and SoundParade.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop.Gallery;

/// <summary>
/// The art check scene of <c>--gallery</c>: every generated sprite in a grid over the game's background, text
/// at several sizes, particle bursts and streams, a trail and a laser, so one screenshot shows the whole look.
/// </summary>
internal static class GalleryScene
{
    public const string SceneName = "Gallery";

    /// <summary>Builds the scene; <paramref name="sounds"/> are the effect ids to play in turn.</summary>
    public static void Build(IReadOnlyList<string> sounds)
    {
        // No object below is told which scene it belongs to, so the new scene has to be the active
        // one before the first is created.
        var scene = SceneManager.CreateScene(SceneName);
        SceneManager.SetActiveScene(scene);
        var names = SpriteLibrary.Names.ToList();
        for (var i = 0; i < names.Count; i++)
        {
            var sprite = SpriteLibrary.Get(names[i]);
            // The longer side takes 86% of the cell, which leaves a gap between neighbours. With 9
            // columns a cell is 0.96, so a 2 x 1 sprite gets 0.96 * 0.86 / 2 = 0.413 and is drawn
            // about 0.83 x 0.41.
            var fit = GalleryLayout.Cell(names.Count) * 0.86f / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
            var go = new GameObject(names[i]);
            var centre = GalleryLayout.CellCentre(i, names.Count);
            // centre the picture in its cell whatever its pivot
            var pivotShift = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * sprite.WorldSize * fit;
            // The shift runs from the pivot to the middle of the picture, so it is subtracted: a
            // pivot at (0.5, 0) puts the object half the drawn height below the cell's centre.
            go.Transform.Position = (centre - pivotShift).WithZ(0f);
            go.Transform.LocalScale = new Vector3(fit, fit, 1f);
            go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayerName = "Units" });
        }
        Log.Info($"Gallery shows {names.Count} of {SpriteLibrary.Count} sprites");

        // Everything below hangs from this height and moves with the grid. 60 sprites make 7 rows
        // of 0.96, so the grid ends at 6.9 - 6.72 = 0.18, y is -0.17 and fx further down is -3.07.
        var y = GalleryLayout.GridBottom(names.Count) - 0.35f;
        Label("PopTroop", new Vector2(-4.2f, y), 0.62f, new Color(1f, 0.85f, 0.2f), TextAlignment.Left, 0.05f);
        Label("Tap bubbles, free your troop!", new Vector2(-4.2f, y - 0.6f), 0.36f, Color.White, TextAlignment.Left, 0.035f);
        Label("Wave 3/5   +25   x2   1,250 coins", new Vector2(-4.2f, y - 1.05f), 0.26f, new Color(0.75f, 1f, 0.7f), TextAlignment.Left, 0.025f);
        Label("small text stays crisp at 14 px", new Vector2(-4.2f, y - 1.4f), 0.17f, new Color(0.9f, 0.9f, 1f), TextAlignment.Left, 0f);
        if (SpriteLibrary.TryGet("bubble", out var bubble))
        {
            var hit = new GameObject("hit bubble");
            hit.Transform.Position = new Vector3(3.3f, y - 0.5f, 0f);
            hit.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            hit.AddComponent(new SpriteRenderer { Sprite = bubble, SortingLayerName = "Bubbles" });
            // Flasher looks up its SpriteRenderer once, in Awake, and does nothing without one, so
            // the renderer is added first.
            hit.AddComponent(new Flasher { Flash = new Color(1f, 0.35f, 0.5f) });
        }
        Label("12", new Vector2(3.3f, y - 0.5f), 0.7f, Color.White, TextAlignment.Center, 0.06f);

        var fx = y - 2.9f;
        // A picture missing from the library becomes null here, and its effect is still created,
        // without a sprite.
        var spark = SpriteLibrary.TryGet("fx_spark", out var s) ? s : null;
        var puff = SpriteLibrary.TryGet("fx_puff", out var p) ? p : null;
        var coin = SpriteLibrary.TryGet("coin", out var c) ? c : null;
        Effect("burst", new Vector2(-3.3f, fx), spark, e =>
        {
            e.Loop = true;
            e.Duration = 0.8f;
            e.Bursts = [new ParticleBurst(0f, 28)];
            e.SpeedMin = 1.5f;
            e.SpeedMax = 3.2f;
            e.Drag = 2.5f;
            e.SizeMin = 0.18f;
            e.SizeMax = 0.32f;
            e.StartColor = new Color(1f, 0.9f, 0.3f);
            e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            e.SpinMax = 360f;
            e.Additive = true;
        });
        Effect("fire", new Vector2(-1.3f, fx - 0.6f), puff, e =>
        {
            e.Loop = true;
            e.RateOverTime = 40f;
            e.Direction = 90f;
            e.Spread = 30f;
            e.SpeedMin = 0.8f;
            e.SpeedMax = 1.6f;
            e.ShapeRadius = 0.25f;
            e.SizeMin = 0.35f;
            e.SizeMax = 0.55f;
            e.EndSizeFactor = 0.3f;
            e.StartColor = new Color(1f, 0.75f, 0.2f, 0.9f);
            e.EndColor = new Color(0.9f, 0.15f, 0.1f, 0f);
            e.Additive = true;
        });
        // The coins keep their size and fade only to 60%, while the fire shrinks to 0.3 and fades
        // out completely.
        Effect("coins", new Vector2(0.7f, fx - 0.7f), coin, e =>
        {
            e.Loop = true;
            e.RateOverTime = 9f;
            e.Direction = 90f;
            e.Spread = 50f;
            e.SpeedMin = 3f;
            e.SpeedMax = 4f;
            e.Gravity = 7f;
            e.LifetimeMin = e.LifetimeMax = 1.1f;
            e.SizeMin = e.SizeMax = 0.3f;
            e.EndSizeFactor = 1f;
            e.StartColor = Color.White;
            e.EndColor = Color.White.WithAlpha(0.6f);
            e.SpinMax = 200f;
        });

        // Orbiter doubles the angle for the height, so the path is a figure of eight lying on its
        // side. One round takes 2π / 2.5, about 2.5 s, so the 0.6 s trail covers roughly a quarter
        // of it.
        var trail = new GameObject("trail");
        trail.AddComponent(new Orbiter { Centre = new Vector2(-2.2f, fx - 1.7f), Radii = new Vector2(1.6f, 0.35f) });
        trail.AddComponent(new TrailRenderer
        {
            Time = 0.6f, StartWidth = 0.26f, EndWidth = 0f, StartColor = new Color(1f, 0.85f, 0.25f, 0.95f), EndColor = new Color(1f, 0.3f, 0.2f, 0f),
            SortingLayerName = "Effects",
        });
        if (SpriteLibrary.TryGet("bullet_basic", out var bullet))
            trail.AddComponent(new SpriteRenderer { Sprite = bullet, SortingLayerName = "Effects", SortingOrder = 1 });

        // The laser is placed through its object, with end points that start at zero; the line
        // further down leaves its object unplaced and has its place written into its points.
        var laser = new GameObject("laser");
        laser.Transform.Position = new Vector3(3.4f, fx - 1.9f, 0f);
        laser.AddComponent(new LaserBeam { StartPoint = Vector2.Zero, EndPoint = new Vector2(0f, 2.6f), Width = 0.16f, SortingLayerName = "Effects" });

        // An empty list leaves just the menu music; otherwise the first effect plays after 0.5 s,
        // then one every 0.7 s, starting over at the end of the list.
        new GameObject("sounds").AddComponent(new SoundParade { Sounds = sounds });

        var line = new GameObject("line");
        line.AddComponent(new LineRenderer
        {
            Positions = [new Vector3(1.6f, fx - 2.2f, 0), new Vector3(2.1f, fx - 1.5f, 0), new Vector3(2.6f, fx - 2.0f, 0)],
            StartWidth = 0.12f, EndWidth = 0.05f, StartColor = new Color(0.2f, 0.9f, 1f), EndColor = new Color(0.55f, 0.25f, 1f), SortingLayerName = "Effects",
        });
    }

    private static void Label(string text, Vector2 at, float size, Color color, TextAlignment align, float outline)
    {
        var go = new GameObject("label");
        go.Transform.Position = at.WithZ(0f);
        go.AddComponent(new TextLabel { Text = text, Size = size, Color = color, Alignment = align, OutlineWidth = outline, SortingLayerName = "Foreground" });
    }

    /// <summary>
    /// The setup runs before the effect is attached and started, so that Play begins with the
    /// caller's settings and not the defaults.
    /// </summary>
    private static void Effect(string name, Vector2 at, Sprite? sprite, Action<ParticleEffect> setup)
    {
        var go = new GameObject(name);
        go.Transform.Position = at.WithZ(0f);
        var effect = new ParticleEffect { Sprite = sprite, SortingLayerName = "Effects" };
        setup(effect);
        go.AddComponent(effect);
        effect.Play();
    }
}
