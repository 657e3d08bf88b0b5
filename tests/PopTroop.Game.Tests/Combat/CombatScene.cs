using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.LevelFlow;

namespace PopTroop.Game.Tests.Combat;

/// <summary>
/// The real game booted over the small level fixture, with a live level whose wave holds back for a long time,
/// so that a test places its own fighters, throws its own projectiles and leaves its own areas on a quiet field.
/// Fighters are built from cards written here and are not registered unless a test spawns them on purpose.
/// </summary>
internal sealed class CombatScene : IDisposable
{
    /// <summary>Seconds before the fixture's only enemy walks in; far beyond any test.</summary>
    public const float WaveDelay = 1000f;

    private readonly LevelScene _scene;
    private int _nextCardId = 5000;

    public CombatScene()
    {
        _scene = new LevelScene(new LevelFixture { Waves = [LevelFixture.Wave(enemyBase: false, (WaveDelay, 1))] });
        _scene.RunUntil(() => LevelScene.Levels.CurrentLevel is not null, 600, "the first level is live");
        _scene.Step(2);
    }

    public LogCapture Log => _scene.Log;

    public LevelScene.RecordingAudio Sounds => _scene.Sounds;

    public static Transform MovingRoot => LevelController.Instance!.GetMovingParent()!.Transform;

    public void Step(int frames = 1) => _scene.Step(frames);

    public void StepSeconds(float seconds) => _scene.StepSeconds(seconds);

    public int RunUntil(Func<bool> condition, int maxFrames, string description) => _scene.RunUntil(condition, maxFrames, description);

    /// <summary>A unit card with health (and a walk, when given a speed) but no attack, so its unit stands still.</summary>
    public UnitSO Card(int health, float moveSpeed = 0f, string name = "Dummy") => new()
    {
        Id = _nextCardId++,
        Name = name,
        Damageable = new DamageableSO { AssetName = name + "_health", HealthCurve = Curve.Constant(health) },
        Movable = moveSpeed > 0f ? new MovableSO { AssetName = name + "_walk", MoveSpeed = moveSpeed } : null,
    };

    /// <summary>A unit of the card standing at <paramref name="position"/> under the level's moving root, outside the registry.</summary>
    public Unit Place(UnitSO card, bool realPlayer, Vector3 position, int level = 1)
    {
        var unit = EngineObject.Instantiate(UnitTemplates.Build(card, new UnitTemplateData(), isBase: false), MovingRoot).GetComponent<Unit>()!;
        unit.Init(card, level, realPlayer);
        unit.Transform.Position = position;
        return unit;
    }

    public Damageable Dummy(bool realPlayer, Vector3 position, int health = 1000) =>
        Place(Card(health), realPlayer, position).GetComponent<Damageable>()!;

    /// <summary>Ranged attack stats that always deal <paramref name="damage"/>.</summary>
    public static DamagerSO Attack(float damage, float randomness = 0f, string projectile = "test_projectile") => new()
    {
        AssetName = "test_attack",
        DamageCurve = Curve.Constant(damage),
        DamageType = UnitSO.TYPE.AIR,
        ProjectileTemplate = projectile,
        PositionRandomness = randomness,
    };

    /// <summary>Sets the projectile and area templates a test throws from.</summary>
    public static void InstallTemplates(IEnumerable<ProjectileTemplateData> projectiles, IEnumerable<EffectAreaTemplateData>? areas = null)
    {
        EffectAreaTemplates.Install((areas ?? []).ToDictionary(a => a.Name));
        ProjectileTemplates.Install(projectiles.ToDictionary(p => p.Name));
    }

    /// <summary>Clones the attack's projectile at <paramref name="from"/>, as an attacker does, ready to launch.</summary>
    public static Projectile Throw(DamagerSO attack, bool realPlayer, Vector3 from, float damageBonus = 1f)
    {
        var projectile = EngineObject.Instantiate(ProjectileTemplates.Get(attack.ProjectileTemplate), from, MovingRoot).GetComponent<Projectile>()!;
        projectile.Init(attack, realPlayer, 0f);
        projectile.SetDamageBonus(damageBonus);
        return projectile;
    }

    /// <summary>Clones an area template at <paramref name="position"/>, set up as a projectile's impact would, and starts it.</summary>
    public static EffectArea Leave(string template, bool realPlayer, Vector3 position, float value, DamagerSO.DAMAGE_AREA_SHAPE shape = DamagerSO.DAMAGE_AREA_SHAPE.SPHERE,
        float radius = 1f, Vector3? boxSize = null, UnitSO? unit = null, float damageBonus = 1f, float durationBonus = 1f, bool pooled = false)
    {
        var area = pooled ? EffectAreaPool.Take(EffectAreaTemplates.Get(template)!, MovingRoot) : EngineObject.Instantiate(EffectAreaTemplates.Get(template)!, MovingRoot);
        area.Transform.Position = position;
        area.Init(realPlayer, EffectAreaTemplates.Get(template)!.EffectType, value, shape, radius, boxSize ?? Vector3.One);
        area.SetDamageBonus(damageBonus);
        area.SetDurationBonus(durationBonus);
        area.UnitSO = unit;
        area.StartEffect();
        return area;
    }

    /// <summary>Every change of a unit's health with the game time it happened at.</summary>
    public static List<(float Time, int Health)> RecordHealth(Damageable d)
    {
        var changes = new List<(float, int)>();
        d.OnHealthChanged += (health, _) => changes.Add((Time.GameTime, health));
        return changes;
    }

    public void Dispose() => _scene.Dispose();
}
