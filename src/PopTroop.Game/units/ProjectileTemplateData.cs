using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>The content form of a projectile template: its looks, its flight and what its impact plays.</summary>
public sealed class ProjectileTemplateData
{
    public const string File = "templates/projectiles.json";
    public const string Kind = "projectile template";

    public string Name { get; set; } = "";

    /// <summary>Sprite of the flying body, drawn <see cref="Size"/> world units along its longer side, tinted by <see cref="Color"/>.</summary>
    public string Sprite { get; set; } = "fx_glow";

    public float Size { get; set; } = 0.4f;

    /// <summary>Degrees the sprite is turned so that its nose points along the projectile's up axis.</summary>
    public float SpriteRotation { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Seconds a point of the trail lives; 0 draws no trail.</summary>
    public float TrailTime { get; set; }

    /// <summary>Width of the trail at the projectile (world units); it thins to nothing.</summary>
    public float TrailWidth { get; set; } = 0.12f;

    public Color TrailColor { get; set; } = Color.White.WithAlpha(0.6f);

    /// <summary>Travel speed, distance per second.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>The body points at its landing point while flying; otherwise it lies at a random angle.</summary>
    public bool LookAtTarget { get; set; } = true;

    /// <summary>Height of the arc (world units).</summary>
    public float JumpPower { get; set; } = 1f;

    public Ease JumpEase { get; set; } = Ease.Linear;

    /// <summary>Seconds the projectile lingers after its impact before it is destroyed.</summary>
    public float LifeTimeAfterArrival { get; set; }

    public ParticleBurstData? ImpactParticles { get; set; }

    public HapticType ImpactVibration { get; set; } = HapticType.None;

    public CameraShakeStyle ImpactCameraShakeStyle { get; set; } = CameraShakeStyle.None;

    /// <summary>Intensity of the shake with the Custom style.</summary>
    public float ImpactCustomCameraShakeIntensity { get; set; }

    /// <summary>Sound id played at impact; empty is silent.</summary>
    public string ImpactSoundEffect { get; set; } = "";

    /// <summary>Name of the effect area an effect attack leaves; empty for plain damage.</summary>
    public string EffectArea { get; set; } = "";

    /// <summary>Reads every template of the file into the registry.</summary>
    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        foreach ((string name, JsonElement element, string path) in root.Map("projectiles"))
        {
            var data = Read(new ObjectReader(root.Context, element, path), name);
            if (data is not null) registry.AddNamed(registry.ProjectileTemplates, Kind, name, data, path);
        }
        root.Finish();
    }

    private static ProjectileTemplateData? Read(ObjectReader r, string name)
    {
        if (!r.IsObject) return null;
        var d = new ProjectileTemplateData { Name = name };
        d.Sprite = r.String("sprite", d.Sprite, required: true);
        d.Size = r.Float("size", d.Size, min: 0.01f);
        d.SpriteRotation = r.Float("spriteRotation", d.SpriteRotation);
        d.Color = r.Color("color", d.Color);
        d.TrailTime = r.Float("trailTime", d.TrailTime, min: 0f);
        d.TrailWidth = r.Float("trailWidth", d.TrailWidth, min: 0f);
        d.TrailColor = r.Color("trailColor", d.TrailColor);
        d.Speed = r.Float("speed", d.Speed, required: true, min: 0.01f);
        d.LookAtTarget = r.Bool("lookAtTarget", d.LookAtTarget);
        d.JumpPower = r.Float("jumpPower", d.JumpPower, required: true, min: 0f);
        d.JumpEase = r.Enum("jumpEase", d.JumpEase);
        d.LifeTimeAfterArrival = r.Float("lifeTimeAfterArrival", d.LifeTimeAfterArrival, min: 0f);
        if (r.TryGet("impactParticles", out JsonElement particles))
            d.ImpactParticles = ParticleBurstData.Read(new ObjectReader(r.Context, particles, r.Member("impactParticles")));
        d.ImpactVibration = r.Enum("impactVibration", d.ImpactVibration);
        d.ImpactCameraShakeStyle = r.Enum("impactCameraShakeStyle", d.ImpactCameraShakeStyle);
        d.ImpactCustomCameraShakeIntensity = r.Float("impactCustomCameraShakeIntensity", d.ImpactCustomCameraShakeIntensity, min: 0f);
        d.ImpactSoundEffect = r.String("impactSoundEffect", d.ImpactSoundEffect);
        d.EffectArea = r.String("effectArea", d.EffectArea);
        r.Finish();
        return d;
    }

    /// <summary>
    /// Checks, once every file is read, that each ranged attack names a projectile template, that each effect area
    /// named by a projectile exists, and that an effect attack's projectile leaves an area of the attack's effect.
    /// </summary>
    internal static void CheckReferences(ContentLoadContext ctx, ContentRegistry registry)
    {
        ctx.Defer(() =>
        {
            foreach (var (name, projectile) in registry.ProjectileTemplates)
                if (projectile.EffectArea.Length > 0 && !registry.EffectAreaTemplates.ContainsKey(projectile.EffectArea))
                    ctx.Problems.Add(new ContentProblem(File, $"$.projectiles.{name}.effectArea", $"no effect area template is named \"{projectile.EffectArea}\""));
            foreach (var (name, damager) in registry.Damagers)
            {
                if (damager.DamageType != UnitSO.TYPE.AIR || damager.ProjectileTemplate.Length == 0) continue;
                if (!registry.ProjectileTemplates.TryGetValue(damager.ProjectileTemplate, out var projectile))
                {
                    ctx.Problems.Add(new ContentProblem(File, "$.projectiles", $"no projectile template is named \"{damager.ProjectileTemplate}\", which the attack \"{name}\" throws"));
                    continue;
                }
                if (damager.DamageGenre != DamagerSO.DAMAGE_GENRE.EFFECT) continue;
                if (projectile.EffectArea.Length == 0)
                    ctx.Problems.Add(new ContentProblem(File, $"$.projectiles.{projectile.Name}", $"the effect attack \"{name}\" throws it, so it needs an effectArea"));
                else if (registry.EffectAreaTemplates.TryGetValue(projectile.EffectArea, out var area) && area.EffectType != damager.Effect)
                    ctx.Problems.Add(new ContentProblem(File, $"$.projectiles.{projectile.Name}.effectArea", $"the area \"{area.Name}\" is a {area.EffectType} area, but the attack \"{name}\" has the effect {damager.Effect}"));
            }
        });
    }
}
