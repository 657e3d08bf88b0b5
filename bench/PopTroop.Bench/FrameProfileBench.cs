using System.Diagnostics;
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

    // stage i runs from probe i to probe i + 1; the last one wraps to the next frame's first probe
    private static readonly string[] StageNames =
    [
        "input systems", "time and Start hooks", "physics", "Update, routines, delayed calls",
        "tweens", "LateUpdate", "late systems (UI layout)", "end of frame and host",
    ];

    public string Name => "frame-profile";

    public void Run(TextWriter output)
    {
        using var session = AutoplaySession.Start(output);
        if (session is null) return;
        var host = session.Host;
        var clock = new StageClock(StageNames.Length, Frames + 1);
        FramePhase[] phases = [FramePhase.Input, FramePhase.Physics, FramePhase.AfterUpdate, FramePhase.Late];
        for (var p = 0; p < phases.Length; p++)
        {
            Runtime.AddSystem(new Probe(phases[p], int.MinValue, clock, 2 * p));
            Runtime.AddSystem(new Probe(phases[p], int.MaxValue, clock, 2 * p + 1));
        }
        host.Step(Warmup);

        using var samples = new AllocationSampler();
        clock.StartRecording();
        host.Step(Frames);
        clock.Recording = false;
        samples.Stop();

        output.WriteLine($"{Frames} frames of autoplayed level 1 after {Warmup} frames of warm-up");
        output.WriteLine($"{"stage",-34} {"bytes/frame",12} {"median ms",10} {"p99 ms",8} {"mean ms",8}");
        for (var s = 0; s < StageNames.Length; s++)
            output.WriteLine($"{StageNames[s],-34} {clock.BytesPerFrame(s),12:F0} {clock.Percentile(s, 0.5),10:F3} {clock.Percentile(s, 0.99),8:F3} {clock.Mean(s),8:F3}");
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

    /// <summary>Per-frame bytes and ticks of each stage, kept for every recorded frame.</summary>
    private sealed class StageClock(int stages, int capacity)
    {
        private readonly List<long>[] _bytes = [.. Enumerable.Range(0, stages).Select(_ => new List<long>(capacity))];
        private readonly List<long>[] _ticks = [.. Enumerable.Range(0, stages).Select(_ => new List<long>(capacity))];
        private readonly List<long> _frameBytes = new(capacity);
        private readonly List<long> _frameTicks = new(capacity);
        private long _lastBytes;
        private long _lastTicks;
        private long _frameStartBytes;
        private long _frameStartTicks;
        private int _lastProbe = -1;

        public bool Recording { get; set; }

        /// <summary>
        /// Records from the next frame's first probe on: the time since the last probe (the allocation sampler's
        /// start, which allocates hundreds of kilobytes) belongs to no frame of play.
        /// </summary>
        public void StartRecording()
        {
            Recording = true;
            _lastProbe = -1;
        }

        public void Mark(int probe)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var ticks = Stopwatch.GetTimestamp();
            if (probe == 0)
            {
                if (Recording && _lastProbe == stages - 1)
                {
                    Add(stages - 1, bytes, ticks);
                    _frameBytes.Add(bytes - _frameStartBytes);
                    _frameTicks.Add(ticks - _frameStartTicks);
                }
                _frameStartBytes = bytes;
                _frameStartTicks = ticks;
            }
            else if (Recording && probe == _lastProbe + 1)
            {
                Add(probe - 1, bytes, ticks);
            }
            _lastProbe = probe;
            // the probe's own bookkeeping is left out of the next stage
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            _lastTicks = Stopwatch.GetTimestamp();
        }

        private void Add(int stage, long bytes, long ticks)
        {
            _bytes[stage].Add(bytes - _lastBytes);
            _ticks[stage].Add(ticks - _lastTicks);
        }

        public double BytesPerFrame(int stage) => _bytes[stage].Count == 0 ? 0 : _bytes[stage].Average();

        public double Mean(int stage) => _ticks[stage].Count == 0 ? 0 : _ticks[stage].Average() * 1000.0 / Stopwatch.Frequency;

        public double Percentile(int stage, double q) => Percentile(_ticks[stage], q);

        public double TotalBytesPerFrame() => _frameBytes.Count == 0 ? 0 : _frameBytes.Average();

        public double TotalPercentile(double q) => Percentile(_frameTicks, q);

        private static double Percentile(List<long> ticks, double q)
        {
            if (ticks.Count == 0) return 0;
            var sorted = ticks.Order().ToArray();
            return sorted[(int)(sorted.Length * q)] * 1000.0 / Stopwatch.Frequency;
        }
    }

    private sealed class Probe(FramePhase phase, int order, StageClock clock, int index) : IFrameSystem
    {
        public FramePhase Phase => phase;

        public int Order => order;

        public void Tick() => clock.Mark(index);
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
