/*
 * Turns recipe JSON into checked dictionaries of sounds, music and pools, then hands the first two
 * to Synthesizer for rendering. LoadFolder and LoadText gather problems and throw them all at
 * once, while ReadFolder passes each to a callback and keeps what it could read. Both ways run
 * Read once per text, which fills the shared dictionaries, and then CheckPools once, which needs
 * all the sounds in place. Instruments live only as long as the Read of their own file. Names are
 * compared ordinally, and the first definition of a sound, piece or pool wins.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using PopTroop.Engine.Art;

namespace PopTroop.Engine.Synthesis;

/// <summary>
/// The sound effects and music of the game, read from the JSON files of the audio folder and rendered to PCM.
/// A file may hold "sounds" (id to a voice, or to {"volume", "voices": [...]}), "instruments" (name to a voice),
/// "music" (id to {"tempo", "stepsPerBeat", "volume", "lines": [{"instrument", "pattern"}]}) and "pools"
/// (name to a list of sound ids, of which a player picks one at random). A pattern is a row of steps: a note such
/// as "C4" or "F#3", "x" for the instrument's own pitch, "-" to hold, "." to rest; "|" only helps the eye.
/// </summary>
public sealed partial class SoundBank
{
    /// <summary>The files of an audio folder that hold recipes.</summary>
    public const string FilePattern = "*.json";

    /// <summary>
    /// Shared by instruments, voices in a list and sounds written as a single voice. A key that
    /// ReadVoice learns to read has to be added here too, since CheckKeys is given this list.
    /// </summary>
    private static readonly string[] VoiceKeys =
        ["wave", "frequency", "note", "slideTo", "duration", "attack", "decay", "sustain", "release", "vibrato", "noise", "duty", "volume", "delay"];

    /// <summary>Where each pool was written, so a pool naming a sound of no file is reported there.</summary>
    private readonly Dictionary<string, (string File, string Path)> _poolOrigins = new(StringComparer.Ordinal);

    public Dictionary<string, SoundRecipe> Sounds { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, MusicRecipe> Music { get; } = new(StringComparer.Ordinal);

    /// <summary>Named lists of sound ids; every id is one of <see cref="Sounds"/> once the bank loaded without problems.</summary>
    public Dictionary<string, IReadOnlyList<string>> Pools { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads every file of a folder; throws <see cref="ArtContentException"/> listing every problem.</summary>
    public static SoundBank LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new ArtContentException([$"{folder}: the audio folder does not exist"]);
        var problems = new List<string>();
        // Problems are collected rather than thrown one by one, so a single run shows every
        // mistake in the folder.
        var bank = ReadFolder(folder, (file, path, reason) => problems.Add($"{file}: {path}: {reason}"));
        if (problems.Count > 0) throw new ArtContentException(problems);
        return bank;
    }

    /// <summary>
    /// Reads every file of an existing folder in name order, handing each problem to <paramref name="report"/> as
    /// (file name, JSON path, reason) and going on; the bank holds what could be read.
    /// </summary>
    public static SoundBank ReadFolder(string folder, Action<string, string, string> report)
    {
        // The ordinal file order decides which of two equal ids is kept, and it fixes the
        // insertion order of the dictionaries, which SoundCache follows when it writes its
        // entries.
        var bank = new SoundBank();
        foreach (var file in Directory.GetFiles(folder, FilePattern).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var reader = new JsonReader(name, (path, reason) => report(name, path, reason));
            if (reader.ReadFile(file) is { } json) bank.Read(reader, json);
        }
        bank.CheckPools(report);
        return bank;
    }

    /// <summary>
    /// Reads one text as a whole bank, so its pools can name only sounds of that same text; throws
    /// ArtContentException listing every problem.
    /// </summary>
    public static SoundBank LoadText(string fileName, string json)
    {
        var bank = new SoundBank();
        var problems = new List<string>();
        bank.Read(new JsonReader(fileName, problems), json);
        bank.CheckPools((file, path, reason) => problems.Add($"{file}: {path}: {reason}"));
        if (problems.Count > 0) throw new ArtContentException(problems);
        return bank;
    }

    /// <summary>Renders every sound and piece to 16-bit PCM, side by side.</summary>
    public (Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music) Render()
    {
        var sounds = Sounds.Values.ToArray();
        var music = Music.Values.ToArray();
        var soundPcm = new short[sounds.Length][];
        var musicPcm = new short[music.Length][];
        // One index range covers both lists: with 3 sounds and 2 pieces, i = 3 renders music[0].
        // Each pass writes only its own array slot, so no lock is needed, and the dictionaries are
        // built after all passes have ended.
        Parallel.For(0, sounds.Length + music.Length, i =>
        {
            if (i < sounds.Length) soundPcm[i] = Synthesizer.Render(sounds[i]);
            else musicPcm[i - sounds.Length] = Synthesizer.Render(music[i - sounds.Length]);
        });
        return (sounds.Select((s, i) => (s.Id, soundPcm[i])).ToDictionary(p => p.Id, p => p.Item2, StringComparer.Ordinal),
                music.Select((m, i) => (m.Id, musicPcm[i])).ToDictionary(p => p.Id, p => p.Item2, StringComparer.Ordinal));
    }

    private void Read(JsonReader r, string json)
    {
        // The document is disposed on return, so the recipes keep strings and numbers taken from
        // it and never a JsonElement.
        using var doc = r.Parse(json);
        if (doc is null) return;
        var root = doc.RootElement;
        if (!r.IsObject(root, "$")) return;
        r.CheckKeys(root, "$", "sounds", "instruments", "music", "pools");
        if (root.TryGetProperty("sounds", out var sounds) && r.IsObject(sounds, "$.sounds"))
            foreach (var s in sounds.EnumerateObject()) ReadSound(r, s.Name, s.Value, $"$.sounds.{s.Name}");
        // Filled before the music is read, whatever order the JSON has its sections in, because
        // ReadMusic looks its instruments up here.
        var instruments = new Dictionary<string, SynthVoice>(StringComparer.Ordinal);
        if (root.TryGetProperty("instruments", out var inst) && r.IsObject(inst, "$.instruments"))
            foreach (var i in inst.EnumerateObject())
                if (r.IsObject(i.Value, $"$.instruments.{i.Name}")) instruments[i.Name] = ReadVoice(r, i.Value, $"$.instruments.{i.Name}");
        if (root.TryGetProperty("music", out var music) && r.IsObject(music, "$.music"))
            foreach (var m in music.EnumerateObject()) ReadMusic(r, instruments, m.Name, m.Value, $"$.music.{m.Name}");
        if (root.TryGetProperty("pools", out var pools) && r.IsObject(pools, "$.pools"))
            foreach (var p in pools.EnumerateObject()) ReadPool(r, p.Name, p.Value, $"$.pools.{p.Name}");
    }

    private void ReadPool(JsonReader r, string name, JsonElement e, string path)
    {
        // The earlier pool stays untouched, whether it came from this file or one read before.
        if (Pools.ContainsKey(name))
        {
            r.Problem(path, $"pool '{name}' is defined twice");
            return;
        }
        // An empty list is refused because a player has to pick one of the ids.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            r.Problem(path, $"expected a list of at least one sound id, found {JsonReader.Describe(e)}");
            return;
        }
        var ids = new List<string>();
        foreach (var id in e.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.String)
            {
                // Every earlier entry was added, so ids.Count is the index of the bad one.
                // Returning here drops the whole pool, not just this entry.
                r.Problem($"{path}[{ids.Count}]", $"expected a sound id, found {JsonReader.Describe(id)}");
                return;
            }
            ids.Add(id.GetString()!);
        }
        Pools[name] = ids;
        // Set together with Pools, since CheckPools looks up an origin for each pool name.
        _poolOrigins[name] = (r.File, path);
    }

    // pools may name sounds of files read after them, so they are checked once every file is in
    private void CheckPools(Action<string, string, string> report)
    {
        foreach (var (name, ids) in Pools)
        {
            var (file, path) = _poolOrigins[name];
            // A missing sound is reported under the file that wrote the pool, with a path such as
            // $.pools.hit[2]; the id stays in the list.
            for (var i = 0; i < ids.Count; i++)
                if (!Sounds.ContainsKey(ids[i])) report(file, $"{path}[{i}]", $"no sound is named '{ids[i]}'");
        }
    }

    /// <summary>
    /// Accepts two shapes: an object with "voices" is a mix with its own master volume, anything
    /// else is read as one voice.
    /// </summary>
    private void ReadSound(JsonReader r, string id, JsonElement e, string path)
    {
        if (!r.IsObject(e, path)) return;
        if (Sounds.ContainsKey(id))
        {
            r.Problem(path, $"sound '{id}' is defined twice");
            return;
        }
        if (e.TryGetProperty("voices", out var voices))
        {
            r.CheckKeys(e, path, "voices", "volume");
            if (voices.ValueKind != JsonValueKind.Array || voices.GetArrayLength() == 0)
            {
                r.Problem($"{path}.voices", "expected an array of at least one voice");
                return;
            }
            var list = new List<SynthVoice>();
            var i = 0;
            foreach (var v in voices.EnumerateArray())
            {
                // The index advances for skipped entries too, so the path matches the position in
                // the JSON.
                var vp = $"{path}.voices[{i++}]";
                if (r.IsObject(v, vp)) list.Add(ReadVoice(r, v, vp));
            }
            Sounds[id] = new SoundRecipe(id, list, r.Number(e, "volume", path, 1f, 0f, 4f));
            return;
        }
        // In this short form "volume" belongs to the voice, with ReadVoice's default of 0.8, so
        // the master volume stays at 1.
        Sounds[id] = new SoundRecipe(id, [ReadVoice(r, e, path)], 1f);
    }

    /// <summary>
    /// Builds a voice even when parts of it are wrong, so one pass reports all its problems. The
    /// numbers after each path are the default, the least and the greatest value. Duration and
    /// delay matter only for sounds: music takes the gate from a note's steps and starts the voice
    /// at offset 0.
    /// </summary>
    private static SynthVoice ReadVoice(JsonReader r, JsonElement e, string path)
    {
        r.CheckKeys(e, path, VoiceKeys);
        var wave = r.String(e, "wave", path) ?? "sine";
        var kind = wave switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            _ => (Waveform?)null,
        };
        // An unknown name is reported and the voice goes on as a sine, which lets the remaining
        // keys be checked as well.
        if (kind is null) r.Problem($"{path}.wave", $"unknown waveform '{wave}' (sine, square, saw, triangle, noise)");
        var frequency = r.Number(e, "frequency", path, 440f, 10f, 20000f);
        // A valid note overrides "frequency"; an invalid one leaves that value in place.
        if (r.String(e, "note", path) is { } note)
        {
            if (NoteFrequency(note) is { } f) frequency = f;
            else r.Problem($"{path}.note", $"'{note}' is not a note such as C4 or F#3");
        }
        // Without a vibrato object the depth of 0 switches it off, while an empty object turns it
        // on at 0.3 semitones and 6 Hz.
        var vibratoDepth = 0f;
        var vibratoRate = 6f;
        if (e.TryGetProperty("vibrato", out var vib) && r.IsObject(vib, $"{path}.vibrato"))
        {
            r.CheckKeys(vib, $"{path}.vibrato", "depth", "rate");
            vibratoDepth = r.Number(vib, "depth", $"{path}.vibrato", 0.3f, 0f, 24f);
            vibratoRate = r.Number(vib, "rate", $"{path}.vibrato", 6f, 0f, 100f);
        }
        return new SynthVoice
        {
            Wave = kind ?? Waveform.Sine,
            Frequency = frequency,
            SlideTo = r.Number(e, "slideTo", path, 0f, 0f, 20000f),
            Duration = r.Number(e, "duration", path, 0.2f, 0.001f, 60f),
            Attack = r.Number(e, "attack", path, 0.005f, 0f, 10f),
            Decay = r.Number(e, "decay", path, 0.05f, 0f, 10f),
            Sustain = r.Number(e, "sustain", path, 0.7f, 0f, 1f),
            Release = r.Number(e, "release", path, 0.08f, 0f, 10f),
            VibratoDepth = vibratoDepth,
            VibratoRate = vibratoRate,
            Noise = r.Number(e, "noise", path, 0f, 0f, 1f),
            Duty = r.Number(e, "duty", path, 0.5f, 0.05f, 0.95f),
            Volume = r.Number(e, "volume", path, 0.8f, 0f, 4f),
            Delay = r.Number(e, "delay", path, 0f, 0f, 60f),
        };
    }

    private void ReadMusic(JsonReader r, Dictionary<string, SynthVoice> instruments, string id, JsonElement e, string path)
    {
        if (!r.IsObject(e, path)) return;
        r.CheckKeys(e, path, "tempo", "stepsPerBeat", "volume", "lines");
        var tempo = r.RequiredNumber(e, "tempo", path, 20f, 400f);
        // The cast drops a fraction, so 2.9 counts as 2. StepSeconds divides by the result, hence
        // the least value of 1.
        var perBeat = (int)r.Number(e, "stepsPerBeat", path, 2f, 1f, 16f);
        var lines = new List<MusicLine>();
        // The longest line sets the loop length, and shorter lines are silent for the rest rather
        // than repeated. Lines of 16 and 8 steps give 16; at tempo 120 with 2 steps per beat a
        // step lasts 60 / 120 / 2 = 0.25 s, so the loop lasts 4 s.
        var steps = 0;
        if (!e.TryGetProperty("lines", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            r.Problem($"{path}.lines", "expected an array of at least one line");
            return;
        }
        var i = 0;
        foreach (var line in list.EnumerateArray())
        {
            var lp = $"{path}.lines[{i++}]";
            if (!r.IsObject(line, lp)) continue;
            r.CheckKeys(line, lp, "instrument", "pattern");
            var name = r.String(line, "instrument", lp);
            // A line without a known instrument is left out before its pattern is parsed, so
            // mistakes in that pattern only show once the instrument is right.
            if (name is null || !instruments.TryGetValue(name, out var instrument))
            {
                r.Problem($"{lp}.instrument", name is null ? "is required" : $"no instrument named '{name}' in this file");
                continue;
            }
            var pattern = r.String(line, "pattern", lp) ?? "";
            var (notes, count) = ParsePattern(r, pattern, $"{lp}.pattern");
            // Also reached by a missing pattern, read as empty text, and by one made only of bars.
            if (count == 0) r.Problem($"{lp}.pattern", "has no steps");
            steps = Math.Max(steps, count);
            lines.Add(new MusicLine(instrument, notes));
        }
        // Checked last so that the lines of a duplicate are still examined. With no steps at all
        // nothing is stored, as the loop would have no length.
        if (Music.ContainsKey(id)) r.Problem(path, $"music '{id}' is defined twice");
        else if (steps > 0) Music[id] = new MusicRecipe(id, tempo, perBeat, steps, lines, r.Number(e, "volume", path, 0.6f, 0f, 1f));
    }

    /// <summary>
    /// Walks the tokens with at most one note open, whose length is known only when something ends
    /// it. "C4 - . x" gives 4 steps and two notes: C4 at step 0 for 2 steps, and the instrument's
    /// own pitch at step 3 for 1.
    /// </summary>
    private static (List<MusicNote> Notes, int Steps) ParsePattern(JsonReader r, string pattern, string path)
    {
        var notes = new List<MusicNote>();
        var step = 0;
        int? openStart = null;
        var openFreq = 0f;
        // Takes the length from the current step, so it has to run before the ending token
        // advances it. Does nothing when no note is open.
        void Close()
        {
            if (openStart is { } s) notes.Add(new MusicNote(s, step - s, openFreq));
            openStart = null;
        }
        foreach (var token in pattern.Split([' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            // A bar takes no step and does not end a note, so "C4 | -" holds C4 for 2 steps.
            if (token == "|") continue;
            if (token == "-")
            {
                // Still counts as a step, which keeps later notes in their places. Messages number
                // steps from 1, the notes from 0.
                if (openStart is null) r.Problem(path, $"step {step + 1}: '-' holds nothing");
                step++;
                continue;
            }
            Close();
            if (token == ".")
            {
                step++;
                continue;
            }
            // Frequency 0 marks the instrument's own pitch, which Synthesizer.Render puts in when
            // it plays the note.
            float freq;
            if (token == "x") freq = 0f;
            else if (NoteFrequency(token) is { } f) freq = f;
            else
            {
                // The bad token takes up one step, like a rest, so the timing and step numbers
                // after it hold.
                r.Problem(path, $"step {step + 1}: '{token}' is not a note, 'x', '-' or '.'");
                step++;
                continue;
            }
            openStart = step;
            openFreq = freq;
            step++;
        }
        // Ends a note that is held up to the last step.
        Close();
        return (notes, step);
    }

    /// <summary>Equal temperament with A4 = 440 Hz; null for text that is not a note.</summary>
    public static float? NoteFrequency(string note)
    {
        var m = NotePattern().Match(note);
        if (!m.Success) return null;
        // The position in the text is the semitone above C, with a blank for each black key: C is
        // 0, E 4, F 5, A 9 and B 11.
        var semis = "C D EF G A B".IndexOf(m.Groups[1].Value[0], StringComparison.Ordinal);
        // The result may leave 0..11 and so cross into the next octave: Cb4 comes to 59, the same
        // as B3.
        if (m.Groups[2].Value == "#") semis++;
        else if (m.Groups[2].Value == "b") semis--;
        // MIDI numbering with C4 at 60: A4 is 12 * 5 + 9 = 69, giving exactly 440 Hz, and F#3 is
        // 12 * 4 + 6 = 54, about 185 Hz.
        var midi = 12 * (int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) + 1) + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// Letters must be capitals, and the octave is a single digit with an optional minus, so
    /// int.Parse cannot overflow.
    /// </summary>
    [GeneratedRegex(@"^([A-G])(#|b)?(-?[0-9])$")]
    private static partial Regex NotePattern();
}
