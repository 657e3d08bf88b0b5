using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using PopTroop.Game;

namespace PopTroop.Desktop.Tests;

/// <summary>What a new player meets in a real window: a quick click that works, a fight that fits the view, a quiet console.</summary>
public sealed class FirstMinutesTests(XvfbFixture display) : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("poptroop-first");

    public void Dispose() => _dir.Delete(recursive: true);

    private string DataDir => Path.Combine(_dir.FullName, "data");

    /// <summary>A player who has ended a level, so the game opens on the main menu.</summary>
    private void WriteReturningPlayer()
    {
        Directory.CreateDirectory(DataDir);
        var data = new GlobalData();
        data.SetDefaultValues();
        // past the menu tutorial's moments, which would take the tap on Play
        data.LevelsFinished = 3;
        data.OnSerialize();
        File.WriteAllText(Path.Combine(DataDir, SaveDataController.GLOBAL_DATA_FILE_NAME), Encryptor.AESEncryption(JsonSerializer.Serialize(data)));
    }

    private static string? Xdotool() => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    private void RunXdotool(string xdotool, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool " + string.Join(' ', args));
    }

    private static bool WaitFor(ConcurrentQueue<string> lines, string text, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < timeout)
        {
            if (lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [SkippableFact]
    public void A_click_with_no_hold_on_Play_starts_the_level()
    {
        Skip.If(display.Display is null, display.SkipReason);
        var xdotool = Xdotool();
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool)");
        WriteReturningPlayer();
        var start = GameProcess.StartInfo(["--data-dir", DataDir, "--frames", "3000"]);
        start.Environment["DISPLAY"] = display.Display;
        var lines = new ConcurrentQueue<string>();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(lines, "Resetting game to main menu...", TimeSpan.FromSeconds(90)), string.Join('\n', lines));
            // the menu's buttons slide in; the Play button sits above the tab bar, in the middle of the 540 x 960 window
            Thread.Sleep(2000);
            RunXdotool(xdotool!, "search", "--sync", "--name", "^PopTroop$", "mousemove", "--window", "%1", "270", "778");
            Thread.Sleep(300);
            // one XTest click: press and release back to back, inside one frame
            RunXdotool(xdotool!, "click", "1");

            // the first level opens with messages that hold its round back, so the start itself is what shows the click
            Assert.True(WaitFor(lines, "[info] Gameplay Started...", TimeSpan.FromSeconds(60)), string.Join('\n', lines));
            // the analytics line is logged a few lines after the start, possibly in a later read of the output
            Assert.True(WaitFor(lines, "[info] Analytics game_started: level", TimeSpan.FromSeconds(10)), string.Join('\n', lines));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
    }

    /// <summary>A copy of the shipped content whose fifth level opens with the enemy's camp, so the first round shows both bases.</summary>
    private string ContentWithEnemyBaseInRoundOne()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(_dir.FullName, "content");
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var group = Path.Combine(copy, "levels", "group1.json");
        var text = File.ReadAllText(group);
        var level = text.IndexOf("\"id\": 4,", StringComparison.Ordinal);
        var firstBase = text.IndexOf("\"playerBaseUnitSO\": \"Farm\",", level, StringComparison.Ordinal);
        File.WriteAllText(group, text.Insert(firstBase, "\"enemyBaseUnitSO\": \"Goblin Camp\", "));
        return copy;
    }

    private static bool BarnRed((int R, int G, int B, int A) p) => p.R > 180 && p.G < 110 && p.B < 100;

    private static bool CampPurple((int R, int G, int B, int A) p) => p.B > 130 && p.B > p.R + 40 && p.G < 90;

    [SkippableFact]
    public void Mid_fight_both_bases_stand_inside_the_view_and_the_console_has_only_the_games_lines()
    {
        Skip.If(display.Display is null, display.SkipReason);
        var shot = Path.Combine(_dir.FullName, "fight.png");
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
            "--data-dir", DataDir, "--content", ContentWithEnemyBaseInRoundOne(), "--level", "4", "--autoplay", "--seed", "5",
            "--frames", "1100", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains("[info] Round started: 1", result.Output);
        var png = PngImage.Load(shot);
        // the lane's band, where the bases stand: the barn in the left third, the camp in the right third,
        // and neither touches its edge of the view
        int Count(Func<(int R, int G, int B, int A), bool> match, int x0, int x1)
        {
            var n = 0;
            for (var y = 440; y < 630; y++)
                for (var x = x0; x < x1; x++)
                    if (match(png[x, y])) n++;
            return n;
        }
        Assert.True(Count(BarnRed, 0, 180) > 1500, "the barn is in view on the left");
        Assert.True(Count(CampPurple, 360, 540) > 1500, "the camp is in view on the right");
        Assert.Equal(0, Count(BarnRed, 0, 4));
        Assert.Equal(0, Count(CampPurple, 536, 540));

        // without a sound device the game's own line is all the console shows of it
        var console = result.Output + result.Errors;
        Assert.DoesNotContain("ALSA lib", console);
        Assert.DoesNotContain("WARNING: AUDIO", console);
    }
}
