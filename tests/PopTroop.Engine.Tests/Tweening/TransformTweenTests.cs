/*
 * Checks the tween helpers on Transform: moves, turns, scales, punches, jumps and shakes. Make
 * places an object, a helper starts a tween with that transform as its target, and _host.Step
 * advances frames of 1/60 s before the pose is compared. Poses halfway show the path taken, while
 * the pose on the last frame is mostly compared exactly, because a helper must land on its end
 * value without rounding drift. The host lives for one test and is disposed after it.
 */
using System.Numerics;

namespace PopTroop.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform Make(string name, Vector3 position, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, false);
        // The position is set after parenting, so it is read in the parent's space.
        t.LocalPosition = position;
        return t;
    }

    /// <summary>
    /// Allows for float rounding along the way, where exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_turns_and_scales_reach_their_targets_in_the_right_space()
    {
        var parent = Make("parent", new Vector3(10, 0, 0));
        // The parent's offset and scale make world and local coordinates differ, so a helper that
        // wrote in the wrong space would miss its target.
        parent.LocalScale = new Vector3(2, 2, 1);
        var world = Make("world", new Vector3(1, 1, 0), parent);
        var local = Make("local", new Vector3(1, 1, 0), parent);
        var axes = Make("axes", new Vector3(3, 4, 0.5f));
        world.MoveTo(new Vector3(0, 6, 0), 0.5f);
        local.LocalMoveTo(new Vector3(0, 6, 0), 0.5f);
        // Two moves run on one transform at once, so each may write only its own axis; z must stay
        // at 0.5.
        axes.MoveXTo(-2f, 0.5f);
        axes.LocalMoveYTo(9f, 0.5f);
        axes.RotateTo(450f, 0.5f);
        local.ScaleTo(3f, 0.5f);
        _host.Step(30);

        Assert.Equal(new Vector3(0, 6, 0), world.Position);
        Assert.Equal(new Vector3(0, 6, 0), local.LocalPosition);
        Assert.Equal(new Vector3(-2, 9, 0.5f), axes.Position);
        // 450 is kept as given and not wrapped to 90.
        Assert.Equal(450f, axes.Rotation);
        Assert.Equal(new Vector3(3), local.LocalScale);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    // a child turned 320 under a parent turned 30 stands at 350 in the world
    [Theory]
    [InlineData(RotateMode.Fast, false, 10f, 360f, 370f)]
    [InlineData(RotateMode.FastBeyond360, false, 10f, 180f, 10f)]
    [InlineData(RotateMode.WorldAxisAdd, false, 100f, 400f, 450f)]
    [InlineData(RotateMode.LocalAxisAdd, false, 100f, 400f, 450f)]
    [InlineData(RotateMode.Fast, true, 10f, 375f, 400f)]
    [InlineData(RotateMode.FastBeyond360, true, 10f, 195f, 40f)]
    [InlineData(RotateMode.WorldAxisAdd, true, -90f, 305f, 260f)]
    public void Rotate_modes_pick_the_way_from_the_angle_held_when_the_delay_ends(
        RotateMode mode, bool local, float degrees, float halfwayWorld, float endWorld)
    {
        // From 350 in the world to 10, Fast takes the short way up, through 360 to 370, while
        // FastBeyond360 runs down through 180 to 10. The local rows work from 320 and add the
        // parent's 30: Fast goes from 320 to 370, which is 400 in the world. The add modes take
        // degrees as a change, so -90 gives 260.
        var parent = Make("parent", Vector3.Zero);
        parent.LocalRotation = 30f;
        var t = Make("t", Vector3.Zero, parent);
        var tween = local ? t.LocalRotateTo(degrees, 0.5f, mode) : t.RotateTo(degrees, 0.5f, mode);
        tween.SetEase(Ease.Linear).SetDelay(0.25f);
        _host.Step(5);
        // The delay lasts 15 frames and only 5 have passed, so a start angle read when the tween
        // was made would give other results.
        t.LocalRotation = 320f;
        // Ten frames finish the delay and 15 are half of the turn.
        _host.Step(10 + 15);
        Assert.Equal(halfwayWorld, t.Rotation, 3);
        _host.Step(15);
        Assert.Equal(endWorld, t.Rotation, 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_transform_stops_every_helper_on_it()
    {
        var t = Make("t", Vector3.Zero);
        t.MoveTo(new Vector3(5, 0, 0), 1f);
        t.LocalRotateTo(90f, 1f);
        t.PunchScale(new Vector3(0.5f), 1f);
        t.JumpTo(new Vector3(5, 0, 0), 2f, 1, 1f);
        t.ShakePosition(1f);
        // Each helper adds one tween and sets the transform as its target without being told to,
        // which is how Kill(t) finds all five.
        Assert.Equal(5, Tweens.ActiveCount);
        _host.Step(10);
        Assert.Equal(5, Tweens.Kill(t));
        var pose = (t.Position, t.Rotation, t.LocalScale);
        _host.Step(10);
        Assert.Equal(pose, (t.Position, t.Rotation, t.LocalScale));
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(4, 0f)]
    public void Punch_scale_swings_towards_the_punch_and_returns_to_the_start(int vibrato, float elasticity)
    {
        var t = Make("t", Vector3.Zero);
        var start = new Vector3(1.5f, 1.5f, 1f);
        t.LocalScale = start;
        t.PunchScale(new Vector3(1f, 1f, 0f), 0.5f, vibrato, elasticity);
        var most = float.MinValue;
        var least = float.MaxValue;
        // Stops one frame short of the 30, so that the exact return to the start is checked apart
        // from the swing.
        for (var i = 0; i < 29; i++)
        {
            _host.Step();
            most = MathF.Max(most, t.LocalScale.X);
            least = MathF.Min(least, t.LocalScale.X);
            // The punch has no z part, so z must not move at all.
            Assert.Equal(1f, t.LocalScale.Z);
        }
        Assert.True(most > start.X + 0.5f, $"largest {most}");
        // Elasticity 0 allows no swing below the start, while 1 must carry the scale clearly past
        // it to the other side.
        if (elasticity == 0f) Assert.True(least >= start.X - 1e-5f, $"smallest {least}");
        else Assert.True(least < start.X - 0.2f, $"smallest {least}");
        _host.Step();
        Assert.Equal(start, t.LocalScale);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    public void Jump_lands_on_its_target_after_one_hop_of_the_given_height(Ease ease)
    {
        var t = Make("t", new Vector3(-3, 1, 0.01f));
        var end = new Vector3(3, 1, 0.01f);
        t.JumpTo(end, 2.5f, 1, 1f).SetEase(ease);
        var peak = float.MinValue;
        var peakFrame = 0;
        for (var frame = 1; frame < 60; frame++)
        {
            _host.Step();
            // The strict comparison keeps the first frame on which the highest point is reached.
            if (t.Position.Y > peak) (peak, peakFrame) = (t.Position.Y, frame);
            Assert.Equal(0.01f, t.Position.Z, 5);
        }
        // the top of the hop is at half time whatever the ease does to the travel
        Assert.Equal(30, peakFrame);
        // Both ends are at y = 1, so the hop's height adds straight onto that level.
        Assert.Equal(1f + 2.5f, peak, 3);
        _host.Step();
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Two_hops_touch_the_straight_path_halfway_and_rise_above_it_on_a_slope()
    {
        var t = Make("t", new Vector3(0, 0, 0));
        t.JumpTo(new Vector3(4, 2, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        // Each hop takes 30 frames. At frame 15 a quarter of the path is done, (1, 0.5), and the
        // first hop is at its top, which adds 1.
        _host.Step(15);
        AssertNear(new Vector3(1, 0.5f + 1f, 0), t.Position);
        _host.Step(15);
        Assert.Equal(2f, t.Position.X, 4);
        Assert.Equal(1f, t.Position.Y, 4);
        _host.Step(30);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
    }

    [Fact]
    public void Shake_stays_within_its_strength_ends_at_rest_and_repeats_with_the_seed()
    {
        List<Vector3> Run()
        {
            // Seeding before each run gives both the same random numbers, so the two paths can be
            // compared point by point.
            GameRandom.InitState(42);
            var t = Make("t", new Vector3(2, 3, 0.03f));
            t.ShakePosition(0.5f, strength: 0.4f, vibrato: 12);
            var path = new List<Vector3>();
            for (var i = 0; i < 30; i++)
            {
                _host.Step();
                path.Add(t.LocalPosition);
                var offset = t.LocalPosition - new Vector3(2, 3, 0.03f);
                // The limit is on the length of the offset, not on each axis, with a little room
                // for rounding.
                Assert.True(offset.Length() <= 0.4f + 1e-5f, $"offset {offset}");
            }
            return path;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(new Vector3(2, 3, 0.03f), first[^1]);
        // Without this a shake that never moved would pass the other checks.
        Assert.Contains(first, p => (p - new Vector3(2, 3, 0.03f)).Length() > 0.1f);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_from_move_starts_at_the_given_point_and_returns_home()
    {
        var t = Make("t", new Vector3(1, 1, 0));
        t.LocalMoveTo(new Vector3(1, 5, 0), 0.5f).SetEase(Ease.Linear).From();
        // From writes the given point at once, before any step, and the position held until then
        // becomes the end.
        Assert.Equal(new Vector3(1, 5, 0), t.LocalPosition);
        _host.Step(30);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }
}
