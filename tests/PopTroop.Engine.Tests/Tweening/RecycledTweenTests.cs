using System.Numerics;

namespace PopTroop.Engine.Tests.Tweening;

public sealed class RecycledTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform Thing(string name) => new GameObject(name).Transform;

    [Fact]
    public void An_ended_recyclable_tween_serves_the_next_tween_of_its_kind_as_a_new_one_would()
    {
        var first = Thing("first");
        var completions = 0;
        var used = first.ScaleTo(2f, 0.1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).SetDelay(0.05f)
            .OnComplete(() => completions++).SetRecyclable();
        _host.StepSeconds(0.5f);
        Assert.Equal(1, completions);

        var reusedTarget = Thing("reused");
        var freshTarget = Thing("fresh");
        var reused = reusedTarget.ScaleTo(3f, 0.2f);
        var fresh = freshTarget.ScaleTo(3f, 0.2f);

        Assert.Same(used, reused);
        Assert.NotSame(used, fresh);
        Assert.Equal((Tweens.DefaultEase, 1, 0f, reusedTarget), (reused.Ease, reused.Loops, reused.Delay, reused.Target));
        Assert.True(reused.IsActive && !reused.HasStarted && !reused.IsComplete);
        for (var f = 0; f < 15; f++)
        {
            _host.Step();
            Assert.Equal(freshTarget.LocalScale, reusedTarget.LocalScale);
        }
        Assert.Equal(new Vector3(3f), reusedTarget.LocalScale);
        Assert.Equal(Vector3.One, first.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(first));
    }

    // the turns that read their end from the start angle take it without a closure of their own
    [Theory]
    [InlineData(RotateMode.Fast)]
    [InlineData(RotateMode.FastBeyond360)]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void A_turn_made_from_a_recycled_tween_allocates_nothing(RotateMode mode)
    {
        var t = Thing("turning");
        t.RotateTo(40f, 0.1f, mode).SetRecyclable();
        _host.StepSeconds(0.2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.RotateTo(40f, 0.1f, mode).SetRecyclable();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        _host.StepSeconds(0.2f);
        Assert.Equal(mode is RotateMode.Fast or RotateMode.FastBeyond360 ? 40f : 80f, t.Rotation, 3);
    }

    [Fact]
    public void Tweens_kept_ready_serve_a_busy_moment_without_allocating_and_play_as_new_ones()
    {
        const int crowd = 12;
        var things = Enumerable.Range(0, crowd).Select(i => Thing($"t{i}")).ToArray();
        var twin = Thing("twin");
        // one of each played to the end first, so that what a first use sets up once is not weighed
        Busy(twin);
        _host.StepSeconds(0.6f);
        Tweens.Reserve(new TweenRoom(Floats: crowd, Vector2s: 0, Vector3s: crowd, Colors: 0, Jumps: crowd, Punches: crowd,
            Targets: crowd, TargetsWithSeveral: crowd));

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in things) Busy(t);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // the things tweened by objects kept ready end where one tweened by the objects the first one handed back does
        var last = Thing("last");
        Busy(last);
        _host.StepSeconds(0.6f);
        Assert.All(things, t => Assert.Equal((last.Position, last.LocalScale, last.Rotation), (t.Position, t.LocalScale, t.Rotation)));
        Assert.Equal((new Vector3(4f, 0f, 0f), 90f), (last.Position, last.Rotation));
    }

    [Fact]
    public void A_kill_of_a_thing_running_many_tweens_allocates_nothing_once_room_is_kept_for_them()
    {
        // more than any other test runs on one thing: the kill's copy is shared by every kill of the process
        const int many = 40;
        var thing = Thing("crowded");
        Tweens.Reserve(new TweenRoom(Floats: 0, Vector2s: 0, Vector3s: many, Colors: 0, Jumps: 0, Punches: 0,
            Targets: 1, TargetsWithSeveral: 1, OnOneTarget: many, NestedKills: 1));
        for (var i = 0; i < many; i++) thing.ScaleTo(new Vector3(2f + i), 0.5f).SetRecyclable();
        _host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var killed = Tweens.Kill(thing);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((many, 0L), (killed, allocated));
        Assert.False(Tweens.IsTweening(thing));
    }

    // four tweens at once on one thing, as a troop flying home while it is hit runs
    private static void Busy(Transform t)
    {
        t.JumpTo(new Vector3(4f, 0f, 0f), 2f, 1, 0.5f).SetRecyclable();
        t.RotateTo(90f, 0.5f).SetRecyclable();
        t.ScaleTo(2f, 0.5f).SetRecyclable();
        t.PunchScale(new Vector3(0.2f), 0.5f).SetRecyclable();
    }

    [Fact]
    public void Only_tweens_handed_back_are_reused_and_one_in_a_sequence_stays_the_sequences()
    {
        var kept = Thing("kept").ScaleTo(2f, 0.1f);
        var inSequence = Thing("sequenced").ScaleTo(2f, 0.1f).SetRecyclable();
        var sequence = new Sequence().Append(inSequence);
        _host.StepSeconds(0.3f);
        Assert.False(kept.IsActive || sequence.IsActive);

        var next = Thing("next").ScaleTo(3f, 0.1f);
        var another = Thing("another").ScaleTo(3f, 0.1f);

        Assert.NotSame(kept, next);
        Assert.NotSame(inSequence, next);
        Assert.NotSame(inSequence, another);
        Assert.False(kept.IsActive);
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void Tweens_step_once_a_frame_in_order_of_making_while_ended_ones_leave_and_callbacks_end_and_add_others()
    {
        var stepped = new List<int>();
        var tweens = new List<Tween>();
        Tween Make(int id, int frames)
        {
            var t = Thing($"t{id}").ScaleTo(2f, frames / 60f).OnUpdate(() => stepped.Add(id)).SetRecyclable();
            tweens.Add(t);
            return t;
        }
        // most end within a few frames, so the running list is more holes than tweens for a while
        for (var id = 0; id < 40; id++) Make(id, id % 4 == 0 ? 30 : 2 + id % 3);
        tweens[1].OnUpdate(() =>
        {
            stepped.Add(1);
            if (tweens.Count > 40) return;
            // from inside the tick: two later tweens killed, a new one made
            tweens[8].Kill();
            tweens[16].Kill();
            Make(40, 10);
        });
        var frames = new List<int[]>();
        for (var f = 0; f < 40; f++)
        {
            stepped.Clear();
            _host.Step();
            frames.Add([.. stepped]);
        }

        // in order of making, each once a frame
        Assert.All(frames, ids => Assert.Equal(ids.Order().Distinct(), ids));
        // the killed ones stepped no more, not even later in the frame they were killed in
        Assert.DoesNotContain(frames, ids => ids.Contains(8) || ids.Contains(16));
        // the one made in a callback steps from the next frame, its ten frames through, on an object of its own
        Assert.Equal([false, .. Enumerable.Repeat(true, 10), false], frames.Take(12).Select(ids => ids.Contains(40)));
        Assert.NotSame(tweens[8], tweens[40]);
        Assert.NotSame(tweens[16], tweens[40]);
        // tweens still running when others around them ended play to their end
        Assert.Equal(30, frames.Count(ids => ids.Contains(4)));
        Assert.Equal(2, frames.Count(ids => ids.Contains(6)));
        Assert.All(tweens, t => Assert.False(t.IsActive));
        Assert.All(tweens.Where((_, id) => id is not 8 and not 16), t => Assert.True(t.IsComplete));

        // every ended tween went back for reuse, once
        var next = tweens.Select((_, i) => Thing($"next{i}").ScaleTo(2f, 0.1f)).ToList();
        Assert.Equal(tweens.ToHashSet(), next.ToHashSet());
        _host.StepSeconds(0.2f);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_moved_together_over_many_holes_keep_their_order_and_are_killed_where_they_now_are()
    {
        var stepped = new List<int>();
        var things = new List<Transform>();
        var frame = 0;
        void Make(int id, int frames)
        {
            var thing = Thing($"t{id}");
            things.Add(thing);
            thing.ScaleTo(2f, frames / 60f).OnUpdate(() =>
            {
                stepped.Add(id);
                // late in the walk of frame 3: an earlier tween, moved down already in this walk, is killed and one made
                if (id != 36 || frame != 3) return;
                Tweens.Kill(things[4]);
                Make(40, 10);
            }).SetRecyclable();
        }
        // three in four end after two frames: from the third frame on the list is mostly holes, closed while it is walked
        for (var id = 0; id < 40; id++) Make(id, id % 4 == 0 ? 30 : 2);
        var frames = new List<int[]>();
        for (frame = 1; frame <= 14; frame++)
        {
            stepped.Clear();
            _host.Step();
            frames.Add([.. stepped]);
            // between frames, from outside: a tween that was moved is found and killed at its new place
            if (frame == 6) Tweens.Kill(things[12]);
        }

        Assert.All(frames, ids => Assert.Equal(ids.Order().Distinct(), ids));
        int[] longOnes = [0, 8, 16, 20, 24, 28, 32, 36];
        Assert.All(frames.Skip(2), ids => Assert.Equal([.. longOnes.Append(12).Append(4).Append(40).Where(id => ids.Contains(id)).Order()], ids));
        Assert.All(frames, ids => Assert.Superset(longOnes.ToHashSet(), ids.ToHashSet()));
        Assert.Equal([true, true, true, false, false], frames.Take(5).Select(ids => ids.Contains(4)));
        Assert.Equal([false, false, false, true, true], frames.Take(5).Select(ids => ids.Contains(40)));
        Assert.Equal([true, false], frames.Skip(5).Take(2).Select(ids => ids.Contains(12)));
        Assert.Equal(10, frames.Count(ids => ids.Contains(40)));
    }

    [Fact]
    public void A_tween_counts_as_unplayed_only_while_alone_on_its_target_and_due_for_its_first_step_with_a_new_one()
    {
        var thing = Thing("thing");
        var fresh = thing.ScaleTo(2f, 0.1f);
        Assert.True(Tweens.IsOnlyAndUnplayed(thing, fresh, fresh.Id));
        Assert.False(Tweens.IsOnlyAndUnplayed(thing, fresh, fresh.Id + 1));
        Assert.False(Tweens.IsOnlyAndUnplayed(Thing("other"), fresh, fresh.Id));
        var second = thing.ScaleTo(3f, 0.1f);
        Assert.False(Tweens.IsOnlyAndUnplayed(thing, second, second.Id));
        Tweens.Kill(thing);

        var delayed = thing.ScaleTo(2f, 0.1f).SetDelay(0.05f);
        Assert.False(Tweens.IsOnlyAndUnplayed(thing, delayed, delayed.Id));
        Tweens.Kill(thing);

        var stepped = thing.ScaleTo(2f, 0.1f);
        _host.Step();
        Assert.False(Tweens.IsOnlyAndUnplayed(thing, stepped, stepped.Id));
        Tweens.Kill(thing);

        // inside a tween callback: one made before this frame's tweens ran still gets a step in it, one made now does not
        var waiting = Thing("waiting");
        var made = Thing("made");
        var answers = (Before: true, Now: false);
        Tween? late = null;
        Tweens.DelayedCall(0f, () =>
        {
            var now = made.ScaleTo(2f, 0.1f);
            answers = (Tweens.IsOnlyAndUnplayed(waiting, late!, late!.Id), Tweens.IsOnlyAndUnplayed(made, now, now.Id));
        });
        late = waiting.ScaleTo(2f, 0.1f);
        _host.Step();
        Assert.Equal((false, true), answers);
    }
}
