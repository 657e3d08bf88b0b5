namespace PopTroop.Engine.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// One synthesised tone: a waveform at a frequency that slides (exponentially) to <see cref="SlideTo"/> over
/// the gate time, with vibrato, a noise mix, an ADSR envelope and a volume. Times in seconds, frequencies in Hz.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;

    /// <summary>End frequency of the slide; 0 for no slide.</summary>
    public float SlideTo { get; init; }

    /// <summary>Gate time: how long the note is held before its release.</summary>
    public float Duration { get; init; } = 0.2f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;

    /// <summary>Level held after the decay, 0..1.</summary>
    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.08f;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 6f;

    /// <summary>Share of white noise mixed into the tone, 0..1.</summary>
    public float Noise { get; init; }

    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Volume { get; init; } = 0.8f;

    /// <summary>Start time inside a sound made of several voices.</summary>
    public float Delay { get; init; }

    /// <summary>Attack as played: never shorter than <see cref="Synthesizer.ShortestFade"/>.</summary>
    public float AttackTime => MathF.Max(Attack, Synthesizer.ShortestFade);

    /// <summary>Release as played: never shorter than <see cref="Synthesizer.ShortestFade"/>.</summary>
    public float ReleaseTime => MathF.Max(Release, Synthesizer.ShortestFade);

    /// <summary>Length including the release tail.</summary>
    public float TotalLength => Duration + ReleaseTime;
}

/// <summary>A sound effect: one or more voices mixed, times a master volume.</summary>
public sealed record SoundRecipe(string Id, IReadOnlyList<SynthVoice> Voices, float Volume)
{
    public float Length => Voices.Count == 0 ? 0f : Voices.Max(v => v.Delay + v.TotalLength);
}

/// <summary>One line of a music track: an instrument and its notes, one per step.</summary>
public sealed record MusicLine(SynthVoice Instrument, IReadOnlyList<MusicNote> Notes);

/// <summary>A note starting at a step and held for some steps; frequency 0 means the instrument's own pitch.</summary>
public readonly record struct MusicNote(int Step, int Steps, float Frequency);

/// <summary>A looping piece: its tempo, steps per beat, length in steps and lines.</summary>
public sealed record MusicRecipe(string Id, float Tempo, int StepsPerBeat, int Steps, IReadOnlyList<MusicLine> Lines, float Volume)
{
    public float StepSeconds => 60f / Tempo / StepsPerBeat;

    public float Length => Steps * StepSeconds;
}
