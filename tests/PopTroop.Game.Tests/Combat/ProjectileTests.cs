/*
 * Throws projectiles in a combat scene stepped by hand and checks where and when they land and
 * what the arrival does: single or area damage, an effect area left behind, sound, haptic and
 * camera shake. The constructor installs the projectile and effect area templates first, and
 * attacks refer to projectiles by name. A test then places its dummies, makes an attack, passes it
 * to Throw, and calls Launch with a point or with a target and a fall-back position. Nothing lands
 * until the scene has been stepped for the flight time, which is distance divided by speed. One
 * test leaves projectiles out and calls the area search directly.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Combat;

public sealed class ProjectileTests : IDisposable
{
    private readonly CombatScene _scene = new();

    /// <summary>
    /// Every projectile here has speed 10, so a throw over 3 units takes 0.3 s; the waits in the
    /// tests are chosen around that. A thrower's EffectArea must match the name of an entry in the
    /// second list.
    /// </summary>
    public ProjectileTests() => CombatScene.InstallTemplates(
    [
        new ProjectileTemplateData { Name = "test_projectile", Speed = 10f, JumpPower = 1f, LifeTimeAfterArrival = 0.5f },
        new ProjectileTemplateData
        {
            Name = "test_trap_thrower", Speed = 10f, JumpPower = 1f, EffectArea = "test_trap",
            ImpactParticles = new ParticleBurstData { Burst = 4, Duration = 0.3f },
        },
        new ProjectileTemplateData { Name = "test_bees_thrower", Speed = 10f, JumpPower = 1f, EffectArea = "test_bees" },
        new ProjectileTemplateData
        {
            Name = "test_loud", Speed = 10f, JumpPower = 1f, ImpactSoundEffect = "Whoosh",
            ImpactVibration = HapticType.MediumImpact, ImpactCameraShakeStyle = CameraShakeStyle.Medium,
        },
    ],
    [
        new EffectAreaTemplateData { Name = "test_trap", EffectType = DamagerSO.EFFECT_TYPE.TRAP, SpawnOffset = new Vector3(0.5f, 0.25f, 0f) },
        new EffectAreaTemplateData { Name = "test_bees", EffectType = DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, Duration = 2f, Ticks = 4 },
    ]);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1.5f)]
    public void Lands_inside_its_randomness_of_the_aim_point_and_ends_there(float randomness)
    {
        var aim = new Vector3(1f, 0.5f, 0f);
        // Landing points are random, so twelve throws are made to give the bounds a fair trial and
        // to let the last check see them differ.
        var flights = Enumerable.Range(0, 12).Select(_ =>
        {
            var projectile = CombatScene.Throw(CombatScene.Attack(10f, randomness), false, new Vector3(-2f, 0.5f, 0f));
            projectile.Launch(aim);
            return projectile;
        }).ToList();
        // The landing point is settled by Launch and can be read before the flight has begun.
        var landings = flights.Select(p => p.LandingPoint).ToList();
        _scene.StepSeconds(0.4f);

        foreach (var (projectile, landing) in flights.Zip(landings))
        {
            var d = landing - aim;
            // Kept apart because the ellipse test below would divide by zero.
            if (randomness == 0f) Assert.Equal(aim, landing);
            // x spreads by the randomness, y by half of it: the point lies inside that ellipse
            else Assert.True(Sq(d.X / randomness) + Sq(d.Y / (0.5f * randomness)) <= 1.0001f, $"landing {landing} for aim {aim}");
            // Compared in x and y only; depth is left out of the check.
            Assert.True(Vector2.Distance(landing.XY(), projectile.Transform.Position.XY()) < 1e-4f, $"ended at {projectile.Transform.Position}, landing {landing}");
        }
        Assert.True(randomness == 0f || landings.Distinct().Count() > 1, "the landing points differ between throws");
    }

    [Fact]
    public void A_single_target_hit_lands_once_after_distance_over_speed_even_when_the_landing_point_misses()
    {
        var target = _scene.Dummy(false, new Vector3(2f, 0f, 0f), health: 100);
        // Recording starts before the launch so that every health change is caught with its time,
        // which shows both how often and when the hit came.
        var health = CombatScene.RecordHealth(target);
        // With a randomness of 3 the landing point can lie far from the target, yet the full
        // damage is expected: a single hit goes to the target it was launched at, wherever the
        // projectile comes down.
        var projectile = CombatScene.Throw(CombatScene.Attack(12f, randomness: 3f), true, new Vector3(-3f, 0f, 0f), damageBonus: 1.5f);
        var launchedAt = Time.GameTime;
        projectile.Launch(target, Vector3.Zero);

        _scene.StepSeconds(1.5f);

        // 12 x 1.5 = 18 damage; 5 units at speed 10 take 0.5 s
        var hit = Assert.Single(health);
        Assert.Equal(82, hit.Health);
        // A hit can only fall on a frame, so it may come up to one frame after 0.5 s; the 1e-3
        // allows for float error.
        Assert.InRange(hit.Time - launchedAt, 0.5f - 1e-3f, 0.5f + HeadlessHost.FrameStep + 1e-3f);
        Assert.True(projectile.IsDestroyed, "the projectile is gone after its linger time");
    }

    [Fact]
    public void A_target_that_dies_in_flight_takes_nothing_from_a_single_hit_but_an_area_hit_still_lands()
    {
        var target = _scene.Dummy(false, new Vector3(1f, 0f, 0f), health: 50);
        // Stands 0.3 from the landing point, inside the area attack's radius of 1, so it shows
        // that the area hit took place although the target was dead.
        var bystander = _scene.Dummy(false, new Vector3(1.3f, 0f, 0f), health: 50);
        var targetHealth = CombatScene.RecordHealth(target);
        var single = CombatScene.Attack(10f);
        var area = CombatScene.Attack(10f);
        area.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        area.DamageRadius = 1f;

        CombatScene.Throw(single, true, new Vector3(-2f, 0f, 0f)).Launch(target, target.Transform.Position);
        CombatScene.Throw(area, true, new Vector3(-2f, 0f, 0f)).Launch(target, target.Transform.Position);
        // Three frames are short of the 0.3 s flight, so the target dies while both projectiles
        // are in the air.
        _scene.Step(3);
        target.Kill();
        _scene.StepSeconds(0.6f);

        // The one entry is the kill itself; a hit on the dead target would have added a second.
        Assert.Equal([0], targetHealth.Select(c => c.Health));
        Assert.Equal(40, bystander.Health);
    }

    [Fact]
    public void A_target_gone_before_the_launch_is_replaced_by_its_fall_back_position()
    {
        var target = _scene.Dummy(false, new Vector3(1f, 0f, 0f), health: 50);
        EngineObject.Destroy(target.GameObject);
        // Lets the destruction take effect, so that the target is really gone when Launch is
        // called.
        _scene.Step();
        var fallBack = new Vector3(0.5f, 1f, 0f);
        var projectile = CombatScene.Throw(CombatScene.Attack(10f), true, new Vector3(-2f, 0f, 0f));
        projectile.Launch(target, fallBack);
        Assert.Equal(fallBack, projectile.LandingPoint);
        _scene.StepSeconds(0.5f);
        Assert.True(Vector2.Distance(fallBack.XY(), projectile.Transform.Position.XY()) < 1e-4f);
    }

    [Fact]
    public void Area_damage_reaches_the_other_side_inside_the_shape_only()
    {
        var sphere = CombatScene.Attack(7f);
        sphere.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        sphere.DamageRadius = 1f;
        var box = CombatScene.Attack(7f);
        box.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        box.DamageAreaShape = DamagerSO.DAMAGE_AREA_SHAPE.BOX;
        // Centred on the landing point, the box reaches 2 to either side in x but 0.2 up and down.
        box.DamageBoxSize = new Vector3(4f, 0.4f, 1f);

        // the units' shapes sit 0.3 above their feet with a radius of 0.25
        var near = _scene.Dummy(false, new Vector3(0.5f, -0.3f, 0f), 100);
        var friend = _scene.Dummy(true, new Vector3(0f, -0.3f, 0f), 100);
        var far = _scene.Dummy(false, new Vector3(1.6f, -0.3f, 0f), 100);
        _scene.Step();
        CombatScene.Throw(sphere, true, new Vector3(-2f, 0f, 0f)).Launch(Vector3.Zero);
        _scene.StepSeconds(0.5f);
        Assert.Equal((93, 100, 100), (near.Health, friend.Health, far.Health));

        // a long flat box reaches along x what the sphere did not; the box turns with the projectile, which
        // dropped from straight above points its up axis down and lies level
        CombatScene.Throw(box, true, new Vector3(0f, 3f, 0f)).Launch(Vector3.Zero);
        _scene.StepSeconds(0.5f);
        // The near unit has now been hit twice, 100 - 7 - 7 = 86, and the far one by the box
        // alone.
        Assert.Equal((86, 100, 93), (near.Health, friend.Health, far.Health));
    }

    [Fact]
    public void An_area_search_counts_each_damageable_once_and_finds_its_own_through_clones_and_removals()
    {
        var sphere = CombatScene.Attack(7f);
        sphere.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        sphere.DamageRadius = 1f;
        var first = _scene.Dummy(false, new Vector3(0.2f, -0.3f, 0f), 100);
        // a second shape on the same unit: met twice by the query, counted once
        var extra = first.GameObject.AddComponent<SphereCollider>();
        extra.IsTrigger = true;
        extra.Radius = 0.2f;
        extra.Center = new Vector3(0f, 0.3f, 0f);
        _scene.Step();
        // The same list serves all three searches. Each search replaces what it held, or the last
        // check would still find the first unit in it.
        var targets = new List<Damageable>();
        AreaDamage.Targets(sphere, Vector3.Zero, 0f, Physics.AllLayers, true, targets);
        Assert.Equal([first], targets);

        // a copy of a unit already searched for answers with its own health, not its original's
        var copy = EngineObject.Instantiate(first.GameObject, first.Transform.Parent).GetComponent<Damageable>()!;
        _scene.Step();
        AreaDamage.Targets(sphere, Vector3.Zero, 0f, Physics.AllLayers, true, targets);
        Assert.Equal(2, targets.Count);
        Assert.Contains(first, targets);
        Assert.Contains(copy, targets);

        // a health taken off its unit is found no more through the unit's shapes
        EngineObject.Destroy(first);
        _scene.Step();
        AreaDamage.Targets(sphere, Vector3.Zero, 0f, Physics.AllLayers, true, targets);
        Assert.Equal([copy], targets);
    }

    [Fact]
    public void With_no_target_a_single_hit_deals_nothing_and_a_single_effect_is_reported()
    {
        var bystander = _scene.Dummy(false, new Vector3(1f, -0.3f, 0f), 100);
        _scene.Step();
        // Aimed at a point right on the bystander's shape, so that it stays unharmed because no
        // target was given and not because the throw missed.
        CombatScene.Throw(CombatScene.Attack(10f), true, new Vector3(-2f, 0f, 0f)).Launch(new Vector3(1f, 0f, 0f));
        var effect = CombatScene.Attack(10f);
        effect.DamageGenre = DamagerSO.DAMAGE_GENRE.EFFECT;
        // This one has a target, but an effect without an area is not carried out; it leaves a log
        // message and no damage.
        CombatScene.Throw(effect, true, new Vector3(-2f, 0f, 0f)).Launch(bystander, Vector3.Zero);
        _scene.StepSeconds(0.5f);

        Assert.Equal(100, bystander.Health);
        Assert.Contains("Range effect NOT IMPLEMENTED", _scene.Log.Messages);
    }

    [Fact]
    public void An_effect_hit_leaves_its_area_with_the_value_and_bonus_and_a_trap_shows_its_particles_at_the_spawn_offset()
    {
        var bees = CombatScene.Attack(10f, projectile: "test_bees_thrower");
        bees.DamageGenre = DamagerSO.DAMAGE_GENRE.EFFECT;
        bees.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        bees.DamageRadius = 1f;
        var victim = _scene.Dummy(false, new Vector3(1f, -0.3f, 0f), 100);
        _scene.Step();
        CombatScene.Throw(bees, true, new Vector3(-2f, 0f, 0f), damageBonus: 2f).Launch(new Vector3(1f, 0f, 0f));
        // 0.3 s of flight and the area's 2 s duration fit into the 3 s, so all ticks have been
        // dealt.
        _scene.StepSeconds(3f);
        // 10 x 2 = 20, dealt in ticks by the area the projectile left
        Assert.Equal(80, victim.Health);

        var trap = CombatScene.Attack(5f, projectile: "test_trap_thrower");
        trap.DamageGenre = DamagerSO.DAMAGE_GENRE.EFFECT;
        trap.Effect = DamagerSO.EFFECT_TYPE.TRAP;
        trap.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        var thrown = CombatScene.Throw(trap, true, new Vector3(-2f, 0f, 0f));
        thrown.Launch(new Vector3(0f, 0.5f, 0f));
        // The flight is about 2.06 units, or 0.21 s. The wait must end soon after that, because
        // the impact burst has a duration of just 0.3 s.
        _scene.StepSeconds(0.3f);
        var particles = SceneManager.FindObjectsOfType<ParticleEffect>().Select(p => p.GameObject)
            .Single(g => g.Name.StartsWith("test_trap_thrower_Impact", StringComparison.Ordinal));
        // Landing point (0, 0.5) plus the trap's spawn offset (0.5, 0.25) gives (0.5, 0.75).
        Assert.Equal(new Vector2(0.5f, 0.75f), particles.Transform.Position.XY());
        var placed = SceneManager.FindObjectsOfType<EffectArea>().Single(a => a.EffectType == DamagerSO.EFFECT_TYPE.TRAP);
        // This throw has no bonus, so the area carries the attack's own value of 5.
        Assert.Equal(5, placed.GetDamage());
    }

    [Fact]
    public void The_impact_plays_its_sound_haptic_and_camera_shake_once_on_arrival()
    {
        int Whooshes() => _scene.Sounds.Played.Count(id => id == "Whoosh");
        int Haptics() => _scene.Log.Messages.Count(m => m == "Haptic: MediumImpact");
        // Counted before the throw, so that sounds or haptics from the scene's start do not
        // disturb the comparison.
        var (sounds, haptics) = (Whooshes(), Haptics());
        CombatScene.Throw(CombatScene.Attack(1f, projectile: "test_loud"), true, new Vector3(-2f, 0f, 0f)).Launch(new Vector3(1f, 0f, 0f));
        // 0.2 s is still short of the 0.3 s flight over 3 units, so nothing may have played yet;
        // the next 0.15 s passes the arrival.
        _scene.StepSeconds(0.2f);
        Assert.Equal((sounds, haptics), (Whooshes(), Haptics()));
        Assert.Equal(0f, CameraController.Instance!.Shaker!.Trauma);

        _scene.StepSeconds(0.15f);
        Assert.Equal((sounds + 1, haptics + 1), (Whooshes(), Haptics()));
        Assert.True(CameraController.Instance!.Shaker!.Trauma > 0f, "the camera shakes");
        // A further second shows that the effects do not repeat while the projectile lingers or
        // goes away.
        _scene.StepSeconds(1f);
        Assert.Equal((sounds + 1, haptics + 1), (Whooshes(), Haptics()));
    }

    private static float Sq(float v) => v * v;

    public void Dispose() => _scene.Dispose();
}
