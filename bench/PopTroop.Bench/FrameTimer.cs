using System.Diagnostics;

namespace PopTroop.Bench;

/// <summary>Times repeated frames and reports min, median and 99th percentile in milliseconds, or what they allocate.</summary>
public static class FrameTimer
{
    public static string Measure(int warmup, int frames, Action frame)
    {
        for (var i = 0; i < warmup; i++) frame();
        return Summary(Sample(frames, frame));
    }

    /// <summary>The time of each of <paramref name="frames"/> frames in milliseconds.</summary>
    public static double[] Sample(int frames, Action frame)
    {
        var samples = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        return samples;
    }

    /// <summary>Min, median and 99th percentile of frame times in milliseconds; sorts the samples.</summary>
    public static string Summary(double[] samples)
    {
        var frames = samples.Length;
        if (frames == 0) return "no frames";
        Array.Sort(samples);
        return $"min {samples[0]:F3} ms, median {Percentile(samples, 0.5):F3} ms, p99 {Percentile(samples, 0.99):F3} ms over {frames} frames";
    }

    /// <summary>The sample at quantile <paramref name="q"/> of samples sorted already.</summary>
    public static double Percentile(double[] sorted, double q) => sorted[(int)(sorted.Length * q)];

    /// <summary>Bytes the calling thread allocates per frame over <paramref name="frames"/> frames.</summary>
    public static double BytesPerFrame(int frames, Action frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
