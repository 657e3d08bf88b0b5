/*
 * Tests Bullet on a small CannonRig instead of the full game. A test fires one bullet, sets its
 * modifiers before the first step, and steps frames until the bullet hits, splits or runs out; the
 * targets record their hits. Gone is the shared end condition. The last test takes bullets from
 * BulletPool and compares a reused one with a new clone.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Player;

public class BulletTests
{
    /// <summary>
    /// A bullet ends either destroyed or switched off for reuse. IsDestroyed is tested first, so a
    /// destroyed bullet's GameObject is not touched.
    /// </summary>
    private static bool Gone(Bullet bullet) => bullet.IsDestroyed || !bullet.GameObject.ActiveSelf;

    [Fact]
    public void A_bullet_flies_along_its_up_direction_at_its_speed_and_dies_with_its_lifetime()
    {
        using var rig = new CannonRig();
        // A turn of 90 degrees points the bullet's up direction to the left. At speed 3, half a
        // second moves it 1.5 units, hence the expected X of -1.5.
        var bullet = rig.Bullet(new Vector2(0f, -6f), turn: 90f, CannonRig.BulletLook(speed: 3f, lifetime: 1f));
        rig.Host.Step();
        var from = bullet.Transform.Position;
        rig.Host.StepSeconds(0.5f);
        var moved = bullet.Transform.Position - from;
        Assert.Equal(-1.5f, moved.X, 2);
        Assert.Equal(0f, moved.Y, 3);
        // 0.5 and 0.6 seconds add up to 1.1, just past the lifetime of 1.
        rig.Host.StepSeconds(0.6f);
        Assert.True(bullet.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 1, new[] { 1, 0 })]
    [InlineData(true, 2, new[] { 1, 1 })]
    public void Plain_bullets_wear_out_on_their_first_bubble_and_penetrating_ones_on_their_second(bool penetrating, int contactsToWearOut, int[] hitsOnAB)
    {
        using var rig = new CannonRig();
        // The three bubbles stand in line with gaps between them, so the bullet meets them one at
        // a time, and C shows that it got no further than it should.
        var a = CannonRig.Target(new Vector2(0f, 0f), 3, radius: 0.3f);
        var b = CannonRig.Target(new Vector2(0f, 2f), 3, radius: 0.3f);
        var c = CannonRig.Target(new Vector2(0f, 4f), 3, radius: 0.3f);
        var bullet = rig.Bullet(new Vector2(0f, -2f));
        bullet.SetPenetrating(penetrating);
        // The trail is visible only on penetrating bullets. It is searched for among inactive
        // objects because it is switched off on a plain one.
        Assert.Equal(penetrating, bullet.GetComponentInChildren<TrailRenderer>(includeInactive: true)!.GameObject.ActiveSelf);

        rig.Host.RunUntil(() => Gone(bullet), 300, "the bullet is used up");

        Assert.Equal(hitsOnAB, new[] { a.Hits.Count, b.Hits.Count });
        Assert.Empty(c.Hits);
        // StartHealth is the number of contacts a bullet survives up to its end: 1 for a plain
        // bullet, 2 for a penetrating one.
        Assert.Equal(contactsToWearOut, bullet.StartHealth);
    }

    [Fact]
    public void A_bubble_at_zero_health_is_not_hit_but_still_wears_the_bullet_and_shows_sparks()
    {
        using var rig = new CannonRig();
        var spent = CannonRig.Target(new Vector2(0f, 0f), 0);
        var bullet = rig.Bullet(new Vector2(0f, -2f));
        rig.Host.RunUntil(() => Gone(bullet), 300, "the bullet is used up");
        Assert.Empty(spent.Hits);
        Assert.Contains(SceneManager.FindObjectsOfType<ParticleEffect>(), p => p.Name.StartsWith("Hit", StringComparison.Ordinal) && p.IsPlaying);
    }

    [Fact]
    public void A_bouncing_bullet_reflects_off_its_first_bubble_and_wears_out_on_the_second()
    {
        using var rig = new CannonRig();
        // A's centre lies 0.1 to the right of the bullet's path, so the bullet strikes left of
        // centre and is sent down and slightly left, where the large bubble B waits.
        var a = CannonRig.Target(new Vector2(0.1f, 1f), 3, radius: 0.4f);
        var b = CannonRig.Target(new Vector2(-1.5f, -3f), 3, radius: 1f);
        var bullet = rig.Bullet(new Vector2(0f, -1f));
        // The second argument doubles the lifetime, here to 6 seconds.
        bullet.SetBouncing(true, true);
        Assert.Equal(6f, bullet.Lifetime);

        rig.Host.RunUntil(() => a.Hits.Count > 0, 120, "the bullet reaches bubble A");
        rig.Host.Step();
        // One reflection uses up Bouncing, while WasBouncing stays set. The contact with A must
        // not wear the bullet out, or it could never reach B.
        Assert.False(bullet.Bouncing);
        Assert.True(bullet.WasBouncing);
        Assert.True(bullet.Direction.Y < -0.8f && bullet.Direction.X < 0f, "reflected back down, away from the side of the centre");
        Assert.False(Gone(bullet));

        rig.Host.RunUntil(() => Gone(bullet), 300, "the bullet wears out on bubble B");
        Assert.Equal([1], a.Hits);
        Assert.Equal([1], b.Hits);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(true, -30f)]
    [InlineData(false, 30f)]
    public void Only_bouncing_bullets_reflect_off_the_level_sides(bool bouncing, float turn)
    {
        using var rig = new CannonRig();
        // Speed 8 at 30 degrees gives 4 units a second sideways, so a side at 4.5 is reached after
        // about 1.1 seconds, well within the lifetime of 3.
        var bullet = rig.Bullet(new Vector2(0f, -7f), turn, CannonRig.BulletLook(speed: 8f, lifetime: 3f));
        bullet.SetBouncing(bouncing, false);
        var xs = new List<float>();
        for (var f = 0; f < 90; f++)
        {
            rig.Host.Step();
            xs.Add(bullet.Transform.Position.X);
        }
        if (bouncing)
        {
            // The 0.2 allows for the overshoot of the frame in which the bullet crosses the side.
            Assert.InRange(xs.Max(), -4.5f, 4.5f + 0.2f);
            Assert.InRange(xs.Min(), -4.5f - 0.2f, 4.5f);
            // Compares the direction of the last sideways step with that of the first; a reflected
            // bullet has changed sign.
            Assert.True(Math.Sign(xs[^1] - xs[^2]) != Math.Sign(xs[1] - xs[0]), "the sideways course turned back");
        }
        else
        {
            Assert.True(MathF.Abs(xs[^1]) > 5f, "flies off the side");
            Assert.False(bullet.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_splitting_bullet_becomes_two_copies_turned_either_way_carrying_its_modifiers(bool bouncing, bool penetrating)
    {
        using var rig = new CannonRig();
        var look = CannonRig.BulletLook(lifetime: 2f);
        // Equal ends make the range a single value, so the split height is known in advance.
        look.SplittingYRange = new Vector2(-1f, -1f);
        var bullet = rig.Bullet(new Vector2(0f, -3f), 0f, look);
        bullet.SetBouncing(bouncing, false);
        bullet.SetSplitting(true);
        bullet.SetPenetrating(penetrating);
        Assert.Equal(-1f, bullet.SplittingY);

        rig.Host.RunUntil(() => Gone(bullet), 120, "the bullet splits");
        rig.Host.Step();

        var copies = rig.Bullets;
        Assert.Equal(2, copies.Count);
        // The copies are sorted by angle, because the order in which they are created does not
        // matter.
        Assert.Equal(new[] { -15f, 15f }, copies.Select(c => MathF.Round(c.Transform.Rotation, 3)).Order());
        Assert.All(copies, c =>
        {
            // The copies are already at the split height, so if they kept Splitting they would
            // split again at once.
            Assert.False(c.Splitting);
            Assert.Equal(bouncing, c.Bouncing);
            Assert.Equal(bouncing, c.WasBouncing);
            Assert.Equal(penetrating, c.Penetrating);
            // A penetrating copy has its full 2 health, as if newly fired.
            Assert.Equal(penetrating ? 2 : 1, c.Health);
            // The copies start at the split height of -1 and may have risen a little by the time
            // they are checked.
            Assert.InRange(c.Transform.Position.Y, -1f, -0.7f);
        });
    }

    [Fact]
    public void A_split_height_below_the_start_splits_on_the_first_frame()
    {
        using var rig = new CannonRig();
        var look = CannonRig.BulletLook();
        // The bullet starts at 0, already above -5. The split must therefore depend on being past
        // the height; waiting for the moment of crossing it would never end.
        look.SplittingYRange = new Vector2(-5f, -5f);
        var bullet = rig.Bullet(new Vector2(0f, 0f), 0f, look);
        bullet.SetSplitting(true);
        rig.Host.Step(2);
        Assert.True(Gone(bullet));
        Assert.Equal(2, rig.Bullets.Count);
    }

    [Fact]
    public void A_bullet_fired_again_from_the_pool_has_its_template_settings_and_flies_and_wears_out_as_a_fresh_clone()
    {
        using var rig = new CannonRig();
        var holder = rig.BulletsHolder.Transform;
        var template = CannonTemplates.BuildBullet(CannonRig.BulletLook(lifetime: 1f));
        var first = BulletPool.Take(template, holder);
        // These changes must not survive the pool. The doubled lifetime also sets the timing
        // below: 1 second becomes 2, so the bullet is put away at a game time just over 2.
        first.SetBouncing(true, doubleLifetime: true);
        first.SetPenetrating(true);
        first.Transform.Position = new Vector3(0f, -7f, 0f);
        // A bullet that has been put away has no parent, which tells it apart from one still
        // flying under the holder.
        rig.Host.RunUntil(() => first.Transform.Parent is null, 300, "the bullet runs out and is put away");
        Assert.False(first.GameObject.ActiveSelf);
        Assert.InRange(Time.GameTime, 2f, 2.1f);

        var target = CannonRig.Target(new Vector2(0f, 1f), 3, radius: 0.3f);
        var again = BulletPool.Take(template, holder);
        // The new clone is made directly from the template, past the pool, as the standard for the
        // reused bullet. Both start from the same point, so their flights can be compared.
        var fresh = EngineObject.Instantiate(template, holder).GetComponent<Bullet>()!;
        Assert.Same(first, again);
        again.Transform.Position = fresh.Transform.Position = new Vector3(0f, -1f, 0f);
        Assert.Equal((fresh.Lifetime, fresh.StartHealth, fresh.Bouncing, fresh.Penetrating), (again.Lifetime, again.StartHealth, again.Bouncing, again.Penetrating));
        Assert.False(again.GetComponentInChildren<TrailRenderer>(includeInactive: true)!.GameObject.ActiveSelf);

        while (!Gone(fresh))
        {
            rig.Host.Step();
            // Positions are compared frame by frame without tolerance, so any leftover speed,
            // direction or timing in the reused bullet shows at once.
            Assert.Equal(fresh.Transform.Position, again.Transform.Position);
            Assert.Equal(Gone(fresh), Gone(again));
        }
        // Each of the two bullets hits once, and the target's 3 health is enough to take both.
        Assert.Equal(2, target.Hits.Count);
    }
}
