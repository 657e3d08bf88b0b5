using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The content form of every particle look: one emitter with a burst at its start and an optional steady rate over
/// its main duration. Played once where something happens (impacts, pops, pick-ups, hits) or kept on the object it
/// belongs to (a unit's death puff, a muzzle's flash, the cannon's fever sparkle).
/// </summary>
public sealed record ParticleBurstData
{
    /// <summary>Sprite of each particle; an empty name, or a sprite not generated (headless runs), draws a soft dot.</summary>
    public string Sprite { get; init; } = "fx_puff";

    /// <summary>Main duration in seconds: the emission cycle, scaled by duration bonuses.</summary>
    public float Duration { get; init; } = 0.5f;

    /// <summary>Particles emitted at once when the burst starts.</summary>
    public int Burst { get; init; } = 12;

    /// <summary>Particles per second over the main duration.</summary>
    public float Rate { get; init; }

    /// <summary>Life of one particle in seconds (low, high).</summary>
    public Vector2 Lifetime { get; init; } = new(0.3f, 0.6f);

    /// <summary>Start speed in world units per second (low, high).</summary>
    public Vector2 Speed { get; init; } = new(1f, 3f);

    /// <summary>Start size in world units (low, high).</summary>
    public Vector2 Size { get; init; } = new(0.15f, 0.3f);

    /// <summary>Size at the end of a life, as a share of the start size.</summary>
    public float EndSize { get; init; } = 0.2f;

    /// <summary>Centre of the emission cone in degrees (90 is up) and its full width.</summary>
    public float Direction { get; init; } = 90f;

    public float Spread { get; init; } = 360f;

    /// <summary>Radius of the disc particles start in (world units).</summary>
    public float ShapeRadius { get; init; }

    public Color StartColor { get; init; } = Color.White;

    public Color EndColor { get; init; } = Color.White.WithAlpha(0f);

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; init; }

    /// <summary>Share of a particle's speed lost per second.</summary>
    public float Drag { get; init; }

    public bool Additive { get; init; }

    /// <summary>Sorting layer the particles draw in: "Ground" lays a decal under the units.</summary>
    public string SortingLayer { get; init; } = "Effects";

    /// <summary>Effects kept on an object only: where they sit on it (world units at scale 1).</summary>
    public Vector2 Offset { get; init; }

    /// <summary>Effects kept on an object only: the cycle repeats until the object stops it.</summary>
    public bool Loop { get; init; }

    /// <summary>
    /// Reads a burst written as an object; absent keys keep the values of <paramref name="fallback"/> (the defaults
    /// above when null). Only an <paramref name="attached"/> effect may give "offset" and "loop". Keys named in
    /// <paramref name="setElsewhere"/> belong to each template (the value names the template key) and are refused here.
    /// </summary>
    internal static ParticleBurstData? Read(ObjectReader r, ParticleBurstData? fallback = null, bool attached = false,
        IReadOnlyDictionary<string, string>? setElsewhere = null)
    {
        if (!r.IsObject)
        {
            r.Context.Report(r.Path, "expected an object describing particles");
            return null;
        }
        var f = fallback ?? new ParticleBurstData();
        foreach (var (key, owner) in setElsewhere ?? new Dictionary<string, string>())
            if (r.TryGet(key, out JsonElement _)) r.Context.Report(r.Member(key), $"each template gives this as \"{owner}\"");
        var d = f with
        {
            Sprite = r.String("sprite", f.Sprite),
            Duration = r.Float("duration", f.Duration, min: 0.01f),
            Burst = r.Int("burst", f.Burst, min: 0),
            Rate = r.Float("rate", f.Rate, min: 0f),
            Lifetime = PositiveRange(r, "lifetime", f.Lifetime),
            Speed = PositiveRange(r, "speed", f.Speed),
            Size = PositiveRange(r, "size", f.Size),
            EndSize = r.Float("endSize", f.EndSize, min: 0f),
            Direction = r.Float("direction", f.Direction),
            Spread = r.Float("spread", f.Spread, min: 0f),
            ShapeRadius = r.Float("shapeRadius", f.ShapeRadius, min: 0f),
            StartColor = r.Color("startColor", f.StartColor),
            EndColor = r.Color("endColor", f.EndColor),
            Gravity = r.Float("gravity", f.Gravity),
            Drag = r.Float("drag", f.Drag, min: 0f),
            Additive = r.Bool("additive", f.Additive),
            SortingLayer = r.String("sortingLayer", f.SortingLayer),
        };
        if (attached) d = d with { Offset = r.Point("offset", f.Offset), Loop = r.Bool("loop", f.Loop) };
        if (!SortingLayers.DefaultNames.Contains(d.SortingLayer))
            r.Context.Report(r.Member("sortingLayer"), $"expected one of {string.Join(", ", SortingLayers.DefaultNames)}, found \"{d.SortingLayer}\"");
        if (d.Burst == 0 && d.Rate == 0f) r.Context.Report(r.Path, "emits nothing: give a burst or a rate above 0");
        r.Finish();
        return d;
    }

    /// <summary>Reads the optional burst under <paramref name="key"/> of <paramref name="r"/>; absent, the fallback holds.</summary>
    internal static ParticleBurstData ReadMember(ObjectReader r, string key, ParticleBurstData fallback, bool attached = false,
        IReadOnlyDictionary<string, string>? setElsewhere = null)
    {
        if (!r.TryGet(key, out JsonElement e)) return fallback;
        return Read(new ObjectReader(r.Context, e, r.Member(key)), fallback, attached, setElsewhere) ?? fallback;
    }

    private static Vector2 PositiveRange(ObjectReader r, string key, Vector2 fallback)
    {
        var v = r.Range(key, fallback);
        if (v.X < 0f || v.Y < v.X) r.Context.Report(r.Member(key), "expected [low, high] with 0 <= low <= high");
        return v;
    }

    /// <summary>The same look in another colour, fading from it to transparent.</summary>
    public ParticleBurstData Colored(Color color) => this with { StartColor = color, EndColor = color.WithAlpha(0f) };

    /// <summary>An inactive template object with one particle effect, ready to be cloned and played where needed.</summary>
    public GameObject BuildTemplate(string name)
    {
        var root = GameObject.CreateTemplate(name);
        Configure(root.AddComponent<ParticleEffect>());
        return root;
    }

    /// <summary>A particle effect kept on <paramref name="owner"/>, on a child at <see cref="Offset"/>.</summary>
    public ParticleEffect AddTo(GameObject owner, string name)
    {
        var effect = GameObject.CreateTemplateChild(name, owner, new Vector3(Offset, 0f)).AddComponent<ParticleEffect>();
        Configure(effect);
        return effect;
    }

    private void Configure(ParticleEffect effect)
    {
        effect.SortingLayerName = SortingLayer;
        effect.Duration = Duration;
        effect.Loop = Loop;
        effect.RateOverTime = Rate;
        effect.Bursts = Burst > 0 ? [new ParticleBurst(0f, Burst)] : [];
        effect.MaxParticles = MaxAlive();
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
        effect.Drag = Drag;
        effect.Additive = Additive;
        effect.Sprite = SpriteLibrary.TryGet(Sprite, out var sprite) ? sprite : null;
    }

    // a looping effect overlaps its cycles for as long as its particles live
    private int MaxAlive()
    {
        var cycles = Loop ? (int)MathF.Ceiling(Lifetime.Y / Duration) + 1 : 1;
        var steady = (int)MathF.Ceiling(Rate * MathF.Max(Duration, Loop ? Lifetime.Y : 0f) * 1.5f);
        return Math.Max(Burst * cycles + steady, 1);
    }
}
