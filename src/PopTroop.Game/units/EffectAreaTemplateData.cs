using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The content form of an effect area template: its type, timing, placement, looks and sound.</summary>
public sealed class EffectAreaTemplateData
{
    public const string File = "templates/areas.json";
    public const string Kind = "effect area template";

    public string Name { get; set; } = "";

    public DamagerSO.EFFECT_TYPE EffectType { get; set; } = DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE;

    /// <summary>Seconds the area works (periodic damage and slow; a spawn area's lifetime comes from its thrower).</summary>
    public float Duration { get; set; } = 2f;

    /// <summary>Number of damage ticks of a periodic area.</summary>
    public int Ticks { get; set; } = 4;

    /// <summary>Played where the area acts; periodic areas stretch it over their duration bonus.</summary>
    public ParticleBurstData? EffectParticles { get; set; }

    /// <summary>Sprite a trap lies on the ground with; scaled in over <see cref="AppearDuration"/>.</summary>
    public string TrapSprite { get; set; } = "area_trap";

    /// <summary>Length of the trap sprite's longer side in world units.</summary>
    public float TrapSpriteSize { get; set; } = 0.6f;

    /// <summary>Where a spawned unit or a trap stands relative to the landing point (world units).</summary>
    public Vector3 SpawnOffset { get; set; }

    /// <summary>Places a spawned unit or a trap on the middle line of the fight area.</summary>
    public bool YCentered { get; set; }

    /// <summary>Seconds of a trap's scale-in, during which it cannot be triggered.</summary>
    public float AppearDuration { get; set; } = 0.3f;

    public Ease AppearEase { get; set; } = Ease.OutBack;

    /// <summary>Sound id played with the effect particles; empty is silent.</summary>
    public string EffectSound { get; set; } = "";

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        foreach ((string name, JsonElement element, string path) in root.Map("areas"))
        {
            var data = Read(new ObjectReader(root.Context, element, path), name);
            if (data is not null) registry.AddNamed(registry.EffectAreaTemplates, Kind, name, data, path);
        }
        root.Finish();
    }

    private static EffectAreaTemplateData? Read(ObjectReader r, string name)
    {
        if (!r.IsObject) return null;
        var d = new EffectAreaTemplateData { Name = name };
        if (!r.Has("effectType")) r.Context.Report(r.Path, "missing key \"effectType\"");
        d.EffectType = r.Enum("effectType", d.EffectType);
        var timed = d.EffectType is DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE or DamagerSO.EFFECT_TYPE.SLOW;
        d.Duration = r.Float("duration", d.Duration, required: timed, min: 0f);
        d.Ticks = r.Int("ticks", d.Ticks, required: d.EffectType == DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, min: 0);
        if (r.TryGet("effectParticles", out JsonElement particles))
            d.EffectParticles = ParticleBurstData.Read(new ObjectReader(r.Context, particles, r.Member("effectParticles")));
        d.TrapSprite = r.String("trapSprite", d.TrapSprite);
        d.TrapSpriteSize = r.Float("trapSpriteSize", d.TrapSpriteSize, min: 0.01f);
        d.SpawnOffset = r.Vector3("spawnOffset", d.SpawnOffset);
        d.YCentered = r.Bool("yCentered", d.YCentered);
        d.AppearDuration = r.Float("appearDuration", d.AppearDuration, min: 0f);
        d.AppearEase = r.Enum("appearEase", d.AppearEase);
        d.EffectSound = r.String("effectSound", d.EffectSound);
        r.Finish();
        return d;
    }
}
