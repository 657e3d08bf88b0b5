/*
 * Records runs of the game to a file, plays the file again in a second process with a fresh data
 * folder, and compares what both left behind. RecordHeadless and ReplayHeadless build the command
 * lines for GameProcess.Run, and AssertSameRun compares saves, analytics and log lines. The other
 * tests spoil one condition of a replay and expect exit code 1 with a reason. Each test works in
 * its own temporary folder, so the fixed names inside it do not collide between tests.
 */
using System.Text.RegularExpressions;

namespace PopTroop.Desktop.Tests;

/// <summary>Recorded runs of the real executable played again headless, and the replays it refuses.</summary>
public sealed partial class ReplayRunTests(XvfbFixture display) : IClassFixture<XvfbFixture>, IDisposable
{
    private static readonly Dictionary<string, string?> NoEnvironment = [];
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-replay");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Only builds the path; a test that needs the folder to exist beforehand creates it itself.
    /// </summary>
    private string Folder(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// Matches the time stamp field, which comes from the clock and so differs between a run and
    /// its replay. Analytics cuts it out before comparing.
    /// </summary>
    [GeneratedRegex("\"utc\":\"[^\"]*\"")]
    private static partial Regex UtcField();

    /// <summary>The game's own log lines, the folder's path made neutral: the host's lines (font, audio device, asset cache) differ between a window and none.</summary>
    private static List<string> GameLines(string output, string dataFolder) =>
        [.. output.Split('\n').Select(l => l.TrimEnd('\r').Replace(dataFolder, "DATA"))
            .Where(l => l.StartsWith('[') && !l.StartsWith("[info] Font:") && !l.StartsWith("[warning] Audio device") && !l.Contains("] Asset cache"))];

    private static string Analytics(string dataFolder) =>
        UtcField().Replace(File.ReadAllText(Path.Combine(dataFolder, "analytics.jsonl")), "");

    /// <summary>
    /// The exit codes come first, with the full output as the message, so a run that failed shows
    /// its own error rather than a missing save file. Saves must match byte for byte, while
    /// analytics and log are compared after the parts that may differ are taken out.
    /// </summary>
    private void AssertSameRun(GameProcess.Result recorded, string recordedData, GameProcess.Result replayed, string replayedData)
    {
        Assert.True(recorded.ExitCode == 0, recorded.Output + recorded.Errors);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        foreach (var save in new[] { "global_data.json", "cards_data.json" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(recordedData, save)), File.ReadAllBytes(Path.Combine(replayedData, save)));
        Assert.Equal(Analytics(recordedData), Analytics(replayedData));
        Assert.Equal(GameLines(recorded.Output, recordedData), GameLines(replayed.Output, replayedData));
    }

    /// <summary>
    /// Data folder and replay file have fixed names, so call this once per test. A test may fill
    /// the "recorded" folder beforehand, as the one with its own settings file does.
    /// </summary>
    private (GameProcess.Result Result, string Data, string File) RecordHeadless(int frames, params string[] more)
    {
        var data = Folder("recorded");
        var file = Folder("run.ptr");
        var result = GameProcess.Run(NoEnvironment, ["--headless", "--autoplay", "--seed", "7", "--frames", frames.ToString(), "--data-dir", data, "--record", file, .. more]);
        return (result, data, file);
    }

    /// <summary>
    /// Passes no seed, frame count or autoplay: the replay has to take them from the file.
    /// </summary>
    private GameProcess.Result ReplayHeadless(string file, string data, params string[] more) =>
        GameProcess.Run(NoEnvironment, ["--headless", "--replay", file, "--data-dir", data, .. more]);

    [Fact]
    public void A_headless_autoplay_run_replays_with_the_same_saves_analytics_and_log()
    {
        var (recorded, recordedData, file) = RecordHeadless(6000);

        var replayedData = Folder("replayed");
        var replayed = ReplayHeadless(file, replayedData);

        AssertSameRun(recorded, recordedData, replayed, replayedData);
        // the run got as far as finishing a level, so the saves hold more than a new player's records
        Assert.Contains("[info] Analytics game_finished: level 0", recorded.Output);
    }

    [SkippableFact]
    public void A_window_run_replays_headless_with_the_same_saves_analytics_and_log()
    {
        Skip.If(display.Display is null, display.SkipReason);
        var recordedData = Folder("window");
        var file = Folder("window.ptr");
        // No seed is given here, so the headless replay can match only if the recording holds what
        // the window run chose by itself.
        var recorded = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
            "--autoplay", "--frames", "1500", "--window-size", "450x800", "--data-dir", recordedData, "--record", file);

        var replayedData = Folder("replayed");
        var replayed = ReplayHeadless(file, replayedData);

        AssertSameRun(recorded, recordedData, replayed, replayedData);
    }

