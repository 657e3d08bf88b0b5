using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests;

/// <summary>Replay files: what one run fed its frames, read back and fed again, and what a broken file says.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private const int Frames = 100;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-replay");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>A stand-in player that wanders, presses and draws from the random source, as the game's frames would.</summary>
    private sealed class Wanderer : IPointerSource
    {
        public (Vector2 Position, bool Held) NextPointer() =>
            (new Vector2(Time.FrameCount * 7.25f % 300, 40.5f + Time.FrameCount % 13), Time.FrameCount % 9 < 5);
    }

    /// <summary>Random draws per frame that depend on the input, so a replay fed other input ends elsewhere.</summary>
    private sealed class InputConsumer : Component
    {
        protected internal override void Update()
        {
            if (Input.PointerDown) GameRandom.Range(0, 10);
            if (Input.GetKeyDown(Key.Space)) GameRandom.Range(0, 10);
        }
    }

    /// <summary>What the game sees in one frame.</summary>
    private static string Seen() =>
        $"{Input.PointerPosition} {Input.PointerDown}{Input.PointerHeld}{Input.PointerUp} " +
        $"{Input.GetKeyDown(Key.Space)}{Input.GetKey(Key.Space)}{Input.GetKeyUp(Key.Space)}{Input.GetKey(Key.Left)} " +
        $"'{Input.TypedText}' {Input.ScrollDelta} {Screen.Width}x{Screen.Height} {RunFingerprint.Current():x8}";

    /// <summary>Records a run that mixes a pointer source, the host's own pointer, keys, text, scroll and a resize.</summary>
    private List<string> Record(string path)
    {
        var seen = new List<string>();
        using var host = new HeadlessHost();
        GameRandom.InitState(7);
        new GameObject("consumer").AddComponent<InputConsumer>();
        var writer = new ReplayWriter(path, new ReplayHeader { Version = "1.2.3", Launch = { ["seed"] = "7" }, Files = { ["a.json"] = "AAEC", ["b.json"] = null } });
        Input.Recorder = writer;
        for (var f = 0; f < Frames; f++)
        {
            Input.PointerSource = f is >= 20 and < 50 ? new Wanderer() : null;
            if (f % 11 == 0) host.Tap(new Vector2(f * 3.5f, 900 - f));
            else host.SetPointer(new Vector2(f, f * 0.5f));
            if (f == 30) host.KeyDown(Key.Left);
            if (f == 60) host.KeyUp(Key.Left);
            if (f % 17 == 0) host.PressKey(Key.Space);
            if (f == 40) host.Type("héllo");
            if (f == 41) host.Scroll(-1.5f);
            if (f == 70) Screen.SetSize(540, 960);
            host.Step();
            seen.Add(Seen());
        }
        writer.Dispose();
        return seen;
    }

    /// <summary>Feeds the file's frames to a fresh engine and returns what the game saw and the reader's fault, if any.</summary>
    private static (List<string> Seen, ReplayFileException? Fault) Replay(string path)
    {
        var seen = new List<string>();
        using var host = new HeadlessHost();
        GameRandom.InitState(7);
        new GameObject("consumer").AddComponent<InputConsumer>();
        // a stand-in still set during the replay must not decide the pointer
        Input.PointerSource = new Wanderer();
        using var reader = new ReplayReader(path);
        try
        {
            while (reader.TryRead(out var frame))
            {
                if (frame.ExpectedFingerprint is { } expected) Assert.Equal(expected, RunFingerprint.Current());
                Screen.SetSize(frame.ViewWidth, frame.ViewHeight);
                host.StepRecorded(frame.State);
                seen.Add(Seen());
            }
            Assert.Equal(reader.FinalFingerprint, RunFingerprint.Current());
            return (seen, null);
        }
        catch (ReplayFileException e)
        {
            return (seen, e);
        }
    }

    [Fact]
    public void A_replayed_file_gives_every_frame_what_the_recorded_run_saw_and_keeps_its_header()
    {
        var path = PathOf("run.ptr");
        var recorded = Record(path);

        var (replayed, fault) = Replay(path);

        Assert.Null(fault);
        Assert.Equal(recorded, replayed);
        using var reader = new ReplayReader(path);
        Assert.Equal("1.2.3", reader.Header.Version);
        Assert.Equal("7", reader.Header.Launch["seed"]);
        Assert.Equal("AAEC", reader.Header.Files["a.json"]);
        Assert.Null(reader.Header.Files["b.json"]);
    }

    [Fact]
    public void A_file_cut_short_replays_its_whole_checkpoints_and_names_the_step_where_it_breaks()
    {
        var path = PathOf("run.ptr");
        var recorded = Record(path);
        var bytes = File.ReadAllBytes(path);
        // each cut keeps the header and loses the tail: past the end mark, inside the steps, just after the header
        foreach (var keep in new[] { bytes.Length - 3, bytes.Length * 2 / 3, bytes.Length / 3 })
        {
            var cut = PathOf($"cut-{keep}.ptr");
            File.WriteAllBytes(cut, bytes[..keep]);

            var (replayed, fault) = Replay(cut);

            Assert.NotNull(fault);
            // whole checkpoint intervals only; the last interval of a run may be shorter
            Assert.True(replayed.Count % ReplayWriter.CheckpointInterval == 0 || replayed.Count == Frames, $"{replayed.Count} frames replayed");
            Assert.Equal(replayed.Count + 1, fault.Step);
            Assert.Contains($"step {fault.Step}: ", fault.Message);
            Assert.Equal(recorded[..replayed.Count], replayed);
        }
    }

    [Fact]
    public void A_damaged_byte_stops_the_replay_at_a_step_before_any_wrong_frame_is_fed()
    {
        var path = PathOf("run.ptr");
        var recorded = Record(path);
        var bytes = File.ReadAllBytes(path);
        var broken = 0;
        for (var at = bytes.Length / 2; at < bytes.Length - 8; at += 37)
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x5A;
            var file = PathOf($"damaged-{at}.ptr");
            File.WriteAllBytes(file, damaged);

            var (replayed, fault) = Replay(file);

            Assert.Equal(recorded[..replayed.Count], replayed);
            if (fault is null) continue;
            broken++;
            Assert.InRange(fault.Step, 1, Frames + 1);
        }
        Assert.True(broken > 0);
    }

    [Theory]
    [InlineData("", "not a PopTroop replay")]
    [InlineData("PTREPLAY\u0009", "replay format 9")]
    [InlineData("PTREPLAY\u0001garbage", "header is damaged")]
    public void A_file_that_is_no_readable_replay_is_refused_before_any_step(string content, string reason)
    {
        var path = PathOf("bad.ptr");
        File.WriteAllText(path, content);

        var fault = Assert.Throws<ReplayFileException>(() => new ReplayReader(path));

        Assert.Equal(0, fault.Step);
        Assert.Contains(reason, fault.Message);
    }
}
