/*
 * Checks that Tweens.Replay restarts a running tween with the same visible result as completing it
 * and making it again. Most tests run twins: one object's tween is replayed, the other's is
 * completed and remade, and their poses are compared frame by frame. The rest check when Replay
 * must refuse, which it reports by returning false. Callers pass the target, the tween and the Id
 * they know it by, and a successful replay raises that Id, so it has to be read again before the
 * next call.
 */
using System.Numerics;

namespace PopTroop.Engine.Tests.Tweening;

public sealed class ReplayedTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform Thing(string name) => new GameObject(name).Transform;

    /// <summary>
    /// Rotation is left out, as the tweens compared here change just scale and position.
    /// </summary>
    private static (Vector3 Scale, Vector3 Position) Pose(Transform t) => (t.LocalScale, t.Position);

    private static Tween Make(string kind, Transform t) => kind switch
    {
        "punch" => t.PunchScale(new Vector3(0.3f), 0.1f, 2, 0.5f),
        "yoyo" => t.ScaleTo(2f, 0.1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo),
        "delayed" => t.ScaleTo(2f, 0.1f).SetDelay(0.05f),
        "jump" => t.JumpTo(new Vector3(2f, 0f, 0f), 1f, 1, 0.2f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The frame counts catch each tween at a different stage while it still runs. A yoyo of two
    /// 0.1 s legs is in its first leg after 1 frame and its second after 8; the 0.05 s delay still
    /// holds after 2 frames and is over after 5.
    /// </summary>
    [Theory]
    [InlineData("punch", 0)]
    [InlineData("punch", 3)]
    [InlineData("yoyo", 1)]
    [InlineData("yoyo", 8)]
    [InlineData("delayed", 2)]
    [InlineData("delayed", 5)]
    [InlineData("jump", 4)]
    public void A_replayed_tween_plays_as_the_same_tween_completed_and_made_anew(string kind, int framesPlayed)
    {
        var replayed = Thing("replayed");
        var remade = Thing("remade");
        var tween = Make(kind, replayed);
        var other = Make(kind, remade);
        _host.Step(framesPlayed);
        var id = tween.Id;

        Assert.True(Tweens.Replay(replayed, tween, id));
        Tweens.Complete(remade);
        var fresh = Make(kind, remade);

        Assert.False(other.IsActive);
        // The higher Id makes the number held from before the replay stale.
        Assert.True(tween.Id > id);
        Assert.True(tween.IsActive && !tween.HasStarted && !tween.IsComplete);
        Assert.Equal(Pose(remade), Pose(replayed));
        // Thirty frames are 0.5 s, well past the longest tween here at 0.2 s, so the ends are
        // compared too.
        for (var f = 0; f < 30; f++)
        {
            _host.Step();
            Assert.Equal(Pose(remade), Pose(replayed));
            Assert.Equal((fresh.IsActive, fresh.Elapsed), (tween.IsActive, tween.Elapsed));
        }
        Assert.False(Tweens.IsTweening(replayed));
    }

    [Theory]
    [InlineData("stale number")]
    [InlineData("other target")]
    [InlineData("second tween on the target")]
    [InlineData("callback")]
    [InlineData("from")]
    [InlineData("shake")]
    [InlineData("in a sequence")]
    [InlineData("ended")]
    public void A_tween_that_replaying_would_not_play_as_a_new_one_is_left_as_it_is(string why)
    {
        var thing = Thing("thing");
        // Callbacks, From and shakes rule a tween out by how it was made; the other cases start
        // from a plain tween and are spoiled in the switch below.
        var tween = why switch
        {
            "callback" => thing.ScaleTo(2f, 0.2f).OnKill(() => { }),
            "from" => thing.ScaleTo(2f, 0.2f).From(),
            "shake" => thing.ShakePosition(0.2f),
            _ => thing.ScaleTo(2f, 0.2f),
        };
        var id = tween.Id;
        object target = thing;
        switch (why)
        {
            case "stale number":
                id--;
                break;
            case "other target":
                target = Thing("other");
                break;
            case "second tween on the target":
                thing.LocalMoveTo(Vector3.One, 0.2f);
                break;
            case "in a sequence":
                new Sequence().Append(tween);
                break;
            case "ended":
                tween.Kill();
                break;
        }
        // Three frames bring a running 0.2 s tween partway, so a wrongful restart would show in
        // Elapsed or the pose.
        _host.Step(3);
        var before = (Pose(thing), tween.Id, tween.IsActive, tween.Elapsed);

        Assert.False(Tweens.Replay(target, tween, id));

        Assert.Equal(before, (Pose(thing), tween.Id, tween.IsActive, tween.Elapsed));
    }

    [Fact]
    public void A_tween_left_alone_on_its_target_or_moved_to_a_target_of_its_own_can_be_replayed_again()
    {
        var thing = Thing("thing");
        var tween = thing.ScaleTo(2f, 0.2f);
        var second = thing.LocalMoveTo(Vector3.One, 0.2f);
        var third = thing.LocalRotateTo(90f, 0.2f);
        _host.Step(2);
        Assert.False(Tweens.Replay(thing, tween, tween.Id));
        // Two tweens are still on the target after this, so Replay must go on refusing until the
        // third is killed as well.
        second.Kill();
        Assert.False(Tweens.Replay(thing, tween, tween.Id));
        third.Kill();
        Assert.True(Tweens.Replay(thing, tween, tween.Id));

        var other = Thing("other");
        thing.LocalMoveTo(Vector3.One, 0.2f);
        tween.SetTarget(other);
        // The tween has left this target, so asking with the old one fails although the Id is
        // current.
        Assert.False(Tweens.Replay(thing, tween, tween.Id));
        Assert.True(Tweens.Replay(other, tween, tween.Id));
        // back on a target that runs another tween, it is no longer alone
        tween.SetTarget(thing);
        Assert.False(Tweens.Replay(thing, tween, tween.Id));
    }

    // replayed from a callback in the middle of a tick, a tween gets its first step in the next frame, as one made there
    // would, whether its old place in the running order was already stepped in this frame or not yet
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_replayed_from_a_callback_steps_from_the_next_frame_as_one_made_there(bool madeBeforeTheCallback)
    {
        var replayed = Thing("replayed");
        var remade = Thing("remade");
        Tween? tween = null;
        if (madeBeforeTheCallback) tween = replayed.PunchScale(new Vector3(0.5f), 0.2f, 1, 1f);
        // Two and a half frames make the call fall in the third frame, with half a frame to spare
        // against rounding.
        var callback = Tweens.DelayedCall(2.5f / 60f, () =>
        {
            Assert.True(Tweens.Replay(replayed, tween!, tween!.Id));
            Tweens.Complete(remade);
            remade.PunchScale(new Vector3(0.5f), 0.2f, 1, 1f);
        });
        // Made after the callback in the second case, so the tween's place in the running order
        // comes behind it. In the first case it exists already and this does nothing.
        tween ??= replayed.PunchScale(new Vector3(0.5f), 0.2f, 1, 1f);
        remade.PunchScale(new Vector3(0.5f), 0.2f, 1, 1f);
        for (var f = 0; f < 20; f++)
        {
            _host.Step();
            Assert.Equal(Pose(remade), Pose(replayed));
            Assert.Equal(f < 2, callback.IsActive);
            // replayed in the third frame: no step after it in that frame, one in the next
            if (f == 2) Assert.Equal(0f, tween.Elapsed);
            if (f == 3) Assert.Equal(1f / 60f, tween.Elapsed, 5);
        }
        // Replayed in the third frame, the 0.2 s punch needs about twelve more, so twenty frames
        // see it end with the scale back at one.
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.One, replayed.LocalScale);
    }
}
