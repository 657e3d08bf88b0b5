/*
 * Tests the combat rules on units spawned straight into a headless scene: rounding, range, target
 * choice, area and arrow damage, cancelling, pooling, health and the damage ledger. Some tests let
 * the units' own state machines fight, while others park a unit with Stop(true) and launch its
 * attacks by hand so that nothing else interferes. Attacks land some time after they are started,
 * so the host is stepped before health is read. Tests that query for targets sync the physics
 * transforms first, so that the search sees units where they were just placed.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using Xunit;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

/// <summary>
/// Units stand along the x axis: the player's side faces towards larger x and the enemy side
/// towards smaller x. Unless a test says otherwise the attacker stands at x 0.
/// </summary>
public sealed class CombatTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 7.5 rises to 8 while 6.5 falls to 6. Ordinary rounding
    /// up would give 7 for the latter and change every damage sequence below.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 8)]
    [InlineData(6.5f, 6)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3.49f, 3)]
    public void Combat_values_round_halves_to_even(float value, int expected) => Assert.Equal(expected, CombatMath.Round(value));

    [Fact]
    public void A_melee_duel_resolves_with_rounded_hits_at_the_attack_period()
    {
        using var host = new HeadlessHost();
        // 7.5 rounds to 8 and 6.5 to 6
        var strong = Spawn(Card("Strong", health: 20, damage: 7.5f), realPlayer: true, x: 0f);
        var weak = Spawn(Card("Weak", health: 30, damage: 6.5f), realPlayer: false, x: 0.8f, y: 0.5f);
        var strongHealth = new List<int>();
        var weakHealth = new List<int>();
        strong.Health().OnHealthChanged += (h, _) => strongHealth.Add(h);
        weak.Health().OnHealthChanged += (h, _) => weakHealth.Add(h);

        host.RunUntil(() => !weak.Health().IsAlive, 60 * 10, "the weaker side dies");

        // 30 - 8 = 22, then 14, then 6. The fourth hit of 8 exceeds what is left, and health stops
        // at 0 instead of going negative.
        Assert.Equal([22, 14, 6, 0], weakHealth);
        // Three hits of 6 take 20 down to 2. A fourth would have killed the strong side too, so
        // this also fixes that its own fourth hit comes first.
        Assert.Equal([14, 8, 2], strongHealth);
        Assert.True(strong.Health().IsAlive);
        Assert.Equal(Unit.STATE.NONE, weak.State);
        // The survivor gets two frames to notice that its target is dead and leave the attack
        // state.
        host.Step(2);
        Assert.NotEqual(Unit.STATE.ATTACK, strong.State);
    }

    [Fact]
    public void The_level_counts_the_health_each_kind_took_off_the_other_side_overkill_cut_arrows_for_their_archer()
    {
        using var host = new HeadlessHost();
        // The ledger is static and outlives a test, so it is emptied before anything is counted.
        DamageLedger.Clear();
        var strong = Spawn(Card("Strong", health: 20, damage: 7.5f), realPlayer: true, x: 0f);
        var weak = Spawn(Card("Weak", health: 30, damage: 6.5f), realPlayer: false, x: 0.8f, y: 0.5f);
        host.RunUntil(() => !weak.Health().IsAlive, 60 * 10, "the weaker side dies");
        // hits of 8 against 30 health: the last one takes the 6 that were left
        Assert.Equal([("Strong", 30L)], DamageLedger.BySide(true));
        // Three hits of 6 landed before the weak side died, which makes 18.
        Assert.Equal([("Weak", 18L)], DamageLedger.BySide(false));

        var target = Spawn(Card("T", 50), false, 2f);
        var archer = Spawn(Card("Archer", 10, 3f, damageType: UnitSO.TYPE.AIR, attackRange: 3f), true, 0f);
        // Parked, so the archer shoots only the one arrow ordered by hand and the ledger gains
        // exactly 3.
        archer.Stop(true);
        archer.Attack().Attack(target.Health());
        host.RunUntil(() => target.Health().Health < 50, 180, "the arrow lands");
        // Totals add up until the ledger is cleared, so the 30 from the duel still stands beside
        // the arrow's 3.
        Assert.Equal([("Strong", 30L), ("Archer", 3L)], DamageLedger.BySide(true));
        Assert.Equal("Strong 30, Archer 3", DamageLedger.Describe(true));

        DamageLedger.Clear();
        Assert.Equal("none", DamageLedger.Describe(true));
    }

    [Theory]
    // attacker at x 3, range 1; target radius 0.25 (the template default): reach is 1.25 along x whatever the height
    [InlineData(4.2f, 0f, true)]
    [InlineData(4.2f, 2.5f, true)]
    [InlineData(4.3f, 0f, false)]
    [InlineData(1.8f, 0f, true)]
    public void Attack_range_is_measured_along_x_only(float targetX, float targetY, bool inRange)
    {
        using var host = new HeadlessHost();
        var attacker = Spawn(Card("A", 10, 1f), true, 3f);
        var target = Spawn(Card("T", 10, 1f), false, targetX, targetY);
        // At x 4.2 the distance is 1.2, inside the reach of 1.25, and at 4.3 it is 1.3, outside.
        // The target at 1.8 stands 1.2 behind the attacker and still counts: this check ignores
        // facing, which only matters when a target is searched for.
        Assert.Equal(inRange, attacker.Attack().InAttackRange(target.Health()));
    }

    [Fact]
    public void Detection_finds_only_enemies_in_front_within_range()
    {
        using var host = new HeadlessHost();
        var attacker = Spawn(Card("A", 10, 1f, detection: 3f), true, 0f);
        Spawn(Card("Behind", 10, 1f), false, -1f);
        Spawn(Card("Friend", 10, 1f), true, 0.5f);
        Spawn(Card("Far", 10, 1f), false, 5f);
        Physics.SyncTransforms();
        // Each candidate fails one rule: the first is behind, the second is on the same side, and
        // the third is 5 away with a detection range of 3.
        Assert.Null(attacker.Attack().GetNewTarget());
        var near = Spawn(Card("Near", 10, 1f), false, 2f);
        Spawn(Card("Nearer", 10, 1f), false, 2.5f);
        Physics.SyncTransforms();
        // Both new enemies are valid, and the one at distance 2 wins over the one at 2.5.
        Assert.Same(near.Health(), attacker.Attack().GetNewTarget());
    }

    [Fact]
    public void Each_side_searches_the_other_sides_layer_and_a_unit_taken_again_for_the_other_side_is_found_there()
    {
        using var host = new HeadlessHost();
        GameLayers.Install();
        var card = Card("Pooled", 10, attacks: false);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var pooled = UnitPool.Take(template);
        pooled.Init(card, 1, isRealPlayer: false);
        pooled.Transform.Position = new Vector3(1f, 0f, 0f);
        Spawn(Card("Troop", 10, attacks: false), true, 0f);
        Spawn(Card("Foe", 10, attacks: false), false, 2f);
        // A radius of 3 around x 1 covers all the units, so the layer mask alone decides who is
        // found.
        string[] FoundBy(bool realPlayer) =>
            [.. Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 3f, GameLayers.FoeUnits(realPlayer)).Select(c => c.GameObject.Name)];

        Assert.Equal(["Pooled_1", "Foe_1"], FoundBy(true));
        Assert.Equal(["Troop_1"], FoundBy(false));

        // The unit goes back to the pool and a frame passes before it is taken again. Getting the
        // same instance matters, since only a reused unit could still carry the layer of its
        // former side.
        UnitPool.Put(pooled);
        host.Step(1);
        Assert.Same(pooled, UnitPool.Take(template));
        // Init has to run again after the pool hands the unit out, because that is where its side
        // is set.
        pooled.Init(card, 1, isRealPlayer: true);
        Assert.Equal(["Foe_1"], FoundBy(true));
        // back in play it counts as made last, as a fresh clone would
        Assert.Equal(["Troop_1", "Pooled_1"], FoundBy(false));
    }

    [Fact]
    public void Asked_for_the_left_side_first_it_picks_the_leftmost_enemy_over_the_nearest()
    {
        using var host = new HeadlessHost();
        var attacker = Spawn(Card("A", 10, 1f, detection: 6f), true, 0f);
        var nearest = Spawn(Card("Nearest", 10, 1f), false, 2f);
        var leftmost = Spawn(Card("Leftmost", 10, 1f), false, 1.5f, 2.5f);
        Physics.SyncTransforms();
        // The distances are 2 and about 2.9 (1.5 across and 2.5 up), so the search for the nearest
        // counts height, unlike the attack range.
        Assert.Same(nearest.Health(), attacker.Attack().GetNewTarget());
        // Now only x decides, and 1.5 lies left of 2.
        Assert.Same(leftmost.Health(), attacker.Attack().GetNewTarget(leftSideFirst: true));
    }

    public static TheoryData<UnitSO.TYPE, UnitSO.TYPE, float, string> Targeting => new()
    {
        // attacker type, damage type, the flyer's x, expected target among the flyer (F), a walker (W) at x 1
        // and a building (B) at x 2; a flyer at x 3 is the farthest, so only a preference for flyers picks it
        { UnitSO.TYPE.GROUND, UnitSO.TYPE.GROUND, 0.5f, "W" },
        { UnitSO.TYPE.AIR, UnitSO.TYPE.GROUND, 0.5f, "F" },
        { UnitSO.TYPE.GROUND, UnitSO.TYPE.AIR, 3f, "F" },
        { UnitSO.TYPE.GROUND, UnitSO.TYPE.BUILDING, 0.5f, "B" },
    };

    /// <summary>
    /// In the rows that expect B and the far F, nearer units are present, so a plain search for the
    /// nearest would fail them. The row with the flying attacker shows that it can hit a flyer even
    /// with ground damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targeting))]
    public void Damage_type_decides_who_can_be_targeted(UnitSO.TYPE attackerType, UnitSO.TYPE damageType, float flyerX, string expected)
    {
        using var host = new HeadlessHost();
        var attacker = Spawn(Card("A", 10, 1f, type: attackerType, damageType: damageType, detection: 6f), true, 0f);
        var flyer = Spawn(Card("F", 10, 1f, type: UnitSO.TYPE.AIR), false, flyerX);
        var walker = Spawn(Card("W", 10, 1f), false, 1f);
        var building = Spawn(Card("B", 10, 1f, type: UnitSO.TYPE.BUILDING), false, 2f);
        Physics.SyncTransforms();
        var found = attacker.Attack().GetNewTarget();
        // The target is turned into a letter so that a failure names the unit picked, with a dash
        // when there was none.
        var name = found == flyer.Health() ? "F" : found == walker.Health() ? "W" : found == building.Health() ? "B" : "-";
        Assert.Equal(expected, name);
        // Only the plain ground row goes on to this second check.
        if (attackerType == UnitSO.TYPE.GROUND && damageType == UnitSO.TYPE.GROUND)
        {
            // a ground melee unit never targets the flyer, even when it is the only enemy left
            walker.Health().Kill();
            building.Health().Kill();
            Physics.SyncTransforms();
            Assert.Null(attacker.Attack().GetNewTarget());
        }
    }

    [Theory]
    [InlineData(DamagerSO.DAMAGE_AREA_SHAPE.SPHERE)]
    [InlineData(DamagerSO.DAMAGE_AREA_SHAPE.BOX)]
    public void Area_damage_reaches_everything_inside_the_shape_and_nothing_outside(DamagerSO.DAMAGE_AREA_SHAPE shape)
    {
        using var host = new HeadlessHost();
        // sphere of radius 1 or a 2 x 0.6 box around the attack point at (0.3, 0.3)
        var card = Card("Smasher", 50, 5f, dimension: DamagerSO.DAMAGE_DIMENSION.AREA, shape: shape, radius: 1f,
            box: new Vector3(2f, 0.6f, 1f), attackRange: 3f);
        var attacker = Spawn(card, true, 0f);
        var inside = new[] { Spawn(Card("I1", 20), false, 0.6f, 0f), Spawn(Card("I2", 20), false, 1.2f, -0.2f) };
        // It sits 0.4 above the attack point: within the sphere's radius of 1 but beyond the box's
        // half height of 0.3. This is the unit that tells the two shapes apart.
        var sphereOnly = Spawn(Card("S", 20), false, 0.3f, 0.7f);
        var outside = new[] { Spawn(Card("O1", 20), false, 2.2f), Spawn(Card("O2", 20), false, 0.3f, 1.6f) };
        var friend = Spawn(Card("Friend", 20), true, 0.5f);
        // parked, so that its own state machine neither attacks nor cancels the attack made by hand
        attacker.Stop(true);
        Physics.SyncTransforms();

        attacker.Attack().Attack(inside[0].Health());
        // The hit lands after a short wind-up, which 0.3 s covers.
        host.StepSeconds(0.3f);

        Assert.All(inside, u => Assert.Equal(15, u.Health().Health));
        Assert.Equal(shape == DamagerSO.DAMAGE_AREA_SHAPE.SPHERE ? 15 : 20, sphereOnly.Health().Health);
        Assert.All(outside, u => Assert.Equal(20, u.Health().Health));
        // The friend stands at x 0.5, well inside both shapes, and is spared because of its side
        // alone.
        Assert.Equal(20, friend.Health().Health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_side_strikes_and_shoots_from_its_front(bool realPlayer)
    {
        using var host = new HeadlessHost();
        // the attack point sits 0.3 ahead of the unit; a sphere of 0.35 around it reaches the enemy just in
        // front and not the one just behind
        var forward = realPlayer ? 1f : -1f;
        // Positions are multiplied by the facing, so the same scene is mirrored for the enemy
        // side.
        var smasher = Spawn(Card("Smasher", 50, 5f, dimension: DamagerSO.DAMAGE_DIMENSION.AREA, radius: 0.35f), realPlayer, 0f);
        var inFront = Spawn(Card("Front", 20), !realPlayer, 0.5f * forward);
        var behind = Spawn(Card("Behind", 20), !realPlayer, -0.5f * forward);
        smasher.Stop(true);
        Physics.SyncTransforms();

        smasher.Attack().Attack(inFront.Health());
        host.StepSeconds(0.3f);

        // The front enemy is 0.2 from the attack point. The one behind is 0.8 away, more than the
        // sphere's 0.35 and a target radius of 0.25 together.
        Assert.Equal((15, 20), (inFront.Health().Health, behind.Health().Health));

        var archer = Spawn(Card("Archer", 10, 3f, damageType: UnitSO.TYPE.AIR, attackRange: 3f), realPlayer, 0f);
        archer.Stop(true);
        archer.Attack().Attack(inFront.Health());
        // Stops on the first frame with an arrow in the scene, while it is still close to where it
        // was loosed.
        host.RunUntil(() => SceneManager.FindObjectsOfType<Projectile>().Count > 0, 60, "the arrow is loosed");
        var from = Assert.Single(SceneManager.FindObjectsOfType<Projectile>()).Transform.Position.X;
        // Multiplying by the facing makes the check the same for both sides: the arrow has to
        // start ahead of the unit's centre.
        Assert.True(from * forward > 0.2f, $"the arrow leaves from x {from}");
    }

    [Fact]
    public void A_landed_arrow_is_put_away_and_flies_again_for_the_next_shot()
    {
        using var host = new HeadlessHost();
        var target = Spawn(Card("T", 50), false, 2f);
        var archer = Spawn(Card("Archer", 10, 3f, damageType: UnitSO.TYPE.AIR, attackRange: 3f), true, 0f);
        archer.Stop(true);
        archer.Attack().Attack(target.Health());
        host.RunUntil(() => SceneManager.FindObjectsOfType<Projectile>().Count > 0, 60, "the first arrow is loosed");
        var first = Assert.Single(SceneManager.FindObjectsOfType<Projectile>());
        host.RunUntil(() => target.Health().Health < 50, 120, "the first arrow lands");
        host.Step();
        Assert.False(first.GameObject.ActiveSelf);
        // The search skips inactive objects, so an arrow that was put away no longer shows up,
        // although it still exists.
        Assert.Empty(SceneManager.FindObjectsOfType<Projectile>());

        archer.Attack().Attack(target.Health());
        host.RunUntil(() => SceneManager.FindObjectsOfType<Projectile>().Count > 0, 60, "the second arrow is loosed");
        var second = Assert.Single(SceneManager.FindObjectsOfType<Projectile>());
        Assert.Same(first, second);
        // The reused arrow has to come back with its state reset. A leftover landed flag or an old
        // position would spoil the second shot.
        Assert.False(second.Landed);
        Assert.True(second.Transform.Position.X < 1f, $"the second arrow leaves from the archer, not from where the first landed ({second.Transform.Position.X})");
        // The first arrow left 47, so anything below that means the second has hit. It brings the
        // target to 44.
        host.RunUntil(() => target.Health().Health < 47, 120, "the second arrow lands");
        Assert.Equal(44, target.Health().Health);
    }

    [Fact]
    public void A_cancelled_attack_never_lands_and_a_burst_loses_only_its_last_launch()
    {
        using var host = new HeadlessHost();
        var attacker = Spawn(Card("A", 10, 4f), true, 0f);
        var target = Spawn(Card("T", 20), false, 0.5f);
        attacker.Stop(true);
        attacker.Attack().Attack(target.Health());
        // After 0.1 s the blow is still winding up, so the cancel must stop it completely.
        host.StepSeconds(0.1f);
        attacker.Attack().CancelAttack();
        host.StepSeconds(0.3f);
        Assert.Equal(20, target.Health().Health);

        var archerCard = Card("Archer", 10, 3f, damageType: UnitSO.TYPE.AIR, attackRange: 3f);
        // The burst is set on the card before the unit is spawned from it: three arrows, 0.1 s
        // apart.
        archerCard.Damager!.AttackCount = 3;
        archerCard.Damager.AttackInterval = 0.1f;
        var archer = Spawn(archerCard, true, 0f);
        archer.Stop(true);
        archer.Attack().Attack(target.Health());
        host.StepSeconds(0.2f);
        archer.Attack().CancelAttack();
        host.StepSeconds(1.5f);
        // Two arrows were already launched when the cancel came and still land, 20 - 2 x 3 = 14.
        // The cancel stops only the launch still to come, not arrows in flight.
        Assert.Equal(14, target.Health().Health);
    }

    [Fact]
    public void Cancelling_after_an_attack_landed_leaves_the_next_attack_that_reuses_its_objects()
    {
        using var host = new HeadlessHost();
        var first = Spawn(Card("A", 10, 4f), true, 0f);
        var second = Spawn(Card("B", 10, 3f), true, 0f);
        var target = Spawn(Card("T", 40), false, 0.5f);
        first.Stop(true);
        second.Stop(true);
        first.Attack().Attack(target.Health());
        host.StepSeconds(0.5f);
        Assert.Equal(36, target.Health().Health);

        // the second unit's attack runs in the objects the first one's left, and the first unit's cancel is late
        second.Attack().Attack(target.Health());
        // The first unit has no attack running any more. If its cancel acted on the reused
        // objects, the second unit's blow would be lost and health would stay at 36.
        first.Attack().CancelAttack();
        host.StepSeconds(0.5f);
        Assert.Equal(33, target.Health().Health);

        second.Attack().Attack(target.Health());
        host.StepSeconds(0.1f);
        second.Attack().CancelAttack();
        first.Attack().Attack(target.Health());
        host.StepSeconds(0.5f);
        // 33 - 4 = 29: only the first unit's blow landed. If the cancelled one had come through as
        // well, this would be 26.
        Assert.Equal(29, target.Health().Health);
    }

    /// <summary>
    /// In the first row 40 of 80 is one half. The bonus lifts the maximum to 80 x 1.5 = 120, and
    /// half of that is 60.
    /// </summary>
    public static TheoryData<int, float, int, int, int> HealthChanges => new()
    {
        // base health, health bonus, damage taken before, expected health, expected max
        { 80, 1.5f, 40, 60, 120 },
        { 100, 1f, 10, 90, 100 },
        { 100, 2f, 0, 200, 200 },
    };

    [Theory]
    [MemberData(nameof(HealthChanges))]
    public void The_health_bonus_keeps_the_fraction_of_health(int health, float bonus, int damage, int expected, int expectedMax)
    {
        using var host = new HeadlessHost();
        var unit = Spawn(Card("U", health, attacks: false), true, 0f);
        // Damage comes before the bonus, so that there is a fraction to preserve.
        unit.Health().TakeDamage(damage);
        unit.Health().SetHealthBonus(bonus);
        Assert.Equal((expected, expectedMax), (unit.Health().Health, unit.Health().MaxHealth));
    }

    [Fact]
    public void Healing_stops_at_the_maximum_and_no_damage_below_one_counts()
    {
        using var host = new HeadlessHost();
        var unit = Spawn(Card("U", 100, attacks: false), true, 0f);
        var changes = 0;
        unit.Health().OnHealthChanged += (_, _) => changes++;
        unit.Health().TakeDamage(0);
        unit.Health().TakeDamage(-5);
        // Zero and negative damage are ignored outright: no event is raised, and a negative amount
        // does not heal.
        Assert.Equal(0, changes);
        unit.Health().TakeDamage(10);
        // The argument is a fraction, not points. A quarter on top of 90 would pass 100, so the
        // result is cut to the maximum.
        unit.Health().Heal(0.25f);
        Assert.Equal(100, unit.Health().Health);
        var deaths = 0;
        unit.Health().OnDeath += () => deaths++;
        unit.Health().Kill();
        unit.Health().TakeDamage(5);
        // Damage to a dead unit neither lowers health below 0 nor raises the death event a second
        // time.
        Assert.Equal((0, 1), (unit.Health().Health, deaths));
    }
}
