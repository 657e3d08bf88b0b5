/*
 * Steps a headless host full of walkers, first untimed to warm up, then in two separate passes of
 * equal length, one for frame time and one for allocated bytes.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>Frame cost of 1,000 objects whose component moves its transform in Update, on a headless host.</summary>
public sealed class UpdateHookBench : IBenchmark
{
    private const int ObjectCount = 1_000;
    private const int Warmup = 120;
    private const int Frames = 600;

    public string Name => "update-hooks";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < ObjectCount; i++) new GameObject("walker").AddComponent<Walker>();
        host.Step(Warmup);
        var timing = FrameTimer.Measure(0, Frames, () => host.Step());
        var bytes = FrameTimer.BytesPerFrame(Frames, () => host.Step());
        output.WriteLine($"{ObjectCount} Update hooks: {timing}, {bytes:F1} bytes allocated per frame");
    }

    private sealed class Walker : Component
    {
        /// <summary>
        /// Scaling by DeltaTime gives one unit per game second along x; this read and write of the
        /// transform is the work each hook adds.
        /// </summary>
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
    }
}