    [Fact]
    public void Replays_that_cannot_repeat_their_run_stop_with_exit_code_1_and_say_why()
    {
        // The content is copied because one case below edits it, and the shared output folder must
        // stay as it is for the other tests.
        var content = Directory.CreateDirectory(Folder("content"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content.FullName);
        var (recorded, _, file) = RecordHeadless(400, "--content", content.FullName);
        Assert.True(recorded.ExitCode == 0, recorded.Output + recorded.Errors);
        var bytes = File.ReadAllBytes(file);
        var cut = Folder("cut.ptr");
        // the header stays whole; the last stretch of steps and the end mark are lost
        File.WriteAllBytes(cut, bytes[..(bytes.Length - 12)]);
        var busy = Directory.CreateDirectory(Folder("busy"));
        File.WriteAllText(Path.Combine(busy.FullName, "global_data.json"), "a player's save");

        // The cases run lazily and in this order. "other content" has to stay last, since it
        // changes the folder that the earlier ones also pass with --content; placed first, it
        // would give them a second reason to be refused.
        var cases = new (string Why, Func<GameProcess.Result> Run, string Says)[]
        {
            ("cut short", () => ReplayHeadless(cut, Folder("cut"), "--content", content.FullName), "cut.ptr: step 361: the file breaks off here"),
            ("a folder with saves", () => ReplayHeadless(file, busy.FullName, "--content", content.FullName), "is not empty"),
            ("other content", () =>
            {
                var levels = Path.Combine(content.FullName, "stats");
                var edited = Directory.EnumerateFiles(levels, "*.json", SearchOption.AllDirectories).First();
                // A trailing space leaves the JSON's meaning alone and changes only the file's
                // bytes, so the refusal shows that even such an edit counts as other content.
                File.AppendAllText(edited, " ");
                return ReplayHeadless(file, Folder("edited"), "--content", content.FullName);
            }, "recorded with other content"),
        };
        foreach (var (why, run, says) in cases)
        {
            var result = run();
            Assert.True(result.ExitCode == 1, $"{why}: {result.Output}{result.Errors}");
            Assert.Contains(says, result.Output + result.Errors);
        }
        // The refused replay must also have left the player's file untouched.
        Assert.Equal("a player's save", File.ReadAllText(Path.Combine(busy.FullName, "global_data.json")));
    }

    [Fact]
    public void A_run_with_its_own_save_key_replays_only_beside_the_same_settings_file_which_the_replay_does_not_carry()
    {
        const string Settings = """{ "SaveKey": "0123456789abcdefghijklmnopqrstuv", "SaveIv": "fedcba9876543210" }""";
        var recordedData = Directory.CreateDirectory(Folder("recorded"));
        File.WriteAllText(Path.Combine(recordedData.FullName, "settings.json"), Settings);
        var (recorded, _, file) = RecordHeadless(1200);
        // The block closes the reader before the replays below open the same file in another
        // process. Inside it, neither the list of files nor the launch values may give away the
        // settings or the key.
        using (var reader = new Engine.ReplayReader(file))
        {
            Assert.DoesNotContain("settings.json", reader.Header.Files.Keys);
            Assert.DoesNotContain(reader.Header.Launch.Values, v => v.Contains("0123456789abcdef"));
        }

        // The same recording is played twice: in a folder without settings.json, which must be
        // refused, and in one with the identical text, which must match.
        var bare = ReplayHeadless(file, Folder("bare"));
        var replayedData = Directory.CreateDirectory(Folder("replayed"));
        File.WriteAllText(Path.Combine(replayedData.FullName, "settings.json"), Settings);
        var replayed = ReplayHeadless(file, replayedData.FullName);

        Assert.Equal(1, bare.ExitCode);
        Assert.Contains("recorded with another settings.json", bare.Errors);
        AssertSameRun(recorded, recordedData.FullName, replayed, replayedData.FullName);
    }

    /// <summary>
    /// Folders are made first, because File.Copy does not create the folder it copies into.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
