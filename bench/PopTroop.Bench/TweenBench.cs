using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// Frame cost of 10,000 running tweens (world moves, scales, float and colour values, all endless yoyos) on a
/// headless host, and the bytes allocated per frame, set against the same host with no tweens.
/// </summary>
public sealed class TweenBench : IBenchmark
{
    private const int TweenCount = 10_000;
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "tweens";

    public void Run(TextWriter output)
    {
        using (var empty = new HeadlessHost())
        {
            empty.Step(Warmup);
            output.WriteLine($"no tweens: {FrameTimer.Measure(0, Frames, () => empty.Step())}, {FrameTimer.BytesPerFrame(Frames, () => empty.Step()):F1} bytes allocated per frame");
        }

        using var host = new HeadlessHost();
        var values = new float[TweenCount];
        var colors = new Color[TweenCount];
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < TweenCount; i++)
        {
            var duration = 0.5f + i % 7 * 0.1f;
            var index = i;
            Tween tween = (i % 4) switch
            {
                0 => new GameObject("mover").Transform.MoveTo(new Vector3(3, 2, 0), duration),
                1 => new GameObject("scaler").Transform.ScaleTo(1.5f, duration),
                2 => Tweens.To(() => values[index], v => values[index] = v, 1f, duration),
                _ => Tweens.To(() => colors[index], c => colors[index] = c, Color.Red, duration),
            };
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(Warmup);
        output.WriteLine($"{Tweens.ActiveCount} tweens: {FrameTimer.Measure(0, Frames, () => host.Step())}, {FrameTimer.BytesPerFrame(Frames, () => host.Step()):F1} bytes allocated per frame");
    }
}
