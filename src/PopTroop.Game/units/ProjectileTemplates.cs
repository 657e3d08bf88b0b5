using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Game;

/// <summary>
/// Builds the template objects projectiles are cloned from, by the names the attack stats use: a
/// <see cref="Projectile"/> with its body sprite, an optional trail, its impact particles and its effect area.
/// Templates are built on first use and kept for the run.
/// </summary>
public static class ProjectileTemplates
{
    private static readonly TemplateCache<string, GameObject> Cache = new();
    private static IReadOnlyDictionary<string, ProjectileTemplateData> _data = new Dictionary<string, ProjectileTemplateData>();

    /// <summary>Sets the templates of the loaded content; templates built before are dropped.</summary>
    public static void Install(IReadOnlyDictionary<string, ProjectileTemplateData> data)
    {
        _data = data;
        Cache.Clear();
    }

    /// <summary>
    /// The template object named <paramref name="name"/>. Loading checks that every attack's name exists; a name
    /// unknown to the content is logged as an error and gets a template of the code's default values.
    /// </summary>
    public static GameObject Get(string name)
    {
        if (Cache.TryGet(name, out var template)) return template;
        if (!_data.TryGetValue(name, out var data))
        {
            Log.Error($"No projectile template named \"{name}\"");
            data = new ProjectileTemplateData { Name = name };
        }
        template = Build(data);
        Cache.Add(name, template);
        return template;
    }

    private static GameObject Build(ProjectileTemplateData data)
    {
        var root = GameObject.CreateTemplate(data.Name);
        var projectile = root.AddComponent<Projectile>();
        projectile._damageMask = GameLayers.Units;
        projectile._speed = data.Speed;
        projectile._lookAtTarget = data.LookAtTarget;
        projectile._jumpPower = data.JumpPower;
        projectile._jumpEase = data.JumpEase;
        projectile._lifeTimeAfterArrival = data.LifeTimeAfterArrival;
        projectile._impactVibration = data.ImpactVibration;
        projectile._impactCameraShakeStyle = data.ImpactCameraShakeStyle;
        projectile._impactCustomCameraShakeIntensity = data.ImpactCustomCameraShakeIntensity;
        projectile._impactSoundEffect = data.ImpactSoundEffect;
        projectile._impactParticlesTemplate = data.ImpactParticles?.BuildTemplate(data.Name + "_Impact");
        if (data.EffectArea.Length > 0) projectile._effectAreaTemplate = EffectAreaTemplates.Get(data.EffectArea);

        var body = GameObject.CreateTemplateChild("Body", root);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Projectiles";
        renderer.Color = data.Color;
        body.Transform.LocalRotation = data.SpriteRotation;
        if (SpriteLibrary.TryGet(data.Sprite, out var sprite))
        {
            renderer.Sprite = sprite;
            body.Transform.LocalScale = new Vector3(data.Size / MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
        }

        if (data.TrailTime > 0f)
        {
            var trail = root.AddComponent<TrailRenderer>();
            trail.SortingLayerName = "Projectiles";
            trail.SortingOrder = -1;
            trail.Time = data.TrailTime;
            trail.StartWidth = data.TrailWidth;
            trail.EndWidth = 0f;
            trail.StartColor = data.TrailColor;
            trail.EndColor = data.TrailColor.WithAlpha(0f);
        }
        return root;
    }
}
