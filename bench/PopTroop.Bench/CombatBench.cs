using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game;
using PopTroop.Game.Content;

namespace PopTroop.Bench;

/// <summary>
/// Frame cost of a crowded fight on a headless host, at 1x, 4x and 16x the load: per 1x, 120 units of both sides
/// with their health bars on a world canvas, about 150 area projectiles in flight at any time (each impact throws a
/// new one, and the first throws are spread over a flight, so that impacts come every frame rather than in waves) and 20 periodic areas ticking over the crowd, both taken from the game's pools, set against the same
/// crowd standing still. The lane grows longer with the load, so each unit has as many neighbours at every scale
/// and a lane that scales costs about the same per unit. The feedback services the impacts call are present, as in the game.
/// The scales take turns over a few rounds and each one's frames are pooled across them, so a neighbour's load
/// on a shared machine falls on every scale alike. The fight's frames are also split by stage of the frame, to show
/// which part grows, and the growth of the median from scale to scale closes the report.
/// </summary>
public sealed class CombatBench : IBenchmark
{
    private const int UnitCount = 120;
    private const int UnitsPerRow = 30;
    private const int ProjectileCount = 150;
    private const int AreaCount = 20;
    private const float LaneWidth = 6f;
    private const int Warmup = 120;
    private const int Frames = 600;
    private const int Rounds = 3;
    // about one flight: the first throws are spread over it, so that landings do not all fall in the same frames
    private const int FirstThrowsFrames = 20;
    /// <summary>The scales measured; <c>POPTROOP_BENCH_COMBAT_SCALES</c> (say <c>16</c> or <c>4,16</c>) picks some, e.g. to profile one alone.</summary>
    private static readonly int[] Scales = ChosenScales(Environment.GetEnvironmentVariable("POPTROOP_BENCH_COMBAT_SCALES"));

    /// <summary>The most a lane that scales may cost above linear growth: 1.3 times more per doubling of the load.</summary>
    private const float CeilingPerDoubling = 1.3f;

    public string Name => "combat";

    public void Run(TextWriter output)
    {
        // a first, unreported pass lets the runtime finish compiling the hot code, or 1x would be timed half-compiled
        RunAt(1, new Result());
        var results = Scales.Select(_ => new Result()).ToArray();
        for (var round = 0; round < Rounds; round++)
            for (var i = 0; i < Scales.Length; i++) RunAt(Scales[i], results[i]);
        for (var i = 0; i < Scales.Length; i++)
        {
            var r = results[i];
            output.WriteLine($"{Scales[i],2}x: {UnitCount * Scales[i]} units with bars: {r.Crowd.Summary()}, {r.Crowd.KiBPerFrame:F1} KiB allocated per frame");
            output.WriteLine($"{Scales[i],2}x: {UnitCount * Scales[i]} units with bars, {r.LiveProjectiles} projectiles and {r.LiveAreas} areas at the end, "
                + $"{r.Thrown} thrown: {r.Fight.Summary()}, {r.Fight.KiBPerFrame:F1} KiB allocated per frame");
        }
        for (var i = 0; i < Scales.Length; i++)
        {
            var stages = results[i].FightStages;
            // input and Start hooks cost nothing here
            var split = string.Join(", ", Enumerable.Range(2, FrameStages.Names.Length - 2).Select(s => $"{FrameStages.Names[s]} {stages.Percentile(s, 0.5):F3}"));
            output.WriteLine($"{Scales[i],2}x: fight by stage, median ms: {split}");
        }
        output.WriteLine($"median growth over {Rounds} rounds:");
        for (var i = 1; i < Scales.Length; i++)
        {
            var linear = (float)Scales[i] / Scales[i - 1];
            var ceiling = linear * MathF.Pow(CeilingPerDoubling, MathF.Log2(linear));
            output.WriteLine($"  {Scales[i - 1]}x -> {Scales[i]}x (linear {linear:0.#}x, at most about {ceiling:F1}x): "
                + $"standing crowd {results[i].Crowd.Median / results[i - 1].Crowd.Median:F1}x, fight {results[i].Fight.Median / results[i - 1].Fight.Median:F1}x");
        }
    }

