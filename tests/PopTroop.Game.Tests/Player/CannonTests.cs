/*
 * Tests a cannon's volleys on the bare CannonRig: their timing, where bullets start and turn,
 * fever damage and the luck modifiers. Each test builds a cannon from template values, calls Shoot
 * itself and reads the result from the rig's bullet holder. Time moves only when the test steps
 * the host, so two Shoot calls without a step between them happen at the same game time.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Player;

public class CannonTests
{
    /// <summary>Holds the trigger for <paramref name="frames"/> frames and returns the game times at which volleys left.</summary>
    private static List<float> HoldTrigger(CannonRig rig, Cannon cannon, int frames)
    {
        var volleys = new List<float>();
        // Starts at zero, so the holder must be empty when the trigger is first held.
        var seen = 0;
        for (var f = 0; f < frames; f++)
        {
            rig.Host.Step();
            cannon.Shoot();
            var fired = rig.BulletsHolder.Transform.ChildCount;
            if (fired > seen) volleys.Add(Time.GameTime);
            // Follows the count down as well as up: after a bullet has left the holder, the next
            // volley still shows as a rise.
            seen = fired;
        }
        return volleys;
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.3f, 1.5f, 0.2f)]
    public void Volleys_leave_at_once_then_one_interval_apart_drifting_by_at_most_a_frame(float curveInterval, float bonus, float interval)
    {
        using var rig = new CannonRig();
        var cannon = rig.Cannon(CannonRig.Card(curveInterval), CannonRig.CannonLook(Vector2.Zero));
        cannon.SetFireRateBonus(bonus);
        Assert.Equal(interval, cannon.ShootInterval, 4);
        // The barrel's move is tied to the interval after the bonus, not to the card's curve: 0.5
        // s with bonus 2 gives 0.25 s and a move of 0.1125 s.
        Assert.Equal(0.45f * interval, cannon.Visual!.BarrelMoveDuration, 4);

        var start = Time.GameTime;
        var volleys = HoldTrigger(rig, cannon, 180);

        // HoldTrigger steps before it shoots, so a volley that leaves at once carries the time of
        // the first frame after the start.
        Assert.Equal(start + HeadlessHost.FrameStep, volleys[0], 4);
        // A volley may not come early, but as Shoot is called once a frame it can come up to one
        // frame late; 1e-4 absorbs float rounding.
        for (var i = 1; i < volleys.Count; i++)
            Assert.InRange(volleys[i] - volleys[i - 1], interval - 1e-4f, interval + HeadlessHost.FrameStep + 1e-4f);
        // The 180 frames last 3 s. For a 0.5 s interval the count may run from 5, with each gap a
        // frame too long, to 7, which is six whole intervals plus the volley at the start.
        Assert.InRange(volleys.Count, (int)(3f / (interval + HeadlessHost.FrameStep)), (int)(3f / interval) + 1);
    }

    [Fact]
    public void A_pause_of_one_interval_or_more_fires_on_the_first_call_after_it()
    {
        using var rig = new CannonRig();
        var cannon = rig.Cannon(CannonRig.Card(0.5f), CannonRig.CannonLook(Vector2.Zero));
        cannon.Shoot();
        // Two seconds cover four intervals of 0.5 s, yet the next call adds a single bullet:
        // missed volleys are not made up. The call after it comes at the same game time and adds
        // none.
        rig.Host.StepSeconds(2f);
        cannon.Shoot();
        Assert.Equal(2, rig.BulletsHolder.Transform.ChildCount);
        cannon.Shoot();
        Assert.Equal(2, rig.BulletsHolder.Transform.ChildCount);
    }

    /// <summary>
    /// Five bullets over two muzzles take turns left and right. With blast on, an offset of 1
    /// shared by two muzzles lifts each bullet 0.5 above the one before, so bullets from the same
    /// muzzle lie 1 apart.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -1f, 1f, -1f, 1f, -1f }, new[] { 0f, 0.5f, 1f, 1.5f, 2f })]
    [InlineData(false, new[] { -1f, 1f, -1f, 1f, -1f }, new[] { 0f, 0f, 0f, 0f, 0f })]
    public void Bullets_go_round_the_muzzles_and_rows_stagger_upwards(bool blast, float[] xs, float[] ys)
    {
        using var rig = new CannonRig();
        var look = CannonRig.CannonLook(new Vector2(-1f, 0f), new Vector2(1f, 0f));
        look.Blast = blast;
        look.YBlastOffset = 1f;
        var cannon = rig.Cannon(CannonRig.Card(0.5f, bullets: 5), look);

        cannon.Shoot();

        // Read before any step, while the bullets still stand where they were placed.
        var placed = rig.BulletsHolder.Transform.Children.Select(t => t.Position).ToList();
        Assert.Equal(5, placed.Count);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(xs[i], placed[i].X, 4);
            Assert.Equal(ys[i], placed[i].Y, 4);
        }
    }

    [Fact]
    public void Spread_keeps_each_start_inside_its_circle_and_each_turn_inside_its_range()
    {
        using var rig = new CannonRig();
        var look = CannonRig.CannonLook(new Vector2(0f, 1f));
        look.SpreadRadius = 0.2f;
        look.SpreadAngles = new Vector2(-10f, 5f);
        // Forty bullets in one volley give enough random draws to test the ranges without waiting
        // between shots.
        var cannon = rig.Cannon(CannonRig.Card(0.01f, bullets: 40), look);

        cannon.Shoot();

        var bullets = rig.BulletsHolder.Transform.Children;
        Assert.All(bullets, b =>
        {
            Assert.InRange(Vector2.Distance(b.Position.XY(), new Vector2(0f, 1f)), 0f, 0.2f + 1e-4f);
            Assert.InRange(b.Rotation, -10f, 5f);
        });
        Assert.True(bullets.Select(b => b.Rotation).Distinct().Count() > 10, "the turns are drawn, not fixed");
    }

    [Fact]
    public void Fever_doubles_new_bullets_only_and_a_second_start_restarts_the_count()
    {
        using var rig = new CannonRig();
        var cannon = rig.Cannon(CannonRig.Card(0.01f), CannonRig.CannonLook(Vector2.Zero), CannonRig.BulletLook(damage: 3));
        cannon.Shoot();
        // This bullet is kept and checked only after fever has begun, which shows that damage is
        // settled when a bullet is fired.
        var before = rig.Bullets.Single();

        cannon.StartFever(3f);
        rig.Host.StepSeconds(1f);
        cannon.Shoot();
        var during = rig.Bullets.Last();
        Assert.Equal(3, before.Damage);
        Assert.Equal(6, during.Damage);

        cannon.StartFever(5f);
        // The first fever of 3 s would have run out 2 s after the second start. Still being on at
        // 4.9 s proves the restart, and the further 0.2 s passes the 5 s mark.
        rig.Host.StepSeconds(4.9f);
        Assert.True(cannon.Fever, "5 s from the second start have not passed");
        rig.Host.StepSeconds(0.2f);
        Assert.False(cannon.Fever);
        cannon.Shoot();
        Assert.Equal(3, rig.Bullets.Last().Damage);
    }

    [Fact]
    public void Luck_chances_of_one_give_every_bullet_its_modifiers()
    {
        using var rig = new CannonRig();
        var look = CannonRig.BulletLook(lifetime: 2f);
        var cannon = rig.Cannon(CannonRig.Card(0.5f, bullets: 3), CannonRig.CannonLook(Vector2.Zero), look);
        rig.Luck.BouncingBulletBonus = 1f;
        rig.Luck.SplittingBulletBonus = 1f;
        rig.Luck.PenetratingBulletBonus = 1f;

        cannon.Shoot();

        Assert.All(rig.Bullets, b =>
        {
            Assert.True(b.Bouncing && b.WasBouncing && b.Splitting && b.Penetrating);
            // Twice the template's lifetime of 2 s, so the modifiers change the bullet's values as
            // well as its flags.
            Assert.Equal(4f, b.Lifetime);
            Assert.Equal(2, b.StartHealth);
        });
    }

    [Fact]
    public void Luck_chances_of_zero_leave_bullets_plain()
    {
        using var rig = new CannonRig();
        var cannon = rig.Cannon(CannonRig.Card(0.5f, bullets: 3), CannonRig.CannonLook(Vector2.Zero));
        cannon.Shoot();
        Assert.All(rig.Bullets, b => Assert.False(b.Bouncing || b.WasBouncing || b.Splitting || b.Penetrating));
    }
}
