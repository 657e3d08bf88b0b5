using System.Diagnostics;
using System.Globalization;
using PopTroop.Desktop;
using PopTroop.Engine.Synthesis;

namespace PopTroop.Bench;

/// <summary>
/// Renders every shipped sound and music recipe as the game does at start-up, times it, prints each clip's levels
/// (peak, whole-clip RMS, loudness (K-weighted RMS of the loudest 50 ms), DC offset, first and last sample, loop join) and writes each clip as a
/// WAV file for listening or a spectrogram elsewhere.
/// </summary>
public sealed class SoundBench : IBenchmark
{
    public string Name => "sounds";

    public void Run(TextWriter output)
    {
        var bank = SoundBank.LoadFolder(Path.Combine(ContentFolder.Resolve(null), "audio"));
        bank.Render();
        var clock = Stopwatch.StartNew();
        var (sounds, music) = bank.Render();
        output.WriteLine($"rendered {sounds.Count} sounds and {music.Count} music tracks in {clock.Elapsed.TotalMilliseconds:F0} ms");

        var folder = Path.Combine(Path.GetTempPath(), "poptroop-sounds");
        Directory.CreateDirectory(folder);
        output.WriteLine($"{"clip",-18} {"sec",5} {"peak dB",8} {"rms dB",7} {"loud dB",8} {"dc %",6} {"first",6} {"last",6} {"full",5} {"join",5}");
        foreach (var (id, pcm, loops) in sounds.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value, false))
                     .Concat(music.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value, true))))
        {
            var l = PcmLevels.Measure(pcm);
            var join = loops ? PcmLevels.LoopJoinRatio(pcm).ToString("F2", CultureInfo.InvariantCulture) : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id,-18} {pcm.Length / (float)Synthesizer.SampleRate,5:F2} {PcmLevels.Decibels(l.Peak),8:F1} {PcmLevels.Decibels(l.Rms),7:F1} {PcmLevels.Decibels(l.Loudness),8:F1} {l.DcOffset * 100,6:F2} {l.First,6:F3} {l.Last,6:F3} {l.FullScaleSamples,5} {join,5}"));
            File.WriteAllBytes(Path.Combine(folder, id + ".wav"), WavFile.FromPcm(pcm));
        }
        output.WriteLine($"WAV files in {folder}");
    }
}
