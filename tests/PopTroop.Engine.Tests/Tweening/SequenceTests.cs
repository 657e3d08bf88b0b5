/*
 * Checks how a Sequence lays tweens, waits and callbacks on one timeline and plays them as a
 * single tween. Each test builds a sequence, mostly from A and B, which drive the fields _a and _b
 * linearly, then advances frames with _host.Step and compares the fields and the strings gathered
 * in _marks. A frame is 1/60 s, so Step(15) plays 0.25 s. xUnit makes a new instance for each
 * test, so the fields start at zero and the host is disposed afterwards.
 */
namespace PopTroop.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _marks = [];
    private float _a;
    private float _b;

    public void Dispose() => _host.Dispose();

    private Tween A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private Tween B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_intervals_lay_out_the_timeline()
    {
        // a: 0..0.5 to 1, then 0.5..1.0 to 3; b: joins the second part, then waits, then 1.25..1.5 to -1
        var s = new Sequence()
            .Append(A(1f, 0.5f))
            .Append(A(3f, 0.5f))
            .Join(B(2f, 0.25f))
            .AppendInterval(0.25f)
            .Insert(1.25f, B(-1f, 0.25f));
        // The appends fill 0..1.0, the join starts at 0.5 and adds no length, the interval reaches
        // 1.25 and the insert ends at 1.5.
        Assert.Equal(1.5f, s.Duration, 5);
        // The sequence counts as one active tween; the four it holds are not counted beside it.
        Assert.Equal(1, Tweens.ActiveCount);

        _host.Step(15);
        Assert.Equal((0.5f, 0f), (_a, _b));
        // Frame 45 is 0.75 s: _a is halfway from 1 to 3 and the joined 0.25 s tween has just
        // ended.
        _host.Step(30);
        Assert.Equal(2f, _a, 3);
        Assert.Equal(2f, _b, 3);
        _host.Step(30);
        Assert.Equal(3f, _a);
        Assert.Equal(2f, _b, 3);
        _host.Step(15);
        Assert.Equal(-1f, _b);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_fire_in_timeline_order_with_the_tweens_callbacks()
    {
        // The callback inserted at 0.4 is added late but falls inside the wait from 0.25 to 0.5,
        // so it fires before completion and sees _a at 1.
        new Sequence()
            .AppendCallback(() => _marks.Add("begin"))
            .Append(A(1f, 0.25f).OnComplete(() => _marks.Add("a done")))
            .AppendCallback(() => _marks.Add("after a"))
            .AppendInterval(0.25f)
            .InsertCallback(0.4f, () => _marks.Add($"at 0.4 a={_a}"))
            .OnComplete(() => _marks.Add("complete"))
            .OnKill(() => _marks.Add("kill"));
        _host.Step(1);
        Assert.Equal(["begin"], _marks);
        _host.Step(60);
        Assert.Equal(["begin", "a done", "after a", "at 0.4 a=1", "complete", "kill"], _marks);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_and_fire_callbacks_once_a_loop()
    {
        var s = new Sequence()
            .AppendCallback(() => _marks.Add("begin"))
            .Append(A(2f, 0.25f))
            .AppendCallback(() => _marks.Add("mid"))
            .Append(B(1f, 0.25f))
            .SetLoops(3);
        // 37 frames are 0.617 s, so the second loop is 0.117 s old: _a is near 0.93 and _b has
        // been put back to 0.
        _host.Step(30 + 7);
        Assert.Equal(["begin", "mid", "begin"], _marks);
        Assert.True(_a < 1f, $"a {_a}");
        Assert.Equal(0f, _b);
        _host.Step(60);
        Assert.Equal(["begin", "mid", "begin", "mid", "begin", "mid"], _marks);
        Assert.Equal((2f, 1f), (_a, _b));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_tweens_backwards_on_the_way_back()
    {
        // A start other than zero shows that the way back returns to the value first read.
        _a = 1f;
        new Sequence().Append(A(3f, 0.25f)).Append(B(4f, 0.25f)).SetLoops(2, LoopType.Yoyo);
        _host.Step(30);
        Assert.Equal((3f, 4f), (_a, _b));
        // The way back undoes the last tween first, so _b returns to 0 while _a still holds 3.
        _host.Step(15);
        Assert.Equal(0f, _b, 3);
        Assert.Equal(3f, _a);
        _host.Step(15);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_it_reaches_every_end()
    {
        var inner = A(5f, 0.5f).OnKill(() => _marks.Add("inner killed"));
        var s = new Sequence().Append(inner).Append(B(1f, 0.5f)).SetTarget(this);
        _host.Step(15);
        // The target was set on the sequence alone, so the inner tween can only end through it.
        Tweens.Kill(this);
        _host.Step(30);
        Assert.Equal(2.5f, _a, 3);
        Assert.Equal(0f, _b);
        Assert.False(inner.IsActive);
        Assert.Equal(["inner killed"], _marks);

        _a = 0;
        var completed = new Sequence().Append(A(5f, 0.5f)).Append(B(7f, 0.5f)).AppendCallback(() => _marks.Add("end"));
        _host.Step(3);
        // At 0.05 s the second tween has not begun, yet completing must still play it and the
        // closing callback.
        completed.Complete();
        Assert.Equal((5f, 7f), (_a, _b));
        Assert.Equal("end", _marks[^1]);
        Assert.False(completed.IsActive);
    }

    [Fact]
    public void Tweens_inside_a_sequence_do_not_run_or_obey_on_their_own()
    {
        var inner = A(1f, 0.5f);
        var s = new Sequence().AppendInterval(0.5f).Append(inner);
        _host.Step(15);
        Assert.Equal(0f, _a);
        // A held tween is driven by its sequence, so its own Kill changes nothing.
        inner.Kill();
        Assert.True(inner.IsActive);
        s.Pause();
        _host.Step(60);
        Assert.Equal(0f, _a);
        s.Play();
        _host.Step(60);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_play()
    {
        var started = A(1f, 1f);
        // One step makes the tween a started one, which Append refuses.
        _host.Step();
        var held = A(1f, 1f);
        new Sequence().Append(held);
        var s = new Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(started));
        Assert.Throws<ArgumentException>(() => s.Append(held));
        // An endless tween has no end on which the next part of a timeline could be placed.
        Assert.Throws<ArgumentException>(() => s.Append(B(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        // Once the sequence has taken a step its timeline is closed, and the error is about its
        // state, not the argument.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }
}
