/*
 * Checks single tweens and the static Tweens calls that create, find, complete and kill them. Most
 * tests drive a field or a captured local through a getter and a setter, advance frames of 1/60 s
 * with _host.Step, and compare values, callback order and the number of active tweens. Tweens,
 * Time.TimeScale and the default ease are static and so shared between tests, which is why each
 * test has its own host and disposes it. Expected values follow from frames: a linear tween of 0.5
 * s takes 30 steps.
 */
namespace PopTroop.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the ease itself, so the value is the plain share of time spent and does not depend on
    /// Tweens.DefaultEase.
    /// </summary>
    private Tween Linear(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reaches_its_end_value_on_the_frame_its_duration_is_spent()
    {
        var t = Linear(10f, 0.5f);
        _host.Step(15);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0.25f, t.Elapsed, 4);
        Assert.Equal(0.5f, t.Duration);
        // After 29 of 30 frames the tween must still run; rounding in the summed time may not end
        // it early.
        _host.Step(14);
        Assert.True(t.IsActive);
        Assert.True(_value < 10f);
        _host.Step(1);
        Assert.Equal(10f, _value);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Starts its tween from Update, in order to test where tweens are stepped within a frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public float Value;
        public Tween? Started;

        /// <summary>
        /// The null check makes the tween on the first Update only; without it every frame would
        /// start another.
        /// </summary>
        protected internal override void Update() => Started ??= Tweens.To(() => Value, v => Value = v, 1f, 0.5f);
    }

    [Fact]
    public void A_tween_made_in_update_takes_its_first_step_in_the_same_frame()
    {
        var starter = new GameObject("starter").AddComponent<Starter>();
        // Tweens step after Update, so the frame that makes the tween counts as its first and it
        // ends on frame 30, not 31.
        _host.Step(1);
        Assert.True(starter.Value > 0f);
        _host.Step(28);
        Assert.True(starter.Started!.IsActive);
        _host.Step(1);
        Assert.Equal(1f, starter.Value);
        Assert.False(starter.Started.IsActive);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_the_ease_shapes_the_way()
    {
        var t = Tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetDelay(0.25f).SetEase(Ease.OutBack);
        _host.Step(10);
        // The delay takes 15 frames. Changing the value at frame 10 shows that the start is not
        // read when the tween is made.
        _value = 2f;
        _host.Step(5);
        Assert.True(t.HasStarted);
        // On the frame the delay ends the tween has started but made no progress, so it still
        // writes the start value.
        Assert.Equal(2f, _value, 4);
        // This holds the lowest value seen, because the tween runs downwards.
        var peak = _value;
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            peak = MathF.Min(peak, _value);
        }
        // going down from 2 to 1, OutBack dips below the end before settling
        Assert.True(peak < 0.95f, $"lowest {peak}");
        Assert.Equal(1f, _value);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 45, 5f, true)]
    [InlineData(LoopType.Restart, 2, 60, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 40, 6.667f, true)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 90, 10f, false)]
    [InlineData(LoopType.Incremental, 2, 45, 15f, true)]
    [InlineData(LoopType.Incremental, 3, 90, 30f, false)]
    [InlineData(LoopType.Yoyo, -1, 105, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 600, 0f, true)]
    [InlineData(LoopType.Restart, -1, 615, 5f, true)]
    public void Loops_replay_the_tween_by_their_type(LoopType type, int loops, int frames, float expected, bool stillActive)
    {
        // One loop is 30 frames. Yoyo at 40 is 10 frames into the way back, 10 - 3.333 = 6.667.
        // Incremental at 45 is half a loop beyond 10, which gives 15. Endless yoyo at 105 is
        // halfway through its fourth loop, a way back, so 5, and at 600 it has just finished its
        // twentieth, so 0.
        var t = Linear(10f, 0.5f).SetLoops(loops, type);
        _host.Step(frames);
        Assert.Equal(expected, _value, 2);
        Assert.Equal(stillActive, t.IsActive);
    }

    [Fact]
    public void Callbacks_run_in_order_start_updates_complete_kill()
    {
        var marks = new List<string>();
        // -1 lies outside the tween's range, so a completion callback that never ran would show.
        float seenAtComplete = -1;
        Linear(3f, 0.2f).SetDelay(0.1f)
            .OnStart(() => marks.Add("start"))
            .OnUpdate(() => marks.Add("update"))
            .OnComplete(() =>
            {
                marks.Add("complete");
                seenAtComplete = _value;
            })
            .OnKill(() => marks.Add("kill"));
        // The delay is 6 frames, so after 5 not even the start callback may have run.
        _host.Step(5);
        Assert.Empty(marks);
        _host.Step(60);
        Assert.Equal("start", marks[0]);
        Assert.Equal(["complete", "kill"], marks[^2..]);
        Assert.True(marks.Count > 4);
        Assert.All(marks[1..^2], m => Assert.Equal("update", m));
        Assert.Equal(3f, seenAtComplete);
    }

    [Fact]
    public void Completing_a_tween_from_its_own_callbacks_ends_it_once()
    {
        var completions = 0;
        // Declared before the tween because the callbacks capture it; they first run in Step, when
        // it has been assigned.
        Tween? self = null;
        // Complete is called from the update callback and again from inside the completion it
        // causes; the second call must not run the callbacks again.
        self = Linear(1f, 1f).OnUpdate(() => self!.Complete()).OnComplete(() =>
        {
            completions++;
            self!.Complete();
        });
        _host.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(1f, _value);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var marks = new List<string>();
        var t = Linear(10f, 1f).OnComplete(() => marks.Add("complete")).OnKill(() => marks.Add("kill"));
        _host.Step(30);
        // Half of 60 frames are spent, so the value stays at 5 and only the kill callback runs.
        t.Kill();
        _host.Step(30);
        Assert.Equal(5f, _value, 2);
        Assert.Equal(["kill"], marks);
        Assert.False(t.IsActive);

        marks.Clear();
        var other = 0f;
        var u = Tweens.To(() => other, v => other = v, 4f, 1f).SetLoops(3, LoopType.Incremental)
            .OnComplete(() => marks.Add("complete")).OnKill(() => marks.Add("kill"));
        // The tween has not taken a step yet. Completing it must still read the start and count
        // all loops: three loops of 4 end at 12.
        u.Kill(complete: true);
        Assert.Equal(12f, other, 4);
        Assert.Equal(["complete", "kill"], marks);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var t = Linear(10f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // Ten frames into the second loop the tween is on its way back, so the end of the current
        // loop is 0 and not 10.
        _host.Step(40);
        t.Complete();
        Assert.Equal(0f, _value, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        var a = new object();
        var b = new object();
        float x = 0, y = 0, z = 0;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(a).SetEase(Ease.Linear);
        Tweens.To(() => z, v => z = v, 1f, 1f).SetTarget(b).SetEase(Ease.Linear);
        _host.Step(30);
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(3, Tweens.ActiveCount);

        // The result is the number of tweens ended, here the two on a.
        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal((1f, 1f), (x, y));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.ActiveCount);

        Assert.Equal(1, Tweens.Kill(b));
        // A tween that has ended is no longer found under its target, so a second kill counts
        // none.
        Assert.Equal(0, Tweens.Kill(b));
        _host.Step(30);
        Assert.Equal(0.5f, z, 2);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_target_hit_again_and_again_finds_only_its_running_tweens()
    {
        var target = new object();
        float x = 0, y = 0;
        var completed = 0;
        // hits in one frame: each completes the flash the last one started, and only that one
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == 0 ? 0 : 1, Tweens.Complete(target));
            Tweens.To(() => x, v => x = v, 1f, 0.5f).SetTarget(target).OnComplete(() => completed++);
        }
        // Three tweens were made and the last one is still running, so two have completed.
        Assert.Equal(2, completed);
        // a longer one beside it; the short one ends by itself and the target is left with the long one alone
        Tweens.To(() => y, v => y = v, 1f, 2f).SetTarget(target);
        // 40 frames are 0.667 s, past the short tween's 0.5 s and well before the long one's 2 s.
        _host.Step(40);
        Assert.Equal((3, 1f), (completed, x));
        Assert.True(Tweens.IsTweening(target));
        Assert.Equal(1, Tweens.Kill(target));
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(0, Tweens.Kill(target));
    }

    [Fact]
    public void A_tween_given_another_target_while_running_is_found_under_the_new_one_only()
    {
        var a = new object();
        var b = new object();
        float x = 0, y = 0;
        var moved = Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(b);
        _host.Step(10);
        // The tween is already filed under a, so setting a new target must take it out there as
        // well as add it under b.
        moved.SetTarget(b);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(0, Tweens.Kill(a));
        // both of b's tweens end, in the order they were made, and one made by a callback meanwhile is spared
        var order = new List<string>();
        moved.OnComplete(() =>
        {
            order.Add("x");
            Tweens.To(() => x, v => x = v, 2f, 1f).SetTarget(b);
        });
        Tweens.Kill(b, complete: true);
        Assert.Equal(["x"], order);
        // x is still 1 because the tween made by the callback has not taken a step.
        Assert.Equal((1f, 1f), (x, y));
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.Kill(b));
    }

    [Fact]
    public void A_kill_started_from_a_killed_tweens_callback_walks_its_own_targets_tweens_and_keeps_none_alive()
    {
        var a = new object();
        var b = new object();
        var order = new List<string>();
        var killed = MakeNestedKills(a, b, order);
        // The count covers a's own tweens and not the two ended by the nested kill. The nested
        // kill starts inside a1's callback, so b1 and b2 finish before the outer walk goes on to
        // a2.
        Assert.Equal(3, Tweens.Kill(a, complete: true));
        Assert.Equal(["a1", "b1", "b2", "a2", "a3"], order);
        Assert.False(Tweens.IsTweening(b));

        // A frame passes before the collection, so that anything the engine lets go of on its next
        // step is gone when the references are checked.
        _host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(killed, w => Assert.False(w.IsAlive));
    }

    // the tweens are made out of the test's frame, so that only the engine could keep them
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeNestedKills(object a, object b, List<string> order)
    {
        // All five tweens share one value, since only the order of their callbacks matters.
        float v = 0;
        var made = new List<Tween>
        {
            Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(a).OnComplete(() =>
            {
                order.Add("a1");
                Tweens.Kill(b, complete: true);
            }),
            Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(a).OnComplete(() => order.Add("a2")),
            Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(a).OnComplete(() => order.Add("a3")),
        };
        // fewer than the outer kill walks, so that a copy shared between the two would be written over
        for (var i = 1; i <= 2; i++)
        {
            // A local made anew in each round gives each callback its own text; capturing i itself
            // would make both add "b3".
            var mark = $"b{i}";
            made.Add(Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(b).OnComplete(() => order.Add(mark)));
        }
        // Only weak references leave the method, so the returned list does not itself keep the
        // tweens alive.
        return [.. made.Select(t => new WeakReference(t))];
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var unscaled = 0f;
        var game = Linear(1f, 0.5f);
        var ui = Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        _host.Step(6);
        Time.TimeScale = 0f;
        // The game tween stays at its 6 of 30 frames, 0.2, while the unscaled one has 18 of 30,
        // 0.6.
        _host.Step(12);
        Assert.Equal(0.2f, _value, 3);
        Assert.Equal(0.6f, unscaled, 3);
        // Stopped time is not a pause: the tween still counts as playing.
        Assert.True(game.IsPlaying);
        _host.Step(12);
        Assert.False(ui.IsActive);
        Assert.Equal(0.2f, _value, 3);
        Time.TimeScale = 1f;
        // The 24 frames left after the first 6 finish the game tween, so the frozen frames were
        // not counted.
        _host.Step(24);
        Assert.False(game.IsActive);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play()
    {
        var t = Linear(1f, 0.5f);
        _host.Step(6);
        t.Pause();
        // Twice the whole duration passes, so a pause that leaked any time would show.
        _host.Step(60);
        Assert.Equal(0.2f, _value, 3);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        t.Play();
        _host.Step(24);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Relative_and_from_tweens_take_their_ends_from_the_current_value()
    {
        _value = 2f;
        // Relative adds the end value to the start: 2 + 3 = 5.
        Linear(3f, 0.5f).SetRelative();
        _host.Step(30);
        Assert.Equal(5f, _value);

        var other = 4f;
        // The given 0 becomes the start and is written at once, while the 4 held until now becomes
        // the end.
        Tweens.To(() => other, v => other = v, 0f, 0.5f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, other);
        _host.Step(15);
        Assert.Equal(2f, other, 3);
        _host.Step(15);
        Assert.Equal(4f, other);
    }

    [Fact]
    public void A_zero_duration_tween_sets_its_end_value_on_its_first_step()
    {
        var completed = false;
        // Endless loops of no length could never use up any time, so the tween must complete on
        // its first step whatever its loop count.
        Linear(7f, 0f).SetLoops(-1).OnComplete(() => completed = true);
        _host.Step();
        Assert.Equal(7f, _value);
        Assert.True(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_call_fires_once_and_can_be_cancelled_without_firing()
    {
        var calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        // The call is due on frame 30, so one frame earlier it may not have fired.
        _host.Step(29);
        Assert.Equal(0, calls);
        _host.Step(60);
        Assert.Equal(1, calls);

        var cancelled = Tweens.DelayedCall(0.5f, () => calls++);
        _host.Step(10);
        // Completing would fire the call, so the callback is taken off first; the order of these
        // two calls is what cancels it.
        cancelled.OnComplete(null).Complete();
        _host.Step(60);
        Assert.Equal(1, calls);
        Assert.False(cancelled.IsActive);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var go = new GameObject("target");
        var killed = false;
        var completed = false;
        var t = go.Transform.MoveTo(new(5, 0, 0), 1f).OnKill(() => killed = true).OnComplete(() => completed = true);
        _host.Step(10);
        EngineObject.Destroy(go);
        // The object goes at the end of the first frame, and the tween finds its target gone on
        // the second.
        _host.Step(2);
        Assert.False(t.IsActive);
        Assert.True(killed);
        // Losing the target counts as a kill, so the end value and the completion callback are
        // left out.
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Every_tween_of_a_destroyed_object_ends_at_its_next_step_whether_it_runs_one_or_several()
    {
        var go = new GameObject("target");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        // two on the object itself (the index keeps a list for it), one on a component below it
        var moved = 0f;
        var first = Tweens.To(() => moved, v => moved = v, 10f, 1f).SetTarget(go);
        var second = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(go);
        var below = child.Transform.ScaleTo(2f, 1f);
        var other = Linear(1f, 1f);
        _host.Step(10);
        // gone at the end of the next frame, after that frame's steps
        EngineObject.Destroy(go);
        _host.Step(1);
        // The tweens took their step in this frame before the object went, so they are still
        // active.
        Assert.True(first.IsActive);
        var reached = moved;
        _host.Step(1);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.False(below.IsActive);
        // This tween has no target, so the destroyed object must not affect it.
        Assert.True(other.IsActive);
        _host.Step(5);
        Assert.Equal(reached, moved);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_given_a_destroyed_target_ends_and_one_moved_on_to_a_live_target_plays_on()
    {
        var dead = new GameObject("dead");
        var live = new GameObject("live");
        EngineObject.Destroy(dead);
        // Lets the destruction take effect, so that SetTarget below is given an object already
        // gone.
        _host.Step(1);
        var ended = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(dead).SetRecyclable();
        // The second target replaces the gone one before any step, so nothing is left that would
        // end the tween.
        var moved = Linear(1f, 1f).SetTarget(dead).SetTarget(live);
        _host.Step(1);
        Assert.False(ended.IsActive);
        Assert.True(moved.IsActive);
        // the object of the ended tween serves the next one, which must not inherit its gone target
        var reused = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(live);
        // SetRecyclable allows the ended tween's object to be handed out again, so an old
        // reference may come to stand for another tween.
        Assert.Same(ended, reused);
        // With the earlier step this makes 30 frames, half of the moved tween's second.
        _host.Step(29);
        Assert.True(reused.IsActive);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void A_value_tween_with_accessors_of_an_owner_needs_the_owner()
    {
        // The accessors get the owner as an argument, so a null owner is refused when the tween is
        // made and not at its first step.
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, static o => 0f, static (o, v) => { }, 1f, 1f));
    }

    [Fact]
    public void Tweens_started_and_killed_from_callbacks_behave()
    {
        var second = 0f;
        var third = 0f;
        Tween? victim = null;
        // 0.1 s is 6 frames, so the follow-up is made during frame 6 and has ended by frame 12.
        Linear(1f, 0.1f).OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 0.1f).SetEase(Ease.Linear));
        // this tween kills itself and a tween after it in the same step
        var killer = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() =>
        {
            // Waits for the third frame, so that the victim has taken exactly two steps.
            if (Time.FrameCount < 3) return;
            victim!.Kill();
            // Equal string literals are one interned object, so this finds the target set below.
            Tweens.Kill("killer");
        }).SetTarget("killer");
        // Made after the killer and so stepped after it: in frame 3 it is already dead when its
        // turn comes and stays at 2/60.
        victim = Tweens.To(() => third, v => third = v, 1f, 1f).SetEase(Ease.Linear);
        _host.Step(6);
        Assert.Equal(1f, _value);
        Assert.False(killer.IsActive);
        Assert.Equal(2f / 60f, third, 4);
        _host.Step(6);
        Assert.Equal(1f, second);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_stops_its_tween_and_is_logged_while_others_go_on()
    {
        using var log = LogCapture.Attach();
        // The setter first runs in a step, so the exception is thrown inside the engine's loop and
        // not in this test.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        // Made after the broken tween, so it would not advance if the exception cut the step
        // short.
        var healthy = Linear(1f, 0.5f);
        _host.Step(30);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, _value);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("setter broke"));
    }

    [Fact]
    public void An_engine_reset_drops_old_tweens_and_new_ones_still_run()
    {
        var old = 0f;
        Tweens.To(() => old, v => old = v, 1f, 1f);
        // Changes a static setting, to show that the reset restores it as well as dropping the
        // tweens.
        Tweens.DefaultEase = Ease.InQuad;
        _host.Dispose();

        // The class's Dispose still runs after the test, so _host is disposed a second time, after
        // this host.
        using var next = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Linear(1f, 0.5f);
        next.Step(15);
        // The old tween would have moved this value in the 15 frames if it had survived the reset.
        Assert.Equal(0f, old);
        Assert.Equal(0.5f, _value, 3);
    }
}
