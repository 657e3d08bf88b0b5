using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The content form of a one-shot particle burst, as projectiles play at impact and effect areas play while they
/// work: one emitter with a burst at its start and an optional steady rate over its main duration.
/// </summary>
public sealed class ParticleBurstData
{
    /// <summary>Sprite of each particle; a soft dot when the sprite is not generated (headless runs).</summary>
    public string Sprite { get; set; } = "fx_puff";

    /// <summary>Main duration in seconds: the emission cycle, scaled by duration bonuses.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Particles emitted at once when the burst starts.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles per second over the main duration.</summary>
    public float Rate { get; set; }

    /// <summary>Life of one particle in seconds (low, high).</summary>
    public Vector2 Lifetime { get; set; } = new(0.3f, 0.6f);

    /// <summary>Start speed in world units per second (low, high).</summary>
    public Vector2 Speed { get; set; } = new(1f, 3f);

    /// <summary>Start size in world units (low, high).</summary>
    public Vector2 Size { get; set; } = new(0.15f, 0.3f);

    /// <summary>Size at the end of a life, as a share of the start size.</summary>
    public float EndSize { get; set; } = 0.2f;

    /// <summary>Centre of the emission cone in degrees (90 is up) and its full width.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Radius of the disc particles start in (world units).</summary>
    public float ShapeRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; }

    public bool Additive { get; set; }

    /// <summary>Sorting layer the particles draw in: "Ground" lays a decal under the units.</summary>
    public string SortingLayer { get; set; } = "Effects";

    /// <summary>Reads a burst written as an object; absent keys keep the defaults above.</summary>
    internal static ParticleBurstData? Read(ObjectReader r)
    {
        if (!r.IsObject)
        {
            r.Context.Report(r.Path, "expected an object describing particles");
            return null;
        }
        var d = new ParticleBurstData();
        d.Sprite = r.String("sprite", d.Sprite);
        d.Duration = r.Float("duration", d.Duration, min: 0.01f);
        d.Burst = r.Int("burst", d.Burst, min: 0);
        d.Rate = r.Float("rate", d.Rate, min: 0f);
        d.Lifetime = PositiveRange(r, "lifetime", d.Lifetime);
        d.Speed = PositiveRange(r, "speed", d.Speed);
        d.Size = PositiveRange(r, "size", d.Size);
        d.EndSize = r.Float("endSize", d.EndSize, min: 0f);
        d.Direction = r.Float("direction", d.Direction);
        d.Spread = r.Float("spread", d.Spread, min: 0f);
        d.ShapeRadius = r.Float("shapeRadius", d.ShapeRadius, min: 0f);
        d.StartColor = r.Color("startColor", d.StartColor);
        d.EndColor = r.Color("endColor", d.EndColor);
        d.Gravity = r.Float("gravity", d.Gravity);
        d.Additive = r.Bool("additive", d.Additive);
        d.SortingLayer = r.String("sortingLayer", d.SortingLayer);
        if (!SortingLayers.DefaultNames.Contains(d.SortingLayer))
            r.Context.Report(r.Member("sortingLayer"), $"expected one of {string.Join(", ", SortingLayers.DefaultNames)}, found \"{d.SortingLayer}\"");
        if (d.Burst == 0 && d.Rate == 0f) r.Context.Report(r.Path, "emits nothing: give a burst or a rate above 0");
        r.Finish();
        return d;
    }

    private static Vector2 PositiveRange(ObjectReader r, string key, Vector2 fallback)
    {
        var v = r.Range(key, fallback);
        if (v.X < 0f || v.Y < v.X) r.Context.Report(r.Member(key), "expected [low, high] with 0 <= low <= high");
        return v;
    }

    /// <summary>An inactive template object with one particle effect, ready to be cloned and played.</summary>
    public GameObject BuildTemplate(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var effect = root.AddComponent<ParticleEffect>();
        effect.SortingLayerName = SortingLayer;
        effect.Duration = Duration;
        effect.RateOverTime = Rate;
        effect.Bursts = Burst > 0 ? [new ParticleBurst(0f, Burst)] : [];
        effect.MaxParticles = Math.Max(Burst + (int)MathF.Ceiling(Rate * Duration * 1.5f), 1);
        effect.LifetimeMin = Lifetime.X;
        effect.LifetimeMax = Lifetime.Y;
        effect.SpeedMin = Speed.X;
        effect.SpeedMax = Speed.Y;
        effect.SizeMin = Size.X;
        effect.SizeMax = Size.Y;
        effect.EndSizeFactor = EndSize;
        effect.Direction = Direction;
        effect.Spread = Spread;
        effect.ShapeRadius = ShapeRadius;
        effect.StartColor = StartColor;
        effect.EndColor = EndColor;
        effect.Gravity = Gravity;
        effect.Additive = Additive;
        effect.Sprite = SpriteLibrary.TryGet(Sprite, out var sprite) ? sprite : null;
        return root;
    }
}
