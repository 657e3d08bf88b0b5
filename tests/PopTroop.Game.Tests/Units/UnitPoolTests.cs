/*
 * Checks that a unit reused from the pool behaves like a fresh clone and carries nothing over from
 * its earlier life. The tests take units by template, send them back through death, LeaveAfter or
 * Put, and take them again, with the same instance or a fresh clone as the yardstick. Look and
 * Fight turn a unit's state into text, so one assertion compares all of it. Further tests measure
 * allocations on the current thread, follow a projectile and an attacker across a target's return,
 * and use a weak reference to see what a waiting unit holds on to.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using PopTroop.Engine;
using PopTroop.Game.Content;
using Xunit;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

public sealed class UnitPoolTests
{
    /// <summary>
    /// The fresh clone duels 10 units above the pooled one, beyond the detection ranges of 3 and 4
    /// used there, so neither pair notices the other. Fight and Look subtract this origin before
    /// comparing.
    /// </summary>
    private static readonly Vector3 FreshLane = new(0f, 10f, 0f);

    [Fact]
    public void A_unit_back_from_its_pool_stands_walks_and_fights_frame_for_frame_as_a_fresh_clone()
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Walker", health: 30, damage: 4f, speed: 1.5f, period: 0.5f, detection: 3f);
        var template = UnitTemplates.Build(card, new UnitTemplateData { DestroyAfterDeathDelay = 0.5f }, isBase: false);

        // a first life that changes everything a life can: the other side, bonuses, a slow, hits, a seat, a death
        var first = UnitPool.Take(template);
        // Level 3 and the enemy side differ from the second life, which is level 1 on the player's
        // side, so a leftover of either would show.
        first.Init(card, 3, isRealPlayer: false);
        first.Transform.Position = Vector3.Zero;
        var oldDeaths = 0;
        var oldHits = 0;
        first.Health().OnDeath += () => oldDeaths++;
        first.Health().OnHealthChanged += (_, _) => oldHits++;
        first.SetBonus(LuckItemSO.UNIT_STAT.SPEED, 1.5f);
        first.SetBonus(LuckItemSO.UNIT_STAT.DAMAGE, 2f);
        first.SetBonus(LuckItemSO.UNIT_STAT.HEALTH, 2f);
        first.SetEffect(DamagerSO.EFFECT_TYPE.SLOW, 0.5f);
        // Order and scale are changed by hand because the fight need not touch them; Look prints
        // both, so a value that is not reset shows up as a difference.
        foreach (var look in first.GetComponentsInChildren<Renderer>(includeInactive: true)) look.SortingOrder = 7;
        first.Transform.LocalScale = new Vector3(0.4f);
        // With 1000 health against the walker's 30 the killer survives, so it is the first life
        // that ends.
        var killer = Spawn(Card("Killer", health: 1000, damage: 9f, period: 0.3f), realPlayer: true, x: -0.8f);
        first.StartUnit();
        killer.StartUnit();
        host.RunUntil(() => !first.Health().IsAlive, 60 * 10, "the first life ends in a fight");
        Assert.True(first.GameObject.ActiveSelf, "a dead unit went before its death delay");
        host.StepSeconds(0.5f);
        // The half second equals the death delay; one more frame lets the departure go through
        // before it is checked.
        host.Step(1);
        Assert.False(first.GameObject.ActiveSelf, "a dead pooled unit stayed in play");
        // The killer is destroyed and a frame stepped, so that it takes no part in the duels that
        // follow.
        EngineObject.Destroy(killer.GameObject);
        host.Step(1);
        var hitsOfFirstLife = oldHits;

        var again = UnitPool.Take(template);
        var fresh = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        Assert.Same(first, again);
        Assert.Equal(1, again.Life);
        // This comparison comes before Init, so the pool itself must have undone the first life;
        // Init could otherwise hide a leftover by overwriting it.
        Assert.Equal(Look(fresh, Vector3.Zero), Look(again, Vector3.Zero));

        var enemies = new[] { Card("Foe", health: 40, damage: 3f, period: 0.7f), Card("Foe", health: 40, damage: 3f, period: 0.7f) };
        var lanes = new[] { (again, Vector3.Zero), (fresh, FreshLane) };
        var foes = new List<Unit>();
        var attacks = new int[2];
        var hits = new int[2];
        for (var i = 0; i < 2; i++)
        {
            var (unit, origin) = lanes[i];
            unit.Init(card, 1, isRealPlayer: true);
            unit.Transform.Position = origin;
            // The loop has one i for all passes, and the handlers run after it has ended, when i
            // is 2 and attacks[2] would be out of range. The copy keeps 0 or 1 for each handler.
            var side = i;
            unit.OnAttack += _ => attacks[side]++;
            unit.Health().OnHealthChanged += (_, _) => hits[side]++;
            foes.Add(Spawn(enemies[i], realPlayer: false, x: 2.5f, y: origin.Y));
        }
        Assert.Equal(Look(fresh, FreshLane), Look(again, Vector3.Zero));
        foreach (var unit in new[] { again, fresh, foes[0], foes[1] }) unit.StartUnit();

        // Comparing after each of the 360 frames makes a difference fail at the frame where it
        // first appears.
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            host.Step(1);
            Assert.Equal(Fight(fresh, foes[1], FreshLane), Fight(again, foes[0], Vector3.Zero));
            Assert.Equal(attacks[1], attacks[0]);
            Assert.Equal(hits[1], hits[0]);
        }
        // Two pairs that merely stood still would also agree in every frame, so real blows are
        // required.
        Assert.True(attacks[0] > 3 && hits[0] > 0, "the duel never came to blows");
        again.Health().Kill();
        host.Step(1);
        // the first life's listeners hear nothing of the second
        Assert.Equal((1, hitsOfFirstLife), (oldDeaths, oldHits));
    }

    [Fact]
    public void A_pool_filled_for_the_units_in_play_takes_them_all_back_without_growing()
    {
        const int waiting = 3;
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Walker", health: 30);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        // Three units are made ahead and room is kept for three more in play, six in all, which is
        // the number taken below.
        UnitPool.Fill(template, waiting, inPlay: waiting, attackers: 0);
        // the waiting ones, then as many cloned afresh once the pool has run dry: all of them may come back at once
        var units = Enumerable.Range(0, 2 * waiting).Select(_ => UnitPool.Take(template)).ToArray();
        host.Step(1);
        // the first put-away meets the leaving hooks for the first time
        UnitPool.Put(units[0]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Unit 0 went back before measuring, so the loop starts at 1 and measures five returns.
        for (var i = 1; i < units.Length; i++) UnitPool.Put(units[i]);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // The pool hands out the unit that came back last first: units[5], then units[4], down to
        // units[0].
        Assert.All(units.Reverse(), u => Assert.Same(u, UnitPool.Take(template)));
    }

    [Fact]
    public void A_unit_made_ahead_for_a_crowd_of_attackers_takes_their_death_listeners_without_allocating()
    {
        const int attackers = 12;
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Walker", health: 30);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        UnitPool.Fill(template, 1, inPlay: 0, attackers);
        var unit = UnitPool.Take(template);
        unit.Init(card, 1, isRealPlayer: true);
        unit.StartUnit();
        host.Step(1);
        var health = unit.Health();
        // The delegates are created before the first reading, so the figure covers only adding
        // them to the event.
        var listeners = Enumerable.Range(0, attackers).Select(_ => (Action)(() => { })).ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var listener in listeners) health.OnDeath += listener;
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
    }

    [Fact]
    public void A_unit_made_ahead_wears_a_material_of_its_own_that_draws_as_a_fresh_clones()
    {
        using var host = new HeadlessHost();
        var card = Card("Walker", health: 30);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        // One unit is made ahead so that the Take below returns it and does not clone a new one.
        UnitPool.Fill(template, 1, inPlay: 0, attackers: 0);
        var ahead = UnitPool.Take(template).GetComponent<Visual>()!.Body!;
        var fresh = EngineObject.Instantiate(template).GetComponent<Visual>()!.Body!;

        // owned already, a hit's flash does not copy it in play
        Assert.True(ahead.OwnsMaterial, "the unit made ahead still shares its template's material");
        Assert.NotSame(fresh.Material, ahead.Material);
        // The materials must be separate objects and still hold the same flash colour and fade, or
        // the unit made ahead would draw differently.
        Assert.Equal((fresh.Material.GetColor(Material.AddColorColor), fresh.Material.GetFloat(Material.AddColorFade)),
            (ahead.Material.GetColor(Material.AddColorColor), ahead.Material.GetFloat(Material.AddColorFade)));
    }

    [Fact]
    public void A_projectile_thrown_at_a_unit_that_went_back_to_its_pool_hurts_no_one_when_the_unit_comes_out_again()
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Target", health: 50, attacks: false);
        // With a death delay of 0 the target is back in the pool one frame after it is killed, and
        // the next Take can return it.
        var template = UnitTemplates.Build(card, new UnitTemplateData { DestroyAfterDeathDelay = 0f }, isBase: false);
        var target = UnitPool.Take(template);
        target.Init(card, 1, isRealPlayer: false);
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        var archer = Spawn(Card("Archer", 10, 3f, damageType: UnitSO.TYPE.AIR, attackRange: 3f), true, 0f);
        archer.Stop(true);

        // The order matters: the attack is ordered, runs for 12 frames, and only then does its
        // target die. The same object then comes out again at the same spot, so a projectile that
        // still followed the object or aimed at the place could hit it.
        archer.Attack().Attack(target.Health());
        host.Step(12);
        target.Health().Kill();
        host.Step(1);
        var again = UnitPool.Take(template);
        Assert.Same(target, again);
        again.Init(card, 1, isRealPlayer: false);
        again.Transform.Position = new Vector3(2f, 0f, 0f);
        host.StepSeconds(2f);

        // 50 is the card's full health; a single hit of the archer's 3 damage would leave 47.
        Assert.Equal(50, again.Health().Health);
    }

    [Fact]
    public void A_unit_removed_while_an_attacker_aims_at_it_stays_out_of_the_pool_and_unhurt_until_the_attacker_lets_go()
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Walker", health: 40, damage: 1f);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var target = UnitPool.Take(template);
        target.Init(card, 1, isRealPlayer: true);
        target.Transform.Position = Vector3.Zero;
        var attacker = Spawn(Card("Biter", health: 100, damage: 5f, period: 0.3f), realPlayer: false, x: 0.8f);
        attacker.StartUnit();
        host.RunUntil(() => attacker.State == Unit.STATE.ATTACK, 120, "the attacker takes the unit on");

        // The unit leaves alive, by Stop and LeaveAfter, so no death tells the attacker to give up
        // its target.
        target.Stop(true);
        target.LeaveAfter(0f);
        host.Step(1);
        Assert.False(target.GameObject.ActiveSelf, "a removed unit stayed in play");
        // The target has left play but is still held by the attacker, so the pool must supply
        // another unit.
        Assert.NotSame(target, UnitPool.Take(template));
        // the attacker keeps striking where its lost target stood, as at a destroyed one, and hurts nobody
        host.StepSeconds(2f);
        // 40 is full health, where one bite of 5 would leave 35. The ATTACK state shows that the
        // attacker really kept going.
        Assert.Equal((Unit.STATE.ATTACK, 40), (attacker.State, target.Health().Health));

        // Stopping the attacker ends its hold on the target, and after one more frame the pool
        // hands that unit out again.
        attacker.Stop(true);
        host.Step(1);
        Assert.Same(target, UnitPool.Take(template));
    }

    [Fact]
    public void A_unit_waiting_in_its_pool_keeps_nothing_of_the_level_it_left_alive()
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        var card = Card("Walker", health: 30, damage: 4f, speed: 1.5f, detection: 10f);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var walker = UnitPool.Take(template);
        var foe = WalkTowardsAFoeAndLeave(host, card, walker);
        // The first collection queues objects with finalizers, the wait lets those run, and the
        // second collection reclaims what they had kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(walker.GameObject.ActiveSelf, "the walker never went back to its pool");
        // a waiting unit that still pointed at its last target would hold that target's whole level
        Assert.False(foe.IsAlive, "the pooled walker keeps its destroyed target alive");
    }

    // in a method of its own, so that no local of the test keeps the foe alive
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WalkTowardsAFoeAndLeave(HeadlessHost host, UnitSO card, Unit walker)
    {
        walker.Init(card, 1, isRealPlayer: true);
        walker.Transform.Position = Vector3.Zero;
        // The foe is unarmed and stands at 6, inside the walker's detection range of 10, so the
        // walker takes it as a target and heads for it unharmed.
        var foe = Spawn(Card("Post", health: 1000, attacks: false), realPlayer: false, x: 6f);
        // a unit that goes on looking for foes, as the level's others do, so the physics' last query is not the walker's
        var bystander = Spawn(Card("Lookout", health: 1000, detection: 2f), realPlayer: true, x: -20f);
        walker.StartUnit();
        foe.StartUnit();
        bystander.StartUnit();
        // Having moved past X = 1 shows that the walker was under way, so there is a target for it
        // to forget.
        host.RunUntil(() => walker.Transform.Position.X > 1f, 60 * 5, "the walker sets off towards the foe");
        walker.Stop(true);
        walker.LeaveAfter(0f);
        EngineObject.Destroy(foe.GameObject);
        // These frames let the walker return to its pool and the foe's destruction go through
        // before the test collects.
        host.Step(30);
        return new WeakReference(foe.GameObject);
    }

    /// <summary>Where a duel stands, relative to its lane.</summary>
    private static string Fight(Unit unit, Unit foe, Vector3 origin) => string.Create(CultureInfo.InvariantCulture,
        $"{(unit.Transform.Position - origin).XY()} {unit.State} {unit.Health().Health} {unit.Target == foe.Health()} | {(foe.Transform.Position - origin).XY()} {foe.State} {foe.Health().Health}");

    /// <summary>Everything a fresh clone stands with, relative to <paramref name="origin"/>.</summary>
    private static string Look(Unit unit, Vector3 origin)
    {
        // Only what is printed here gets compared. State that a life can change and that has no
        // entry here could leak from one life to the next unnoticed.
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{unit.GameObject.Name} {unit.Transform.Position - origin} {unit.Transform.Rotation} {unit.Transform.LocalScale} {unit.Transform.Parent?.Name}\n");
        text.Append(inv, $"unit {unit.State} {unit.Target} {unit.EffectCount(DamagerSO.EFFECT_TYPE.SLOW)} {unit.Level} {unit.RealPlayer} {unit.AttackPeriod}\n");
        var health = unit.Health();
        text.Append(inv, $"health {health.Health}/{health.MaxHealth} {health.Collider!.Enabled}\n");
        var attack = unit.Attack();
        text.Append(inv, $"attack {attack.Speed} {attack.DamageBonus} {attack.Card?.Name} {attack.AttackPoint!.Transform.LocalPosition}\n");
        var movable = unit.GetComponent<Movable>()!;
        text.Append(inv, $"move {movable.Speed} {movable.CanMove}\n");
        var body = unit.GetComponent<Rigidbody>()!;
        text.Append(inv, $"body {body.IsKinematic} {body.Velocity}\n");
        var visual = unit.GetComponent<TweenedVisual>()!;
        text.Append(inv, $"looks {visual.IsMoving} {visual.NormalMaterial is null} {visual.AnimationSpeed} {visual.Body!.FlipX} {visual.Body.Color}\n");
        text.Append(inv, $"material {visual.Body.Material.AdditiveColor} {ReferenceEquals(visual.Body.Material, visual.FrozenMaterial)}\n");
        foreach (var t in unit.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // The root is skipped because it is printed above relative to the origin; children are
            // printed in local coordinates, which are the same in either lane.
            if (t == unit.Transform) continue;
            text.Append(inv, $"{t.Name} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} {t.GameObject.ActiveSelf}");
            foreach (var r in t.GameObject.GetComponents<Renderer>()) text.Append(inv, $" [{r.SortingLayerId} {r.SortingOrder} {r.Visible}]");
            text.Append('\n');
        }
        return text.ToString();
    }
}
