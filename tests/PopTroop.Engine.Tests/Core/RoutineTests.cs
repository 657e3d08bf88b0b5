/*
 * Checks coroutines, reusable routines and calls invoked by name, all driven by stepping a
 * headless host. The routines and methods of a test component append to its list of marks, and a
 * test compares that list after a counted number of frames. A step lasts 1/60 s, so a wait of 0.1
 * s ends after 6 steps, and the step counts in the tests follow from that. A routine runs to its
 * first yield inside the starting call; what comes later needs steps.
 */
using System.Collections;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Component
    {
        public readonly List<string> Marks = [];

        public IEnumerator Scaled(float s)
        {
            Marks.Add("begin");
            yield return new WaitForSeconds(s);
            Marks.Add("scaled");
        }

        public IEnumerator Unscaled(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Marks.Add("unscaled");
        }

        /// <summary>Waits the spans one after another through <see cref="Wait"/>, marking the frame after each.</summary>
        public IEnumerator Spans(string name, bool unscaled, params float[] spans)
        {
            // With no spans the loop never yields, so the routine finishes inside the starting
            // call without a mark.
            foreach (var span in spans)
            {
                yield return unscaled ? Wait.SecondsRealtime(span) : Wait.Seconds(span);
                Marks.Add($"{name} {Time.FrameCount}");
            }
        }

        /// <summary>The same spans through wait objects.</summary>
        public IEnumerator SpansWithObjects(string name, bool unscaled, params float[] spans)
        {
            foreach (var span in spans)
            {
                yield return unscaled ? new WaitForSecondsRealtime(span) : new WaitForSeconds(span);
                Marks.Add($"{name} {Time.FrameCount}");
            }
        }

        public IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine; "outer" is marked in the same
            // frame in which the inner one ends.
            yield return Scaled(0.1f);
            Marks.Add("outer");
        }

        /// <summary>Nests <see cref="Outer"/> between marks, and again after it, so that each level resumes twice.</summary>
        public IEnumerator Deep()
        {
            Marks.Add("deep");
            yield return Outer();
            Marks.Add("between");
            yield return null;
            yield return Outer();
            Marks.Add("deep end");
        }

        /// <summary>
        /// Private and reached only by its name through Invoke, so renaming it breaks the tests
        /// that pass "Ping".
        /// </summary>
        private void Ping() => Marks.Add("ping");

        public void Fail() => throw new InvalidOperationException("broken call");

        private void StopPing()
        {
            Marks.Add("stop");
            CancelInvoke("Ping");
        }
    }

    /// <summary>
    /// Base class with a private, a virtual and a protected method, to show which of them Invoke
    /// finds by name from a derived component.
    /// </summary>
    private class Caller : Component
    {
        public readonly List<string> Marks = [];

        private void Hidden() => Marks.Add("base hidden");

        public virtual void Shout() => Marks.Add("base shout");

        protected void Whisper() => Marks.Add("whisper");
    }

    private sealed class LoudCaller : Caller
    {
        public override void Shout() => Marks.Add("loud shout");
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_and_resumes_after_its_wait()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Scaled(0.15f));
        Assert.Equal(["begin"], w.Marks);
        // 0.15 s is 9 frames: nothing may happen in the first 8, and the ninth resumes the
        // routine.
        _host.Step(8);
        Assert.Equal(["begin"], w.Marks);
        _host.Step(1);
        Assert.Equal(["begin", "scaled"], w.Marks);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_delayed_calls_but_not_unscaled_waits()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Scaled(0.1f));
        w.StartCoroutine(w.Unscaled(0.1f));
        w.Invoke("Ping", 0.1f);
        Time.TimeScale = 0;
        // 60 frames are 1 s of real time but no game time, so the unscaled wait of 0.1 s ends
        // while the scaled wait and the delayed call stay pending.
        _host.Step(60);
        Assert.Equal(["begin", "unscaled"], w.Marks);
        Assert.True(w.IsInvoking("Ping"));
        Time.TimeScale = 1;
        // The 6 frames at full scale cover the whole 0.1 s, so the frozen second counted for
        // nothing. Both fall due by then, and the routine resumes before the invoked call is made.
        _host.Step(6);
        Assert.Equal(["begin", "unscaled", "scaled", "ping"], w.Marks);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    public void Waits_without_objects_resume_in_the_frames_wait_objects_do_and_keep_apart_when_several_routines_wait(bool unscaled, float timeScale)
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // The spans differ in length and order and include zero and a single frame, so the two
        // routines wait at the same time and resume in mixed order. The longer list adds up to
        // about 0.87 s or 52 frames, which half time scale doubles to about 104, within the 150
        // steps below.
        float[] first = [0f, 0.1f, 0.25f, 1f / 60f, 0.5f];
        float[] second = [0.3f, 0f, 0.05f, 0.4f];
        Time.TimeScale = timeScale;

        // each mark is a routine's name and the frame it resumed in, counted from the frame the routines began
        List<string> Run(Func<string, bool, float[], IEnumerator> routine)
        {
            w.Marks.Clear();
            var start = Time.FrameCount;
            w.StartCoroutine(routine("a", unscaled, first));
            w.StartCoroutine(routine("b", unscaled, second));
            _host.Step(150);
            // The second run begins at least 150 frames after the first, so marks are made
            // relative to compare: "a 17" in a run begun at frame 10 becomes "a 7".
            return [.. w.Marks.Select(m => m.Split(' ') is [var name, var frame] ? $"{name} {int.Parse(frame) - start}" : m)];
        }

        var withObjects = Run(w.SpansWithObjects);
        var withoutObjects = Run(w.Spans);

        // Guards the comparison below, which two empty or equally shortened lists would pass.
        Assert.Equal(first.Length + second.Length, withObjects.Count);
        Assert.Equal(withObjects, withoutObjects);
    }

    [Fact]
    public void Nested_routines_and_stopping_with_the_component()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Outer());
        _host.Step(6);
        Assert.Equal(["begin", "scaled", "outer"], w.Marks);

        w.Marks.Clear();
        w.StartCoroutine(w.Scaled(0.1f));
        w.Invoke("Ping", 0.1f);
        // The destruction takes effect in the next frame, well before the 6 frames the wait and
        // the call need, so both must vanish with the component.
        EngineObject.Destroy(w.GameObject);
        _host.Step(30);
        Assert.Equal(["begin"], w.Marks);
    }

    [Fact]
    public void Routines_nested_two_deep_resume_each_outer_one_where_it_left_off_and_then_finish()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var routine = w.StartCoroutine(w.Deep());
        // Two waits of 6 frames and the bare yield of one frame between them make about 13 frames,
        // so 20 let the whole chain end.
        _host.Step(20);
        Assert.Equal(["deep", "begin", "scaled", "outer", "between", "begin", "scaled", "outer", "deep end"], w.Marks);
        Assert.True(routine.IsFinished);

        w.Marks.Clear();
        routine = w.StartCoroutine(w.Deep());
        _host.Step(1);
        // The handle belongs to the outermost routine while the innermost one is waiting; stopping
        // it must end all three levels, so "scaled" is never marked.
        w.StopCoroutine(routine);
        _host.Step(20);
        Assert.Equal(["deep", "begin"], w.Marks);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Stopping_all_routines_reaches_each_live_one_whichever_stopped_or_finished_before()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var a = w.StartCoroutine(w.Spans("a", false, 0.05f, 0.05f, 0.05f));
        var b = w.StartCoroutine(w.Spans("b", false, 0.05f, 0.05f, 0.05f));
        // Finishes inside this call, between live routines, so the component's record of its
        // routines must cope with one that never waited.
        w.StartCoroutine(w.Spans("done at once", false));
        var c = w.StartCoroutine(w.Spans("c", false, 0.05f, 0.05f, 0.05f));
        var d = w.StartCoroutine(w.Spans("d", false, 0.05f, 0.05f, 0.05f));
        w.StopCoroutine(b);
        w.StopCoroutine(d);
        // A span of 0.05 s is 3 frames and the second ends after 6, so 4 steps give one mark from
        // each routine still running.
        _host.Step(4);
        Assert.Equal(["a", "c"], w.Marks.Select(m => m.Split(' ')[0]));

        w.StopAllCoroutines();
        Assert.All([a, b, c, d], r => Assert.True(r.IsFinished));
        w.Marks.Clear();
        _host.Step(10);
        Assert.Empty(w.Marks);
        // a routine started afterwards runs on its own
        var e = w.StartCoroutine(w.Spans("e", false, 0.05f));
        _host.Step(4);
        Assert.Equal(["e"], w.Marks.Select(m => m.Split(' ')[0]));
        Assert.True(e.IsFinished);
    }

    [Fact]
    public void A_clone_stopping_its_routines_leaves_those_of_its_original_running()
    {
        var original = new GameObject("w").AddComponent<Waiter>();
        original.StartCoroutine(original.Spans("original", false, 0.05f, 0.05f));
        // Cloned while the original has a live routine, so a record of routines shared by both
        // components would let the clone's stop reach the original's.
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Waiter>()!;
        copy.StartCoroutine(copy.Spans("copy", false, 0.05f, 0.05f));

        copy.StopAllCoroutines();
        _host.Step(8);

        Assert.Equal(["original", "original"], original.Marks.Select(m => m.Split(' ')[0]));
        Assert.DoesNotContain(copy.Marks, m => m.StartsWith("copy"));
    }

    /// <summary>A reusable routine marking the end of each of its spans, counting how often it was put away.</summary>
    private sealed class Steps(List<string> marks, string name, params float[] spans) : IReusableRoutine
    {
        /// <summary>
        /// Index of the next span and also the number of spans already begun, so it names the span
        /// that has just ended.
        /// </summary>
        private int _at;

        public int PutAways { get; private set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // With one span, the first call sets the wait and moves _at to 1; the second marks
            // "name 1" and returns false. The first call marks nothing, as no span has ended yet.
            if (_at > 0) marks.Add($"{name} {_at}");
            if (_at == spans.Length) return false;
            Current = Wait.Seconds(spans[_at++]);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>
        /// A count and not a flag, so that putting the same object away twice shows up.
        /// </summary>
        public void PutAway() => PutAways++;
    }

    [Fact]
    public void A_reused_routine_object_is_put_away_once_its_run_is_let_go_and_a_stale_handle_stops_nothing()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var marks = new List<string>();
        var atOnce = new Steps(marks, "at once");
        // It has no spans, so it ends within StartRoutine: the handle comes back not running and
        // the object is already put away.
        Assert.False(w.StartRoutine(atOnce).IsRunning);
        Assert.Equal(1, atOnce.PutAways);

        var stopped = new Steps(marks, "stopped", 0.5f);
        var stale = w.StartRoutine(stopped);
        stale.Stop();
        // the scheduler holds it until its next pass
        Assert.Equal(0, stopped.PutAways);
        _host.Step();
        Assert.Equal(1, stopped.PutAways);

        // the next run starts afresh in the object the stopped one left, and the old handle cannot reach it
        var next = new Steps(marks, "next", 0.05f);
        var handle = w.StartRoutine(next);
        // The old handle is used once more after its run has ended; it must not touch the run that
        // came after it.
        stale.Stop();
        Assert.True(handle.IsRunning);
        Assert.False(stale.IsRunning);
        _host.Step(4);
        Assert.Equal(["next 1"], marks);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, next.PutAways);

        var orphan = new Steps(marks, "orphan", 0.5f);
        w.StartRoutine(orphan);
        EngineObject.Destroy(w.GameObject);
        _host.Step(3);
        Assert.Equal(1, orphan.PutAways);
        // Checked again at the end, since a later pass could have put one of the earlier objects
        // away a second time.
        Assert.Equal([1, 1, 1, 1], new[] { atOnce, stopped, next, orphan }.Select(r => r.PutAways));
    }

    [Fact]
    public void Deactivation_stops_routines_and_repeating_calls_keep_their_rate()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Scaled(0.1f));
        w.GameObject.SetActive(false);
        _host.Step(10);
        // Switching the object on again must not revive the stopped routine, though 10 frames
        // would have been enough for its 0.1 s.
        w.GameObject.SetActive(true);
        _host.Step(10);
        Assert.Equal(["begin"], w.Marks);

        w.Marks.Clear();
        w.InvokeRepeating("Ping", 0.5f, 0.25f);
        // Calls fall at 0.5, 0.75 and 1 s, so the 60 frames of one second hold exactly three, the
        // last in the final frame.
        _host.Step(60);
        Assert.Equal(3, w.Marks.Count);
        w.CancelInvoke("Ping");
        _host.Step(60);
        Assert.Equal(3, w.Marks.Count);
    }

    [Theory]
    [InlineData("Shout", "loud shout")]
    [InlineData("Whisper", "whisper")]
    [InlineData("Hidden", null)]
    [InlineData("Missing", null)]
    public void Invoke_calls_the_class_or_its_bases_method_by_name_but_not_a_private_one_of_a_base(string method, string? mark)
    {
        using var log = LogCapture.Attach();
        var c = new GameObject("c").AddComponent<LoudCaller>();
        c.Invoke(method, 0.05f);
        _host.Step(6);
        Assert.Equal(mark is null ? [] : [mark], c.Marks);
        // Checks both directions: a method that was called leaves no message, and a missing one
        // does. The message names the component's own class, even for the private method of its
        // base.
        Assert.Equal(mark is null, log.Contains($"Trying to Invoke method LoudCaller.{method} couldn't be called."));
    }

    [Fact]
    public void A_failing_invoked_method_is_logged_and_a_repeating_one_keeps_its_rate()
    {
        using var log = LogCapture.Attach();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.InvokeRepeating("Fail", 0f, 0.25f);
        w.InvokeRepeating("Ping", 0f, 0.5f);
        _host.Step(60);
        // One second holds calls at 0 and 0.5 s for Ping and at 0, 0.25, 0.5 and 0.75 s for Fail.
        // These are lower bounds, so a further call right at 1 s may fall either way.
        Assert.True(w.Marks.Count >= 2, $"{w.Marks.Count} pings");
        Assert.True(log.Lines.Count(l => l.Level == LogLevel.Error &&
            l.Message.StartsWith("Invoke of Waiter.Fail failed: System.InvalidOperationException: broken call", StringComparison.Ordinal)) >= 4);
        // The exception must not unschedule the repeating call.
        Assert.True(w.IsInvoking("Fail"));
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_is_not_made()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // Queued first and due in the same frame as both Ping calls, so it runs before them; its
        // cancel must take the single and the repeating one although they are already due.
        w.Invoke("StopPing", 0.1f);
        w.Invoke("Ping", 0.1f);
        w.InvokeRepeating("Ping", 0.1f, 0.1f);
        _host.Step(30);
        Assert.Equal(["stop"], w.Marks);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void An_invoke_readied_ahead_is_scheduled_without_allocating()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        // Looks the method up ahead and returns whether it was found, so that the Invoke measured
        // below has nothing left to create.
        Assert.True(w.ReadyInvoke("Ping"));
        Assert.False(w.ReadyInvoke("Missing"));
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Invoke("Ping", 0.1f);
        // Taken before the assertion, so that allocations made by the assertion are not counted.
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        _host.Step(10);
        Assert.Equal(["ping"], w.Marks);
    }
}
