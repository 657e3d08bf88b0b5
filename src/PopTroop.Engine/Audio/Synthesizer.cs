namespace PopTroop.Engine.Synthesis;

/// <summary>
/// Renders sound and music recipes to mono 16-bit PCM. Everything is computed from the recipe alone (noise
/// included, from a fixed seed), so the same recipe always gives the same samples.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    public static short[] Render(SoundRecipe sound, int sampleRate = SampleRate)
    {
        var mix = new float[Math.Max(1, (int)MathF.Ceiling(sound.Length * sampleRate))];
        uint seed = Seed(sound.Id);
        foreach (var v in sound.Voices) AddVoice(mix, v, (int)(v.Delay * sampleRate), v.Frequency, v.Duration, sampleRate, ref seed);
        return ToPcm(mix, sound.Volume, normalise: false);
    }

    /// <summary>Renders one loop of a piece; notes still ringing at the end wrap round to the start so the loop is seamless.</summary>
    public static short[] Render(MusicRecipe music, int sampleRate = SampleRate)
    {
        var length = Math.Max(1, (int)MathF.Round(music.Length * sampleRate));
        var mix = new float[length];
        var scratch = new float[length * 2];
        uint seed = Seed(music.Id);
        foreach (var line in music.Lines)
        {
            foreach (var note in line.Notes)
            {
                var start = (int)MathF.Round(note.Step * music.StepSeconds * sampleRate);
                var freq = note.Frequency > 0 ? note.Frequency : line.Instrument.Frequency;
                var gate = note.Steps * music.StepSeconds;
                var tail = (int)MathF.Ceiling((gate + line.Instrument.ReleaseTime) * sampleRate);
                Array.Clear(scratch, 0, Math.Min(scratch.Length, tail + 1));
                var buffer = tail + 1 <= scratch.Length ? scratch : new float[tail + 1];
                AddVoice(buffer, line.Instrument, 0, freq, gate, sampleRate, ref seed);
                for (var i = 0; i <= tail && i < buffer.Length; i++) mix[(start + i) % length] += buffer[i];
            }
        }
        return ToPcm(mix, music.Volume, normalise: true);
    }

    /// <summary>
    /// Shortest attack and release, in seconds: a level that jumps from or to silence clicks, so even a recipe
    /// asking for none gets this much of a fade.
    /// </summary>
    public const float ShortestFade = 0.002f;

    /// <summary>Level up to which the output is linear; louder mixes bend smoothly towards <see cref="Ceiling"/>.</summary>
    public const float LimiterKnee = 0.8f;

    /// <summary>Level the limited output approaches and never reaches: nothing rendered touches full scale.</summary>
    public const float Ceiling = 0.98f;

    /// <summary>The envelope level at a time, for a note gated for <paramref name="gate"/> seconds.</summary>
    public static float Envelope(SynthVoice v, float t, float gate)
    {
        if (t < 0f) return 0f;
        float held;
        var attack = v.AttackTime;
        var at = t < gate ? t : gate;
        if (at < attack) held = at / attack;
        else if (at < attack + v.Decay) held = 1f - (1f - v.Sustain) * ((at - attack) / MathF.Max(v.Decay, 1e-6f));
        else held = v.Sustain;
        if (t < gate) return held;
        var r = (t - gate) / v.ReleaseTime;
        return r >= 1f ? 0f : held * (1f - r) * (1f - r);
    }

    private static void AddVoice(float[] into, SynthVoice v, int offset, float frequency, float gate, int sampleRate, ref uint seed)
    {
        var count = (int)MathF.Ceiling((gate + v.ReleaseTime) * sampleRate);
        var phase = 0.0;
        var noiseHold = 0f;
        var noisePhase = 1.0;
        for (var i = 0; i < count; i++)
        {
            var idx = offset + i;
            if (idx >= into.Length) break;
            var t = i / (float)sampleRate;
            var f = frequency;
            if (v.SlideTo > 0f && gate > 0f) f = frequency * MathF.Pow(v.SlideTo / frequency, MathF.Min(t / gate, 1f));
            if (v.VibratoDepth != 0f) f *= MathF.Pow(2f, v.VibratoDepth / 12f * MathF.Sin(MathF.Tau * v.VibratoRate * t));
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            // pitched noise: a new random level per cycle of the frequency, which gives hits and hisses a tone
            noisePhase += f / sampleRate * 8.0;
            if (noisePhase >= 1.0)
            {
                noisePhase -= Math.Floor(noisePhase);
                noiseHold = NextNoise(ref seed);
            }
            var step = (float)Math.Min(f / sampleRate, 0.5);
            var tone = v.Wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Square => Pulse(p, v.Duty, step),
                Waveform.Saw => Saw(p, step),
                // a quarter cycle ahead, so the wave starts from zero on its way up like the sine
                Waveform.Triangle => 1f - 4f * MathF.Abs(Wrap(p + 0.25f) - 0.5f),
                _ => noiseHold,
            };
            if (v.Noise > 0f && v.Wave != Waveform.Noise) tone = tone * (1f - v.Noise) + noiseHold * v.Noise;
            into[idx] += tone * Envelope(v, t, gate) * v.Volume;
        }
    }

    private static short[] ToPcm(float[] mix, float volume, bool normalise)
    {
        var gain = volume;
        if (normalise)
        {
            var peak = 0f;
            foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
            if (peak > 0f) gain = volume / peak;
        }
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) pcm[i] = (short)MathF.Round(Limit(mix[i] * gain) * 32767f);
        return pcm;
    }

    /// <summary>
    /// Unchanged up to the knee, then bent along a tanh that leaves the knee at the same slope and flattens out
    /// under the ceiling: a loud peak is rounded off instead of cut flat, and quiet sounds are not coloured at all.
    /// </summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = Ceiling - LimiterKnee;
        return MathF.CopySign(LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room), x);
    }

    /// <summary>
    /// Pulse of the given duty, with its mean taken out (a narrow pulse otherwise carries a large DC offset) and
    /// each edge smoothed over one sample step so high notes do not fold back as aliases.
    /// </summary>
    private static float Pulse(float p, float duty, float step)
    {
        var level = p < duty ? 1f : -1f;
        level += EdgeCorrection(p, step) - EdgeCorrection(Wrap(p + 1f - duty), step);
        return (level - (2f * duty - 1f)) * 0.7f;
    }

    /// <summary>Rising saw with its falling edge smoothed like the pulse's.</summary>
    private static float Saw(float p, float step) => (2f * p - 1f - EdgeCorrection(p, step)) * 0.7f;

    /// <summary>
    /// The two-sample polynomial correction of a unit step at phase 0 (a polyBLEP): added to a naive wave it
    /// replaces the instant jump by a band-limited one.
    /// </summary>
    private static float EdgeCorrection(float p, float step)
    {
        if (p < step)
        {
            var x = p / step;
            return x + x - x * x - 1f;
        }
        if (p > 1f - step)
        {
            var x = (p - 1f) / step;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    private static float Wrap(float p) => p - MathF.Floor(p);

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFF) / 32767.5f - 1f;
    }

    private static uint Seed(string id)
    {
        var h = 2166136261u;
        foreach (var c in id) h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }
}
