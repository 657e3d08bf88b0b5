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
}