    private static int[] ChosenScales(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return [1, 4, 16];
        var scales = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, out var scale) && scale > 0
                ? scale
                : throw new ArgumentException($"POPTROOP_BENCH_COMBAT_SCALES: '{s}' is not a positive whole scale"))
            .ToArray();
        return scales;
    }

    private static void RunAt(int scale, Result result)
    {
        using var host = new HeadlessHost();
        // the game's layers and which of them meet, as the game's start sets them
        GameLayers.Install();
        var unitCount = UnitCount * scale;
        var width = LaneWidth * scale;
        var perRow = UnitsPerRow * scale;
        // the biggest loads are slow on a lane that does not scale; fewer frames keep the run short
        var frames = Math.Max(150, Frames / scale);
        var card = new UnitSO
        {
            Id = 1,
            Name = "Dummy",
            Damageable = new DamageableSO { HealthCurve = Curve.Constant(DamageableSO.MAX_HEALTH) },
        };
        var unitTemplate = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        // every impact asks for these services; the game has them, and a missing one is searched for at each call
        var services = new GameObject("Services");
        services.AddComponent<VibrationController>();
        services.AddComponent<CameraController>();
        // each unit asks for its luck bonuses as it joins the lane
        services.AddComponent<LuckItemsController>();
        var canvas = GameObject.CreateWith<RectTransform>("Bars").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // as the game's bars canvas: nothing on it takes the pointer, so pointer events do not walk its bars
        canvas.ReceivesPointer = false;
        var barTemplate = new HealthBarTemplateData().BuildTemplate(canvas.Transform);
        var units = new List<(Damageable Health, HealthBar Bar)>();
        for (var i = 0; i < unitCount; i++)
        {
            var unit = EngineObject.Instantiate(unitTemplate).GetComponent<Unit>()!;
            unit.Init(card, 1, i % 2 == 0);
            unit.Transform.Position = new Vector3(-width / 2f + width * (i % perRow) / (perRow - 1), -1.5f + i / perRow, 0f);
            var bar = EngineObject.Instantiate(barTemplate, canvas.Transform);
            bar.SetPlayer(unit.RealPlayer, false, true, false);
            var health = unit.GetComponent<Damageable>()!;
            // linked as the game's bars handler links a bar to its unit
            health.LinkHealthBar(bar, bar.SetHealth);
            units.Add((health, bar));
        }
        void FollowUnits()
        {
            // the bars handler's walk: the pairs ahead asked for as it asks for them
            var count = units.Count;
            for (var i = 0; i < count; i++)
            {
                for (var stage = 0; stage < HealthBarsHandler.FollowFetchDistance.Length; stage++)
                {
                    var ahead = i + HealthBarsHandler.FollowFetchDistance[stage];
                    if (ahead < count) HealthBarsHandler.FetchFollow(units[ahead].Health, units[ahead].Bar, stage);
                }
                var (health, bar) = units[i];
                bar.Transform.Position = health.Transform.Position + health.HealthBarOffset;
            }
        }

        using (new Frame(FollowUnits))
        {
            host.Step(Warmup);
            result.Crowd.Add(FrameTimer.Sample(frames, () => host.Step()), FrameTimer.BytesPerFrame(frames, () => host.Step()));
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
        var projectileCount = ProjectileCount * scale;
        var landingSpots = 17 * scale;
        var thrown = 0;
        var flying = new List<Projectile>();
        var fightStart = Time.FrameCount;
        void TopUpProjectiles()
        {
            flying.RemoveAll(p => p.Landed || p.IsDestroyRequested || p.IsDestroyed);
            // a thrower throws again as its projectile lands: staggered first throws keep the fight's landings staggered
            var inFlight = Math.Min(projectileCount, projectileCount * (Time.FrameCount - fightStart + 1) / FirstThrowsFrames);
            while (flying.Count < inFlight)
            {
                var i = thrown++;
                var landing = new Vector3(-width / 2f + width * (i % landingSpots) / (landingSpots - 1), -1f + i % 3, 0f);
                // thrown from a little to the side of the landing point, so a flight is as long at every scale
                var from = landing with { X = landing.X + (i % 2 == 0 ? -1f : 1f), Y = 0f };
                var projectile = ProjectilePool.Take(projectileTemplate, from, null);
                projectile.Init(attack, i % 2 == 0, 0f);
                projectile.Launch(landing);
                flying.Add(projectile);
            }
        }
        var areaTemplate = EffectAreaTemplates.Get("bees")!;
        var areaSpots = 11 * scale;
        void Leave(int i)
        {
            // from the pool, as a projectile leaves one in a level
            var area = EffectAreaPool.Take(areaTemplate, null);
            area.Transform.Position = new Vector3(-width / 2f + width * (i % areaSpots) / (areaSpots - 1), -1f + i % 3, 0f);
            area.Init(i % 2 == 0, DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, 40f, DamagerSO.DAMAGE_AREA_SHAPE.SPHERE, 1.2f, Vector3.One);
            area.StartEffect();
        }
        var areas = 0;
        using (new Frame(() =>
        {
            FollowUnits();
            TopUpProjectiles();
            // keeps about AreaCount areas per 1x alive: each lives 4.25 s
            for (var i = 0; i < scale; i++)
                if ((Time.FrameCount + i * 13 / scale) % 13 == 0) Leave(areas++);
        }))
        {
            host.Step(Warmup * 3);
            result.FightStages.Attach();
            result.FightStages.StartRecording();
            var times = FrameTimer.Sample(frames, () => host.Step());
            result.FightStages.Detach();
            result.Fight.Add(times, FrameTimer.BytesPerFrame(frames, () => host.Step()));
            result.LiveProjectiles = SceneManager.FindObjectsOfType<Projectile>().Count;
            result.LiveAreas = SceneManager.FindObjectsOfType<EffectArea>().Count;
            result.Thrown = thrown;
        }
    }

    /// <summary>What the rounds measured at one scale; the counts are the last round's.</summary>
    private sealed class Result
    {
        public readonly FrameSamples Crowd = new();
        public readonly FrameSamples Fight = new();
        public readonly FrameStages FightStages = new(Rounds * Frames);
        public int LiveProjectiles;
        public int LiveAreas;
        public int Thrown;
    }

    /// <summary>Frame times of every round pooled, and the bytes per frame of each round.</summary>
    private sealed class FrameSamples
    {
        private readonly List<double> _samples = [];
        private readonly List<double> _bytes = [];

        public double KiBPerFrame => _bytes.Average() / 1024;

        public double Median => Sorted()[_samples.Count / 2];

        public void Add(double[] samples, double bytesPerFrame)
        {
            _samples.AddRange(samples);
            _bytes.Add(bytesPerFrame);
        }

        public string Summary() => FrameTimer.Summary(Sorted());

        private double[] Sorted() => [.. _samples.Order()];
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
