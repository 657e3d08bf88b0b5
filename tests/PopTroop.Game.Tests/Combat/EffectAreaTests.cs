/*
 * Exercises the four kinds of effect area (periodic damage, slow, unit spawn and trap) in a
 * running game, from the moment one is left on the field until it hides and is destroyed or
 * returned to its pool. Each test places units by hand, leaves an area through CombatScene, steps
 * game time and then reads health, speed, effect counts or the unit registry. Areas are built from
 * installed templates, so a test that needs other templates must install them before it leaves an
 * area. Timing checks allow for one frame of delay.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Combat;

public sealed class EffectAreaTests : IDisposable
{
    private const DamagerSO.EFFECT_TYPE Slow = DamagerSO.EFFECT_TYPE.SLOW;

    /// <summary>
    /// Booted as a field initialiser, so the engine is already running when the constructor
    /// installs templates. xUnit creates the class anew for each test case, which gives each one a
    /// fresh field.
    /// </summary>
    private readonly CombatScene _scene = new();

    // a unit's shape is a circle of radius 0.25 centred 0.3 above its feet
    private static readonly Vector3 Inside = new(0.5f, -0.3f, 0f);
    /// <summary>
    /// Lowering the feet by 0.3 puts the shape's centre at height 0. The inside unit is then 0.5
    /// from an area at the origin and this one 3, against the default area radius of 1.
    /// </summary>
    private static readonly Vector3 Outside = new(3f, -0.3f, 0f);

    /// <summary>
    /// The shared templates; the periodic tests replace the whole set with their own.
    /// </summary>
    public EffectAreaTests() => CombatScene.InstallTemplates([],
    [
        Area("slow", DamagerSO.EFFECT_TYPE.SLOW, duration: 2f),
        Area("spawn", DamagerSO.EFFECT_TYPE.SPAWN_UNIT, yCentered: true),
        Area("trap", DamagerSO.EFFECT_TYPE.TRAP, appear: 0.5f),
    ]);

    /// <summary>
    /// A tick deals the whole part of damage / ticks, and what is left over comes as one more hit.
    /// So 10 in 4 ticks is four hits of 2 and a rest of 2, and 7 in 3 is three hits of 2 and a rest
    /// of 1. The first hit lands after 0.25 s and the others follow every duration / ticks seconds.
    /// With 0 ticks the whole damage arrives in a single hit.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 2f, new[] { 2, 2, 2, 2, 2 }, new[] { 0.25f, 0.75f, 1.25f, 1.75f, 2.25f })]
    [InlineData(7, 3, 1.5f, new[] { 2, 2, 2, 1 }, new[] { 0.25f, 0.75f, 1.25f, 1.75f })]
    [InlineData(5, 0, 1f, new[] { 5 }, new[] { 0.25f })]
    public void A_periodic_area_deals_its_total_in_equal_ticks_then_the_rest(int damage, int ticks, float duration, int[] hits, float[] times)
    {
        CombatScene.InstallTemplates([], [Area("bees", DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, duration, ticks)]);
        var victim = _scene.Dummy(false, Inside, 100);
        var friend = _scene.Dummy(true, Inside, 100);
        var far = _scene.Dummy(false, Outside, 100);
        var changes = CombatScene.RecordHealth(victim);
        _scene.Step();
        var start = Time.GameTime;
        var area = CombatScene.Leave("bees", true, Vector3.Zero, damage);

        _scene.StepSeconds(duration + 1f);

        // Turns the recorded health values into the loss at each change, counting the first from
        // the starting 100.
        var dealt = changes.Select((c, i) => (i == 0 ? 100 : changes[i - 1].Health) - c.Health).ToArray();
        Assert.Equal(hits, dealt);
        // A hit can only land on a frame, so it may come up to one frame step late; the extra
        // millisecond absorbs float error.
        for (var i = 0; i < times.Length; i++) Assert.InRange(changes[i].Time - start, times[i] - 1e-3f, times[i] + HeadlessHost.FrameStep + 1e-3f);
        Assert.Equal(damage, area.DamageInflicted);
        Assert.Equal((100, 100), (friend.Health, far.Health));
        Assert.True(area.IsFinished && !area.GameObject.ActiveSelf, "a finished area hides");
        _scene.StepSeconds(EffectArea.DESTROY_DELAY + 0.1f);
        Assert.True(area.IsDestroyed, "a finished area is destroyed 2 s after it hid");
    }

    [Fact]
    public void A_periodic_area_reads_its_value_with_the_damage_bonus_and_stretches_by_the_duration_bonus()
    {
        CombatScene.InstallTemplates([], [Area("bees", DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, duration: 1f, ticks: 2)]);
        var victim = _scene.Dummy(false, Inside, 100);
        var changes = CombatScene.RecordHealth(victim);
        _scene.Step();
        var start = Time.GameTime;
        // 5 x 1.5 = 7.5, halves to even: 8, in ticks of 4 every (1 x 2) / 2 s
        var area = CombatScene.Leave("bees", true, Vector3.Zero, 5f, damageBonus: 1.5f, durationBonus: 2f);
        _scene.StepSeconds(3f);

        Assert.Equal(8, area.GetDamage());
        // The victim's final health stands third: 8 divides evenly into two ticks of 4, so no rest
        // may follow the second hit.
        Assert.Equal([96, 92, 92], changes.Select(c => c.Health).Take(2).Append(victim.Health));
        Assert.InRange(changes[1].Time - start, 1.25f - 1e-3f, 1.25f + HeadlessHost.FrameStep + 1e-3f);
    }

    [Fact]
    public void A_pooled_periodic_area_comes_back_for_the_next_one_and_plays_as_a_fresh_clone_beside_it()
    {
        CombatScene.InstallTemplates([], [Area("bees", DamagerSO.EFFECT_TYPE.PERIODIC_DAMAGE, duration: 1f, ticks: 2)]);
        // Ten units keep each area, of radius 1, clear of the other one's victim.
        var apart = new Vector3(10f, 0f, 0f);
        var pooledVictim = _scene.Dummy(false, Inside, 100);
        var freshVictim = _scene.Dummy(false, Inside + apart, 100);
        _scene.Step();
        // its first life ran longer and harder, on bonuses the next area does not have
        var first = CombatScene.Leave("bees", true, Vector3.Zero, 6f, damageBonus: 2f, durationBonus: 2f, pooled: true);
        // The bonuses make 6 x 2 = 12 damage in two hits of 6, one second apart, which leaves the
        // pooled victim at 88.
        _scene.StepSeconds(2.5f);
        Assert.True(first.IsFinished && !first.IsDestroyed);
        _scene.StepSeconds(EffectArea.DESTROY_DELAY);
        Assert.True(!first.IsDestroyed && !first.GameObject.ActiveSelf && first.Transform.Parent is null, "put away where a throw-away one is destroyed");

        var pooledChanges = CombatScene.RecordHealth(pooledVictim);
        var freshChanges = CombatScene.RecordHealth(freshVictim);
        var reused = CombatScene.Leave("bees", true, Vector3.Zero, 7f, pooled: true);
        var fresh = CombatScene.Leave("bees", true, apart, 7f);
        // The pool must hand back the very same object, otherwise the checks below would say
        // nothing about reuse.
        Assert.Same(first, reused);
        Assert.Equal((false, 0, CombatScene.MovingRoot), (reused.IsFinished, reused.DamageInflicted, reused.Transform.Parent));
        _scene.StepSeconds(1.5f);

        // 7 in two ticks of 3 and the 1 left, at 0.25, 0.75 and 1.25 s, on a victim the first life left at 88
        Assert.Equal([85, 82, 81], pooledChanges.Select(c => c.Health));
        // The fresh victim starts at 100 and the pooled one at 88, so taking off 12 makes both
        // records comparable, hit times included.
        Assert.Equal(freshChanges.Select(c => (c.Time, c.Health - 12)), pooledChanges);
        Assert.Equal((7, true), (reused.DamageInflicted, reused.IsFinished));
    }

    [Fact]
    public void A_pooled_slow_area_slows_again_in_its_next_life_what_it_slowed_in_the_last()
    {
        var walker = _scene.Card(100, moveSpeed: 2f);
        var unit = _scene.Place(walker, false, Inside);
        _scene.Step();
        var first = CombatScene.Leave("slow", true, Vector3.Zero, 0.25f, pooled: true);
        // Long enough for the 2 s slow to end and for the area to be put back in the pool after
        // its hide delay.
        _scene.StepSeconds(2.1f + EffectArea.DESTROY_DELAY);
        Assert.Equal((0, 2f), (unit.EffectCount(Slow), unit.GetComponent<Movable>()!.Speed));

        // The same unit is still standing there, so anything the area remembered about it from the
        // first life would show up as a missing or doubled slow. The value multiplies the speed: 2
        // x 0.5 = 1.
        var reused = CombatScene.Leave("slow", true, Vector3.Zero, 0.5f, pooled: true);
        _scene.StepSeconds(1f);

        Assert.Same(first, reused);
        Assert.True(reused.IsSlowing);
        Assert.Equal(1, unit.EffectCount(Slow));
        Assert.Equal(1f, unit.GetComponent<Movable>()!.Speed, 4);
    }

    [Fact]
    public void A_slow_area_slows_what_stands_inside_when_it_starts_and_frees_it_at_the_end()
    {
        var walker = _scene.Card(100, moveSpeed: 2f);
        var inside = _scene.Place(walker, false, Inside);
        var latecomer = _scene.Place(walker, false, Outside);
        var friend = _scene.Place(walker, true, Inside);
        _scene.Step();
        var area = CombatScene.Leave("slow", true, Vector3.Zero, 0.25f);
        _scene.Step();
        // Moves in while the area is still active; only units inside at the start are slowed, so
        // its speed must stay at 2.
        latecomer.Transform.Position = Inside;
        _scene.StepSeconds(1f);

        Assert.True(area.IsSlowing);
        Assert.Equal((1, 0, 0), (inside.EffectCount(Slow), latecomer.EffectCount(Slow), friend.EffectCount(Slow)));
        // The value is the share of speed that remains: 2 x 0.25 = 0.5.
        Assert.Equal(0.5f, inside.GetComponent<Movable>()!.Speed, 4);
        Assert.Equal(2f, latecomer.GetComponent<Movable>()!.Speed, 4);

        _scene.StepSeconds(1.1f);
        Assert.False(area.IsSlowing);
        Assert.Equal(0, inside.EffectCount(Slow));
        Assert.Equal(2f, inside.GetComponent<Movable>()!.Speed, 4);
        Assert.True(area.IsFinished);
    }

    [Fact]
    public void Overlapping_slows_hold_a_unit_until_the_last_ends_and_a_slowed_unit_that_is_gone_is_skipped()
    {
        var walker = _scene.Card(100, moveSpeed: 2f);
        var both = _scene.Place(walker, false, Inside);
        var gone = _scene.Place(walker, false, Inside + new Vector3(0.2f, 0f, 0f));
        _scene.Step();
        // This slow runs from 0 to 2 s and the next from 1 to 3 s, so the check at about 2.2 s
        // falls where only the second is left.
        CombatScene.Leave("slow", true, Vector3.Zero, 0.5f);
        _scene.StepSeconds(1f);
        CombatScene.Leave("slow", true, Vector3.Zero, 0.5f);
        // Destroyed while the first area still holds it, so that area has to get past a missing
        // unit when it ends and still free the other one.
        EngineObject.Destroy(gone.GameObject);
        _scene.StepSeconds(1.2f);

        // the first area ended; the second still holds
        Assert.Equal(1, both.EffectCount(Slow));
        Assert.Equal(1f, both.GetComponent<Movable>()!.Speed, 4);
        _scene.StepSeconds(1f);
        Assert.Equal(0, both.EffectCount(Slow));
        Assert.Equal(2f, both.GetComponent<Movable>()!.Speed, 4);
    }

    [Fact]
    public void Units_cloned_from_one_card_are_slowed_and_freed_each_on_their_own()
    {
        var walker = _scene.Card(100, moveSpeed: 2f);
        var units = Enumerable.Range(0, 2).Select(i =>
        {
            // Both units come from the card's shared template, whereas Place builds a template for
            // each call. Speed or effect state shared between clones would show here as a double
            // slow or a wrong speed.
            var unit = EngineObject.Instantiate(UnitTemplates.Get(walker), CombatScene.MovingRoot).GetComponent<Unit>()!;
            unit.Init(walker, 1, false);
            unit.Transform.Position = Inside + new Vector3(0.2f * i, 0f, 0f);
            return unit;
        }).ToList();
        _scene.Step();
        CombatScene.Leave("slow", true, Vector3.Zero, 0.5f);
        _scene.Step();
        Assert.All(units, u => Assert.Equal((1, 1f), (u.EffectCount(Slow), u.GetComponent<Movable>()!.Speed)));
        _scene.StepSeconds(2.1f);
        Assert.All(units, u => Assert.Equal((0, 2f), (u.EffectCount(Slow), u.GetComponent<Movable>()!.Speed)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawn_area_registers_its_unit_once_on_the_middle_line_and_removes_it_at_the_end(bool realPlayer)
    {
        var units = UnitsController.Instance!;
        var spawned = new List<Unit>();
        var deaths = new List<Unit?>();
        // Subscribed before the area is left, so that a spawn during its start is counted too.
        units.OnUnitSpawned += spawned.Add;
        units.OnUnitDeath += deaths.Add;
        var fence = _scene.Card(50, name: "Fence");
        var limits = LevelController.Instance!.GetFightAreaYLimits();

        var area = CombatScene.Leave("spawn", realPlayer, new Vector3(0.4f, 1.7f, 0f), 3f, unit: fence);
        _scene.Step();

        var unit = Assert.Single(spawned);
        Assert.Same(unit, area.SpawnedUnit);
        Assert.Equal(realPlayer, unit.RealPlayer);
        Assert.Equal(1, units.Units.Count(u => u == unit));
        // The area keeps its x of 0.4 but gives up its y of 1.7 for the middle of the fight area,
        // as its yCentered template asks.
        Assert.Equal(new Vector2(0.4f, (limits.X + limits.Y) / 2f), unit.Transform.Position.XY());
        // A spawn area takes its lifetime from the value passed in, 3, and not from the template's
        // duration of 2.
        Assert.Equal(3f, area.Duration);

        // Stops just short of the 3 s lifetime; the next step of 0.3 s crosses it.
        _scene.StepSeconds(2.8f);
        Assert.False(area.IsFinished);
        _scene.StepSeconds(0.3f);
        // The end of the area takes the unit out through an ordinary death, with health at 0 and
        // one death event, so listeners and the registry see it like a fallen unit.
        Assert.Equal(0, unit.GetComponent<Damageable>()!.Health);
        Assert.Single(deaths);
        Assert.DoesNotContain(unit, units.Units);
        Assert.True(area.IsFinished && area.SpawnedUnit is null);
    }

    [Fact]
    public void A_spawn_area_whose_unit_dies_early_finishes_at_once_and_its_lifetime_follows_the_duration_bonus()
    {
        var fence = _scene.Card(50, name: "Fence");
        var area = CombatScene.Leave("spawn", true, Vector3.Zero, 3f, unit: fence, durationBonus: 2f);
        _scene.Step();
        // The value of 3 times the duration bonus of 2.
        Assert.Equal(6f, area.Duration);

        area.SpawnedUnit!.GetComponent<Damageable>()!.Kill();
        // No frame is stepped after the kill, so the area must react to the death itself and not
        // wait for its next update.
        Assert.True(area.IsFinished && !area.GameObject.ActiveSelf);
        Assert.Null(area.SpawnedUnit);
    }

    [Fact]
    public void A_trap_arms_after_its_scale_in_and_hurts_only_the_first_enemy_that_walks_in()
    {
        var area = CombatScene.Leave("trap", true, Vector3.Zero, 30f, radius: 0.5f);
        // an enemy standing on the trap while it appears is not hurt: there is nothing to touch yet
        var early = _scene.Dummy(false, area.Transform.Position + new Vector3(0f, -0.3f, 0f), 100);
        _scene.StepSeconds(0.3f);
        // The trap takes 0.5 s to appear and has no collider at 0.3 s; by 0.6 s it must have one.
        Assert.Null(area.TrapCollider);
        Assert.Equal(100, early.Health);
        // Removed before the trap arms, or it would be the first enemy touched.
        EngineObject.Destroy(early.GameObject);
        _scene.StepSeconds(0.3f);
        Assert.NotNull(area.TrapCollider);

        var friend = _scene.Dummy(true, Outside, 100);
        var first = _scene.Dummy(false, Outside + new Vector3(0.5f, 0f, 0f), 100);
        var second = _scene.Dummy(false, Outside + new Vector3(1f, 0f, 0f), 100);
        _scene.Step();
        var onTrap = area.Transform.Position + new Vector3(0f, -0.3f, 0f);
        // A unit of the trap's own side goes first, to show that it neither takes damage nor uses
        // the trap up.
        friend.Transform.Position = onTrap;
        _scene.Step(2);
        Assert.False(area.IsFinished);
        first.Transform.Position = onTrap;
        _scene.Step(2);
        // The trap was spent on the first enemy, so this one crosses the same spot unhurt.
        second.Transform.Position = onTrap;
        _scene.Step(2);

        Assert.Equal((100, 70, 100), (friend.Health, first.Health, second.Health));
        Assert.True(area.IsFinished && !area.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The defaults fill in values that a test does not look at. The particle burst is kept small
    /// and short.
    /// </summary>
    private static EffectAreaTemplateData Area(string name, DamagerSO.EFFECT_TYPE type, float duration = 2f, int ticks = 4, bool yCentered = false, float appear = 0.3f) => new()
    {
        Name = name,
        EffectType = type,
        Duration = duration,
        Ticks = ticks,
        YCentered = yCentered,
        AppearDuration = appear,
        EffectParticles = new ParticleBurstData { Burst = 3, Duration = 0.2f },
    };

    public void Dispose() => _scene.Dispose();
}
