using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Bench;

/// <summary>
/// Frame cost of a crowded fight on a headless host: 120 units of both sides with their health bars on a world
/// canvas, about 150 area projectiles in flight at any time (each impact throws a new one) and 20 periodic
/// areas ticking over the crowd, set against the same crowd standing still.
/// </summary>
public sealed class CombatBench : IBenchmark
{
    private const int UnitCount = 120;
    private const int ProjectileCount = 150;
    private const int AreaCount = 20;
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "combat";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var card = new UnitSO
        {
            Id = 1,
            Name = "Dummy",
            Damageable = new DamageableSO { HealthCurve = Curve.Constant(DamageableSO.MAX_HEALTH) },
        };
        var unitTemplate = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var canvas = GameObject.CreateWith<RectTransform>("Bars").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var barTemplate = new HealthBarTemplateData().BuildTemplate(canvas.Transform);
        var units = new List<(Damageable Health, HealthBar Bar)>();
        for (var i = 0; i < UnitCount; i++)
        {
            var unit = EngineObject.Instantiate(unitTemplate).GetComponent<Unit>()!;
            unit.Init(card, 1, i % 2 == 0);
            unit.Transform.Position = new Vector3(-3f + 6f * (i % 30) / 29f, -1.5f + i / 30, 0f);
            var bar = EngineObject.Instantiate(barTemplate, canvas.Transform);
            bar.SetPlayer(unit.RealPlayer, false, true, false);
            var health = unit.GetComponent<Damageable>()!;
            health.OnHealthChanged += bar.SetHealth;
            units.Add((health, bar));
        }
        void FollowUnits()
        {
            foreach (var (health, bar) in units) bar.Transform.Position = health.Transform.Position + health.HealthBarOffset;
        }

        using (new Frame(FollowUnits))
        {
            host.Step(Warmup);
            output.WriteLine($"{UnitCount} units with bars: {FrameTimer.Measure(0, Frames, () => host.Step())}");
        }

        EffectAreaTemplates.Install(new Dictionary<string, EffectAreaTemplateData>
        {
            ["bees"] = new() { Name = "bees", EffectType = DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, Duration = 4f, Ticks = 8 },
        });
        ProjectileTemplates.Install(new Dictionary<string, ProjectileTemplateData>
        {
            ["rock"] = new() { Name = "rock", Speed = 4f, JumpPower = 1.5f, TrailTime = 0.2f },
        });
        var attack = new DamagerSO
        {
            DamageCurve = Curve.Constant(1f),
            DamageType = UnitSO.TYPE.AIR,
            ProjectileTemplate = "rock",
            PositionRandomness = 0.5f,
            DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA,
            DamageRadius = 0.8f,
        };
        var projectileTemplate = ProjectileTemplates.Get("rock");
        var thrown = 0;
        var flying = new List<Projectile>();
        void TopUpProjectiles()
        {
            flying.RemoveAll(p => p.IsDestroyRequested || p.IsDestroyed);
            while (flying.Count < ProjectileCount)
            {
                var i = thrown++;
                var projectile = EngineObject.Instantiate(projectileTemplate, new Vector3(i % 2 == 0 ? -4f : 4f, 0f, 0f)).GetComponent<Projectile>()!;
                projectile.Init(attack, i % 2 == 0, 0f);
                projectile.Launch(new Vector3(-3f + 6f * (i % 17) / 16f, -1f + i % 3, 0f));
                flying.Add(projectile);
            }
        }
        var areaTemplate = EffectAreaTemplates.Get("bees")!;
        void Leave(int i)
        {
            var area = EngineObject.Instantiate(areaTemplate);
            area.Transform.Position = new Vector3(-3f + 6f * (i % 11) / 10f, -1f + i % 3, 0f);
            area.Init(i % 2 == 0, DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, 40f, DamagerSO.DAMAGE_AREA_SHAPE.SPHERE, 1.2f, Vector3.One);
            area.StartEffect();
        }
        var areas = 0;
        using (new Frame(() =>
        {
            FollowUnits();
            TopUpProjectiles();
            // keeps about AreaCount areas alive: each lives 4.25 s
            if (Time.FrameCount % 13 == 0) Leave(areas++);
        }))
        {
            host.Step(Warmup * 3);
            var timing = FrameTimer.Measure(0, Frames, () => host.Step());
            var live = SceneManager.FindObjectsOfType<Projectile>().Count;
            var working = SceneManager.FindObjectsOfType<EffectArea>().Count;
            output.WriteLine($"{UnitCount} units with bars, {live} projectiles and {working} areas at the end, {thrown} thrown: {timing}");
        }
    }

    /// <summary>Runs an action once per frame, late, while in use.</summary>
    private sealed class Frame : IFrameSystem, IDisposable
    {
        private readonly Action _action;
        private bool _active = true;

        public Frame(Action action)
        {
            _action = action;
            Runtime.AddSystem(this);
        }

        public FramePhase Phase => FramePhase.Late;

        public void Tick()
        {
            if (_active) _action();
        }

        public void Dispose() => _active = false;
    }
}
