using System.Diagnostics.Tracing;
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// Where the time and the bytes of an autoplayed level-1 frame go: probes ticked first and last in every frame
/// phase split each frame into its stages (input, Start hooks, physics, Update with routines and delayed calls,
/// tweens, LateUpdate, layout, end of frame), and the runtime's allocation samples name the types allocated.
/// Ends with a checksum of every transform's place, so two builds can be shown to play the same frames.
/// </summary>
public sealed class FrameProfileBench : IBenchmark
{
    private const int Warmup = 600;
    private const int Frames = 3000;

    public string Name => "frame-profile";

    public void Run(TextWriter output)
    {
        using var session = AutoplaySession.Start(output);
        if (session is null) return;
        var host = session.Host;
        var clock = new FrameStages(Frames + 1);
        clock.Attach();
        host.Step(Warmup);

        using var samples = new AllocationSampler();
        clock.StartRecording();
        host.Step(Frames);
        clock.Recording = false;
        samples.Stop();

        output.WriteLine($"{Frames} frames of autoplayed level 1 after {Warmup} frames of warm-up");
        output.WriteLine($"{"stage",-34} {"bytes/frame",12} {"median ms",10} {"p99 ms",8} {"mean ms",8}");
        for (var s = 0; s < FrameStages.Names.Length; s++)
            output.WriteLine($"{FrameStages.Names[s],-34} {clock.BytesPerFrame(s),12:F0} {clock.Percentile(s, 0.5),10:F3} {clock.Percentile(s, 0.99),8:F3} {clock.Mean(s),8:F3}");
        output.WriteLine($"{"whole frame",-34} {clock.TotalBytesPerFrame(),12:F0} {clock.TotalPercentile(0.5),10:F3} {clock.TotalPercentile(0.99),8:F3}");
        output.WriteLine();
        output.WriteLine($"allocation samples (one per ~100 KB allocated): {samples.Total}");
        foreach (var (type, count, kib) in samples.Top(25))
            output.WriteLine($"  {count,5}  {kib,9:F0} KiB  {type}");
        output.WriteLine();
        output.WriteLine($"state checksum: {Checksum():X16}");
    }

    /// <summary>
    /// A hash of every active transform's world position and rotation, in scene order, and the next random draw.
    /// Objects waiting inactive in a pool are not part of play, so a build that pools and one that destroys hash alike.
    /// </summary>
    private static ulong Checksum()
    {
        var hash = 14695981039346656037UL;
        void Mix(float f)
        {
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var t in root.GetComponentsInChildren<Transform>())
                {
                    Vector3 p = t.Position;
                    Mix(p.X);
                    Mix(p.Y);
                    Mix(t.Rotation);
                }
        Mix(GameRandom.Range(0f, 1f));
        return hash;
    }

    /// <summary>Counts the runtime's allocation-tick events by type name while it is listening.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, (int Count, long Bytes)> _byType = [];
        private readonly Lock _gate = new();
        private bool _stopped;

        public int Total { get; private set; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
            var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 0;
            lock (_gate)
            {
                if (_stopped) return;
                _byType[type] = _byType.TryGetValue(type, out var seen) ? (seen.Count + 1, seen.Bytes + amount) : (1, amount);
                Total++;
            }
        }

        public void Stop()
        {
            // the events arrive on the runtime's dispatch thread a little after the allocation
            Thread.Sleep(1500);
            lock (_gate) _stopped = true;
        }

        public IEnumerable<(string Type, int Count, double KiB)> Top(int n)
        {
            lock (_gate)
                return [.. _byType.OrderByDescending(p => p.Value.Count).Take(n).Select(p => (p.Key, p.Value.Count, p.Value.Bytes / 1024.0))];
        }
    }
}
