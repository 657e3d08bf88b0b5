/*
 * Judges the synthesizer by measuring what it renders: sign changes give the pitch, peaks the
 * loudness, the mean the DC offset, and a single-frequency filter the aliases. Most tests send one
 * voice through Tone and read the resulting 16-bit samples. The rest call the envelope, the
 * limiter, the note parser, the recipe loader and the WAV writer directly. The class holds no
 * state, so the tests do not depend on each other.
 */
using PopTroop.Engine.Art;
using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// The recipe's own volume is 1, so the voice's Volume alone sets the level.
    /// </summary>
    private static short[] Tone(SynthVoice v) => Synthesizer.Render(new SoundRecipe("t", [v], 1f));

    /// <summary>
    /// Counts sign changes between neighbouring samples, about two per cycle of a plain wave. Zero
    /// counts as positive: -1, 0 is a crossing, while 0, 5 is not.
    /// </summary>
    private static int Crossings(ReadOnlySpan<short> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void A_tone_lasts_its_gate_plus_release_at_its_frequency()
    {
        var pcm = Tone(new SynthVoice { Wave = Waveform.Sine, Frequency = 441f, Duration = 0.5f, Release = 0.1f, Attack = 0, Decay = 0, Sustain = 1f });
        Assert.InRange(pcm.Length, (int)(0.6f * Synthesizer.SampleRate) - 1, (int)(0.6f * Synthesizer.SampleRate) + 1);
        // 441 Hz over the held half second: two zero crossings per cycle
        Assert.InRange(Crossings(pcm.AsSpan(0, Synthesizer.SampleRate / 2)), 2 * 220 - 2, 2 * 220 + 2);
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void A_slide_moves_the_pitch_from_start_to_end()
    {
        var pcm = Tone(new SynthVoice { Wave = Waveform.Square, Frequency = 200f, SlideTo = 800f, Duration = 1f, Release = 0f, Sustain = 1f });
        var quarter = Synthesizer.SampleRate / 4;
        var first = Crossings(pcm.AsSpan(0, quarter));
        var last = Crossings(pcm.AsSpan(pcm.Length - quarter, quarter));
        // A slide by equal ratios makes the last quarter 4^0.75, about 2.83, times as high as the
        // first, just above the lower bound. A slide in equal steps of Hz would give 725 / 275,
        // about 2.64, and fail.
        Assert.InRange(last / (double)first, 2.8, 4.2);
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_without_changing_its_mean()
    {
        var steady = Tone(new SynthVoice { Frequency = 500f, Duration = 1f, Release = 0f, Sustain = 1f });
        var wobbly = Tone(new SynthVoice { Frequency = 500f, Duration = 1f, Release = 0f, Sustain = 1f, VibratoDepth = 2f, VibratoRate = 4f });
        // Guards the next check, which would also pass if the vibrato were ignored.
        Assert.NotEqual(steady, wobbly);
        // At 4 Hz the vibrato completes whole swings in one second, so its ups and downs cancel.
        // The steady tone has about 1000 crossings, and 20 either way allows 2 %.
        Assert.InRange(Crossings(wobbly), Crossings(steady) - 20, Crossings(steady) + 20);
    }

    /// <summary>
    /// The attack ends at 0.1 s, the decay at 0.3 s, the hold at the 1 s gate and the release at
    /// 1.2 s. Halfway through the decay the level is 0.75, midway between 1 and 0.5. Halfway
    /// through the release it is 0.125, a quarter of the sustain level and not half, so the release
    /// is not a straight line. Times before the start or at the end give zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.1f, 0.125f)]
    [InlineData(1.2f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void Envelope_attacks_decays_holds_and_releases(float t, float level)
    {
        var v = new SynthVoice { Attack = 0.1f, Decay = 0.2f, Sustain = 0.5f, Release = 0.2f };
        Assert.Equal(level, Synthesizer.Envelope(v, t, gate: 1f), 3);
    }

    [Fact]
    public void Noise_and_volume_come_from_the_recipe_alone()
    {
        var v = new SynthVoice { Wave = Waveform.Noise, Frequency = 2000f, Duration = 0.2f, Sustain = 1f, Volume = 0.5f };
        var a = Synthesizer.Render(new SoundRecipe("hiss", [v], 1f));
        var b = Synthesizer.Render(new SoundRecipe("hiss", [v], 1f));
        // Noise must repeat exactly for the same recipe, or cached sounds could not be compared
        // with fresh ones.
        Assert.Equal(a, b);
        // The cast to int comes first because Math.Abs on the short -32768 throws.
        var peak = a.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 20000);
        var quiet = Synthesizer.Render(new SoundRecipe("hiss", [v], 0.25f)).Max(s => Math.Abs((int)s));
        // A quarter of the recipe volume should give a quarter of the peak, which lies between a
        // fifth and a third.
        Assert.InRange(quiet, peak / 5, peak / 3);
    }

    [Fact]
    public void Music_loops_seamlessly_at_its_tempo()
    {
        var bank = SoundBank.LoadText("m.json", """
            { "instruments": { "pad": { "wave": "sine", "attack": 0, "decay": 0, "sustain": 1, "release": 0.4 } },
              "music": { "loop": { "tempo": 120, "stepsPerBeat": 2, "volume": 0.5,
                                   "lines": [ { "instrument": "pad", "pattern": ". . . . | . . A4 -" } ] } } }
            """);
        var music = bank.Music["loop"];
        // The bar sign is not a step. Eight steps at two per beat make four beats, which last 2 s
        // at tempo 120.
        Assert.Equal(8, music.Steps);
        Assert.Equal(2f, music.Length, 3);
        var pcm = Synthesizer.Render(music);
        // The release tail must not lengthen the samples, or each pass would start late.
        Assert.Equal(2 * Synthesizer.SampleRate, pcm.Length);
        // the last note's release rings on past the loop point into the start of the next pass
        Assert.True(pcm.Take(Synthesizer.SampleRate / 10).Max(s => Math.Abs((int)s)) > 1000);
        // The note sounds from 1.5 s to 2 s and its 0.4 s release wraps round to end at 0.4 s, so
        // 0.5 s to 0.75 s must be silent.
        Assert.True(pcm.Skip(Synthesizer.SampleRate / 2).Take(Synthesizer.SampleRate / 4).All(s => s == 0));
        // At volume 0.5 the peak should be near half of full scale; the bounds come to about 0.41
        // and 0.69 of it.
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), 0.45 * 32767 * 0.9, 0.55 * 32767 * 1.25);
    }

    /// <summary>
    /// With attack and release at zero a wave would jump straight to its level and click, so the
    /// renderer has to apply a shortest fade of its own at both ends.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void A_voice_without_attack_or_release_still_fades_in_and_out(Waveform wave)
    {
        var pcm = Tone(new SynthVoice { Wave = wave, Frequency = 300f, Duration = 0.1f, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f, Volume = 0.8f });
        var fade = (int)(Synthesizer.ShortestFade * Synthesizer.SampleRate);
        Assert.True(Math.Abs((int)pcm[0]) <= 400 && Math.Abs((int)pcm[^1]) <= 400, $"{wave}: first {pcm[0]}, last {pcm[^1]}");
        // the level builds up over the fade instead of arriving in one sample
        Assert.True(pcm.Take(fade / 4).Max(s => Math.Abs((int)s)) < 0.35 * 0.8 * 32767, $"{wave}: full level within a quarter of the fade");
        // The limit is tighter here: a straight fade-out would still be at 0.25 when its last
        // quarter begins and fail, while a squared one is at about 0.06.
        Assert.True(pcm.TakeLast(fade / 4).Max(s => Math.Abs((int)s)) < 0.1 * 0.8 * 32767, $"{wave}: still loud in the last quarter of the fade");
    }

    /// <summary>
    /// A plain pulse that is high for a tenth of its cycle and low for the rest averages 0.1 - 0.9
    /// = -0.8 of its level, so narrow and wide pulses pass only if that mean is taken out.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Square, 0.1f)]
    [InlineData(Waveform.Square, 0.25f)]
    [InlineData(Waveform.Square, 0.5f)]
    [InlineData(Waveform.Square, 0.8f)]
    [InlineData(Waveform.Saw, 0.5f)]
    [InlineData(Waveform.Triangle, 0.5f)]
    public void Pulses_of_any_width_and_saws_carry_no_dc_offset(Waveform wave, float duty)
    {
        var pcm = Tone(new SynthVoice { Wave = wave, Duty = duty, Frequency = 441f, Duration = 0.5f, Attack = 0f, Decay = 0f, Sustain = 1f, Volume = 0.5f });
        Assert.InRange(PcmLevels.Measure(pcm).DcOffset, -0.003f, 0.003f);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void A_high_square_or_saw_folds_back_no_loud_aliases(Waveform wave)
    {
        const float f = 2637f;
        var pcm = Tone(new SynthVoice { Wave = wave, Frequency = f, Duration = 0.5f, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f, Volume = 0.5f });
        // Starts 2000 samples in, so that the fade-in does not smear the spectrum.
        var steady = pcm.AsSpan(2000, 16384);
        var fundamental = Level(steady, f);
        // harmonics above the Nyquist frequency land here when the wave's edges are not band-limited; those folding
        // under 10 kHz are the ones heard as a harsh, out-of-tune whine
        var worst = 0.0;
        for (var n = 9; n <= 40; n++)
        {
            // Distance to the nearest multiple of the sample rate, which is where a harmonic past
            // Nyquist is heard. At 44100 samples a second, harmonic 13 is 34281 Hz and folds to
            // 9819 Hz.
            var folded = Math.Abs(n * f - Math.Round(n * f / Synthesizer.SampleRate) * Synthesizer.SampleRate);
            // The last condition skips aliases within 100 Hz of a true harmonic, where Level would
            // measure the harmonic instead.
            if (n * f > Synthesizer.SampleRate / 2 && folded is > 100 and < 10_000 && Math.Abs(folded / f - Math.Round(folded / f)) * f > 100)
                worst = Math.Max(worst, Level(steady, folded));
        }
        // One hundredth of the fundamental's amplitude is 40 dB below it.
        Assert.True(worst < fundamental * 0.01, $"{wave}: the loudest alias is {20 * Math.Log10(worst / fundamental):F1} dB under the fundamental");
    }

    /// <summary>Amplitude of one frequency in a Hann-windowed stretch of samples (the Goertzel recurrence).</summary>
    private static double Level(ReadOnlySpan<short> s, double frequency)
    {
        var k = 2 * Math.Cos(2 * Math.PI * frequency / Synthesizer.SampleRate);
        double a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // The window falls to zero at both ends, which keeps the strong fundamental from
            // leaking into the other frequencies. It needs at least two samples, since it divides
            // by the length minus one.
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1));
            var next = s[i] * w + k * a - b;
            b = a;
            a = next;
        }
        // The window and the division scale a sine of amplitude A to about A / 4, so results are
        // only good for comparing stretches measured the same way.
        return Math.Sqrt(a * a + b * b - k * a * b) / s.Length;
    }

    [Fact]
    public void The_limiter_leaves_quiet_levels_alone_and_never_reaches_full_scale()
    {
        Assert.Equal(0.5f, Synthesizer.Limit(0.5f));
        Assert.Equal(-Synthesizer.LimiterKnee, Synthesizer.Limit(-Synthesizer.LimiterKnee));
        var previous = Synthesizer.LimiterKnee;
        // Rising inputs must never give falling outputs, so each result becomes the lower bound
        // for the next.
        foreach (var x in new[] { 0.85f, 1f, 1.5f, 3f, 10f })
        {
            var y = Synthesizer.Limit(x);
            Assert.InRange(y, previous, Synthesizer.Ceiling);
            Assert.Equal(-y, Synthesizer.Limit(-x));
            previous = y;
        }
        var loud = Synthesizer.Render(new SoundRecipe("loud", [new SynthVoice { Wave = Waveform.Square, Duration = 0.2f, Sustain = 1f, Volume = 3f }], 1f));
        // The extra 1 leaves room for rounding to whole samples.
        Assert.True(loud.Max(s => Math.Abs((int)s)) < 32767 * Synthesizer.Ceiling + 1);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4: C4 lies nine below, 440 * 2^(-9/12) = 261.63.
    /// A#4 and Bb4 are one pitch, and in C-1 the minus sign belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("A#4", 466.16f)]
    [InlineData("Bb4", 466.16f)]
    [InlineData("C-1", 8.18f)]
    public void Notes_are_equal_tempered_from_a440(string note, float hz) =>
        Assert.Equal(hz, SoundBank.NoteFrequency(note)!.Value, 1);

    /// <summary>
    /// The expected texts are fragments. Indexes in a path count from 0, as in lines[0], while
    /// pattern steps count from 1, so 'Q9' after one note is step 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "sounds": { "a": { "wave": "kazoo" } } }""", "$.sounds.a.wave: unknown waveform 'kazoo'")]
    [InlineData("""{ "sounds": { "a": { "duration": -1 } } }""", "$.sounds.a.duration: -1 is outside")]
    [InlineData("""{ "sounds": { "a": { "pitch": 2 } } }""", "$.sounds.a.pitch: unknown key")]
    [InlineData("""{ "sounds": { "a": { "voices": [] } } }""", "$.sounds.a.voices: expected an array of at least one voice")]
    [InlineData("""{ "sounds": { "a": { "note": "H2" } } }""", "$.sounds.a.note: 'H2' is not a note")]
    [InlineData("""{ "music": { "m": { "tempo": 100, "lines": [ { "instrument": "drum", "pattern": "x" } ] } } }""", "$.music.m.lines[0].instrument: no instrument named 'drum'")]
    [InlineData("""{ "instruments": { "i": {} }, "music": { "m": { "tempo": 100, "lines": [ { "instrument": "i", "pattern": "- C4 Q9" } ] } } }""", "step 1: '-' holds nothing")]
    [InlineData("""{ "instruments": { "i": {} }, "music": { "m": { "tempo": 100, "lines": [ { "instrument": "i", "pattern": "C4 Q9" } ] } } }""", "step 2: 'Q9' is not a note")]
    [InlineData("""{ "sounds": { "a": {} }, "pools": { "p": ["a", "b"] } }""", "$.pools.p[1]: no sound is named 'b'")]
    [InlineData("""{ "sounds": { "a": {} }, "pools": { "p": [] } }""", "$.pools.p: expected a list of at least one sound id, found an array of 0")]
    [InlineData("""{ "sounds": { "a": {} }, "pools": { "p": ["a", 3] } }""", "$.pools.p[1]: expected a sound id, found 3")]
    public void Bad_sound_recipes_name_the_file_the_path_and_the_reason(string json, string expected)
    {
        var e = Assert.Throws<ArtContentException>(() => SoundBank.LoadText("sfx.json", json));
        // One matching problem is enough, but it must begin with the name passed to LoadText.
        Assert.Contains(e.Problems, p => p.StartsWith("sfx.json: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Wav_image_has_a_riff_header_and_the_samples()
    {
        var wav = WavFile.FromPcm([1, -2, 300]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // A 44-byte header, then three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        // The third sample starts at 44 + 2 * 2 = 48.
        Assert.Equal(300, BitConverter.ToInt16(wav, 48));
    }
}
