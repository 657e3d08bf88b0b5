namespace PopTroop.Engine.Synthesis;

/// <summary>
/// Level measurements of a rendered clip, as shares of full scale (1 = 32767): what tells a clean recipe from
/// one that clips, clicks or sits far louder than its neighbours.
/// </summary>
/// <remarks>
/// <see cref="Loudness"/> is the RMS of the loudest 50 ms after K-weighting (the broadcast loudness curve: a
/// high shelf of +4 dB above about 1.7 kHz and a high-pass near 38 Hz), which ranks a deep thud and a bright
/// click nearer to how loud they sound than the plain RMS does.
/// </remarks>
public readonly record struct PcmLevels(float Peak, float Rms, float Loudness, float DcOffset, float First, float Last, int FullScaleSamples)
{
    /// <summary>Length of the window over which <see cref="Loudness"/> is taken, in seconds.</summary>
    public const float LoudnessWindow = 0.05f;

    /// <summary>Decibels relative to full scale of a level; -120 for silence.</summary>
    public static float Decibels(float level) => level <= 1e-6f ? -120f : 20f * MathF.Log10(level);

    public static PcmLevels Measure(ReadOnlySpan<short> pcm, int sampleRate = Synthesizer.SampleRate)
    {
        if (pcm.IsEmpty) return default;
        double sum = 0, squares = 0;
        var peak = 0;
        var fullScale = 0;
        foreach (var s in pcm)
        {
            var a = Math.Abs((int)s);
            peak = Math.Max(peak, a);
            if (a >= short.MaxValue) fullScale++;
            sum += s;
            squares += (double)s * s;
        }
        return new PcmLevels(
            peak / 32767f,
            (float)(Math.Sqrt(squares / pcm.Length) / 32767.0),
            LoudestWindow(KWeighted(pcm, sampleRate), Math.Max(1, (int)(LoudnessWindow * sampleRate))),
            (float)(sum / pcm.Length / 32767.0),
            Math.Abs((int)pcm[0]) / 32767f,
            Math.Abs((int)pcm[^1]) / 32767f,
            fullScale);
    }

    /// <summary>
    /// The largest sample-to-sample step across the end of a loop back to its start, set against the largest step
    /// among the samples either side of it: near 1 or below for a loop that joins smoothly.
    /// </summary>
    public static float LoopJoinRatio(ReadOnlySpan<short> pcm, int neighbourhood = 64)
    {
        if (pcm.Length < 2 * neighbourhood + 2) return 0f;
        var join = Math.Abs(pcm[0] - pcm[^1]);
        var around = 1;
        for (var i = 1; i <= neighbourhood; i++)
        {
            around = Math.Max(around, Math.Abs(pcm[i] - pcm[i - 1]));
            around = Math.Max(around, Math.Abs(pcm[^i] - pcm[^(i + 1)]));
        }
        return join / (float)around;
    }

    // running sum of squares over a sliding window, so a long track costs one pass
    private static float LoudestWindow(double[] signal, int window)
    {
        window = Math.Min(window, signal.Length);
        double running = 0;
        for (var i = 0; i < window; i++) running += signal[i] * signal[i];
        var loudest = running;
        for (var i = window; i < signal.Length; i++)
        {
            running += signal[i] * signal[i] - signal[i - window] * signal[i - window];
            loudest = Math.Max(loudest, running);
        }
        return (float)Math.Sqrt(Math.Max(0, loudest) / window);
    }

    private static double[] KWeighted(ReadOnlySpan<short> pcm, int sampleRate)
    {
        var x = new double[pcm.Length];
        for (var i = 0; i < x.Length; i++) x[i] = pcm[i] / 32767.0;
        Biquad.HighShelf(sampleRate, 1681.97, 4.0, 0.7072).Apply(x);
        Biquad.HighPass(sampleRate, 38.135, 0.5003).Apply(x);
        return x;
    }

    /// <summary>A second-order filter section from the well-known audio-EQ formulas, normalised by a0.</summary>
    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2)
    {
        public static Biquad HighShelf(int sampleRate, double frequency, double gainDb, double q)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w = 2 * Math.PI * frequency / sampleRate;
            var cos = Math.Cos(w);
            var alpha = Math.Sin(w) / (2 * q);
            var root = 2 * Math.Sqrt(a) * alpha;
            var a0 = a + 1 - (a - 1) * cos + root;
            return new Biquad(
                a * (a + 1 + (a - 1) * cos + root) / a0,
                -2 * a * (a - 1 + (a + 1) * cos) / a0,
                a * (a + 1 + (a - 1) * cos - root) / a0,
                2 * (a - 1 - (a + 1) * cos) / a0,
                (a + 1 - (a - 1) * cos - root) / a0);
        }

        public static Biquad HighPass(int sampleRate, double frequency, double q)
        {
            var w = 2 * Math.PI * frequency / sampleRate;
            var cos = Math.Cos(w);
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public void Apply(double[] x)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < x.Length; i++)
            {
                var y = B0 * x[i] + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
                x2 = x1;
                x1 = x[i];
                y2 = y1;
                y1 = y;
                x[i] = y;
            }
        }
    }
}
