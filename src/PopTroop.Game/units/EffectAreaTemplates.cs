using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game;

/// <summary>
/// Builds the template objects effect areas are cloned from, by the names the projectile templates use: an
/// <see cref="EffectArea"/> with its particles and, for traps, the sprite it lies with. Built on first use.
/// </summary>
public static class EffectAreaTemplates
{
    private static readonly TemplateCache<string, EffectArea> Cache = new();
    private static IReadOnlyDictionary<string, EffectAreaTemplateData> _data = new Dictionary<string, EffectAreaTemplateData>();

    /// <summary>Sets the templates of the loaded content; templates built before are dropped.</summary>
    public static void Install(IReadOnlyDictionary<string, EffectAreaTemplateData> data)
    {
        _data = data;
        Cache.Clear();
    }

    /// <summary>The template named <paramref name="name"/>, or null (with an error in the log) when content has none.</summary>
    public static EffectArea? Get(string name)
    {
        if (Cache.TryGet(name, out var template)) return template;
        if (!_data.TryGetValue(name, out var data))
        {
            Log.Error($"No effect area template named \"{name}\"");
            return null;
        }
        template = Build(data);
        Cache.Add(name, template);
        return template;
    }

    private static EffectArea Build(EffectAreaTemplateData data)
    {
        var root = GameObject.CreateTemplate(data.Name);
        // a trap's trigger is added here once it has appeared; only units meet it
        root.Layer = GameLayers.GroundAreas;
        var area = root.AddComponent<EffectArea>();
        area._effectType = data.EffectType;
        area._duration = data.Duration;
        area._ticks = data.Ticks;
        area._spawnOffset = data.SpawnOffset;
        area._yCentered = data.YCentered;
        area._appearDuration = data.AppearDuration;
        area._appearEase = data.AppearEase;
        area._effectSound = data.EffectSound;
        area._effectParticlesTemplate = data.EffectParticles?.BuildTemplate(data.Name + "_Effect");
        if (data.EffectType == Content.DamagerSO.EFFECT_TYPE.TRAP)
        {
            var body = GameObject.CreateTemplateChild("Sprite", root);
            var renderer = body.AddComponent<SpriteRenderer>();
            renderer.SortingLayerName = "Ground";
            if (SpriteLibrary.TryGet(data.TrapSprite, out var sprite))
            {
                renderer.Sprite = sprite;
                body.Transform.LocalScale = new Vector3(data.TrapSpriteSize / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
            }
            area._effectSpriteRenderer = renderer;
        }
        return area;
    }
}
