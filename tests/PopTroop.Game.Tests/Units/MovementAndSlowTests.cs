/*
 * Checks unit movement, the slow effect and the units that must stay put, each in a bare headless
 * host with cards built in code. The tests spawn units, start them where movement matters, step
 * the host and then read speeds, states and positions. The slow test never steps a frame, because
 * setting and unsetting the effect acts at once.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using Xunit;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

public sealed class MovementAndSlowTests
{
    [Fact]
    public void Overlapping_slows_follow_the_latest_value_and_end_with_the_last_one()
    {
        using var host = new HeadlessHost();
        var unit = Spawn(Card("Walker", 10, 1f, speed: 2f, period: 1f), true, 0f);
        var movable = unit.GetComponent<Movable>()!;
        var visual = unit.GetComponent<TweenedVisual>()!;
        var normal = visual.Body!.Material;

        // The second slow replaces the first and is not multiplied with it: walking speed is 2 *
        // 0.7 = 1.4, where stacking would give 2 * 0.5 * 0.7 = 0.7.
        unit.SetEffect(DamagerSO.EFFECT_TYPE.SLOW, 0.5f);
        unit.SetEffect(DamagerSO.EFFECT_TYPE.SLOW, 0.7f);
        Assert.Equal((1.4f, 0.7f), (movable.Speed, unit.Attack().Speed), new ToleranceComparer());
        Assert.Equal(1f / 0.7f, unit.AttackPeriod, 4);
        Assert.Same(visual.FrozenMaterial, visual.Body.Material);
        // The animation speed is 0.5 although the latest slow is 0.7, so it does not follow the
        // latest value.
        Assert.Equal(0.5f, visual.AnimationSpeed);

        // Slows are counted: after two sets, one unset leaves speed and frozen material as they
        // were, and only the second restores them.
        unit.UnsetEffect(DamagerSO.EFFECT_TYPE.SLOW);
        Assert.Equal(1.4f, movable.Speed, 4);
        Assert.Same(visual.FrozenMaterial, visual.Body.Material);

        unit.UnsetEffect(DamagerSO.EFFECT_TYPE.SLOW);
        Assert.Equal((2f, 1f), (movable.Speed, unit.Attack().Speed), new ToleranceComparer());
        Assert.Equal(1f, unit.AttackPeriod, 4);
        Assert.Same(normal, visual.Body.Material);
        Assert.Equal(1f, visual.AnimationSpeed);
    }

    [Fact]
    public void A_walker_without_a_target_speeds_up_to_its_cap_towards_the_enemy_side()
    {
        using var host = new HeadlessHost();
        var player = Spawn(Card("P", 10, 1f, speed: 1.5f, detection: 1f), true, 0f);
        var enemy = Spawn(Card("E", 10, 1f, speed: 1.5f, detection: 1f), false, 20f);
        player.StartUnit();
        enemy.StartUnit();
        host.StepSeconds(2f);
        var body = player.GetComponent<Rigidbody>()!;
        Assert.Equal(Unit.STATE.MOVE, player.State);
        Assert.InRange(body.Velocity.X, 1.3f, 1.5f + 1e-3f);
        Assert.True(player.Transform.Position.X > 1f);
        Assert.True(enemy.Transform.Position.X < 19f);
        Assert.Equal(player.Transform.Position.Y / 100f, player.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_building_stays_idle_and_never_walks()
    {
        using var host = new HeadlessHost();
        // The card has a speed, so it is the building type that keeps the tower in place. The
        // other unit stands at 3, inside the detection range of 5 but beyond the attack range of
        // 1.
        var tower = Spawn(Card("Tower", 50, 1f, type: UnitSO.TYPE.BUILDING, speed: 1f, detection: 5f), true, 0f);
        Spawn(Card("Far", 10, 1f), false, 3f);
        tower.StartUnit();
        host.StepSeconds(2f);
        Assert.Equal(Unit.STATE.IDLE, tower.State);
        Assert.Equal(0f, tower.Transform.Position.X);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Values equal within the tolerance must share a hash code, which one constant for all
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

public sealed class UnarmedUnitTests
{
    [Fact]
    public void A_unit_without_an_attack_stays_still_when_started_instead_of_searching()
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        try
        {
            var wall = Spawn(Card("Wall", 30, attacks: false), true, 0f);
            Spawn(Card("Raider", 10, 1f), false, 1f).StartUnit();
            wall.StartUnit();
            host.Step(60);
            Assert.Equal(Unit.STATE.NONE, wall.State);
        }
        finally
        {
            // The flag is static and would outlast this test, so it is reset even when an
            // assertion throws.
            Runtime.RethrowHookFailures = false;
        }
    }
}
