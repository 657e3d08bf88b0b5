using System.Diagnostics;
using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// Per-frame bytes and ticks of each stage of the runtime's frame, kept for every recorded frame. Probes ticked
/// first and last in each frame phase split a frame into its stages (input, Start hooks, physics, Update with
/// routines and delayed calls, tweens, LateUpdate, layout, end of frame); stage i runs from probe i to probe i + 1,
/// and the last one wraps to the next frame's first probe.
/// </summary>
public sealed class FrameStages(int capacity)
{
    public static readonly string[] Names =
    [
        "input systems", "time and Start hooks", "physics", "Update, routines, delayed calls",
        "tweens", "LateUpdate", "late systems (UI layout)", "end of frame and host",
    ];

    private static readonly FramePhase[] ProbedPhases = [FramePhase.Input, FramePhase.Physics, FramePhase.AfterUpdate, FramePhase.Late];

    private readonly List<long>[] _bytes = [.. Names.Select(_ => new List<long>(capacity))];
    private readonly List<long>[] _ticks = [.. Names.Select(_ => new List<long>(capacity))];
    private readonly List<long> _frameBytes = new(capacity);
    private readonly List<long> _frameTicks = new(capacity);
    private readonly List<Probe> _probes = [];
    private long _lastBytes;
    private long _lastTicks;
    private long _frameStartBytes;
    private long _frameStartTicks;
    private int _lastProbe = -1;

    public bool Recording { get; set; }

    /// <summary>Adds the probes to the runtime's frame; they mark nothing until <see cref="StartRecording"/>.</summary>
    public void Attach()
    {
        for (var p = 0; p < ProbedPhases.Length; p++)
        {
            _probes.Add(new Probe(ProbedPhases[p], int.MinValue, this, 2 * p));
            _probes.Add(new Probe(ProbedPhases[p], int.MaxValue, this, 2 * p + 1));
        }
        foreach (var probe in _probes) Runtime.AddSystem(probe);
    }

    /// <summary>Takes the probes out of the runtime's frame, e.g. before its host goes.</summary>
    public void Detach()
    {
        foreach (var probe in _probes) Runtime.RemoveSystem(probe);
        _probes.Clear();
        Recording = false;
    }

    /// <summary>
    /// Records from the next frame's first probe on: the time since the last probe (say an allocation sampler's
    /// start, which allocates hundreds of kilobytes) belongs to no frame of play.
    /// </summary>
    public void StartRecording()
    {
        Recording = true;
        _lastProbe = -1;
    }

    private void Mark(int probe)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var ticks = Stopwatch.GetTimestamp();
        if (probe == 0)
        {
            if (Recording && _lastProbe == Names.Length - 1)
            {
                Add(Names.Length - 1, bytes, ticks);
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

    private sealed class Probe(FramePhase phase, int order, FrameStages stages, int index) : IFrameSystem
    {
        public FramePhase Phase => phase;

        public int Order => order;

        public void Tick() => stages.Mark(index);
    }
}
