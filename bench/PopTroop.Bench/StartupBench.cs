using System.Diagnostics;
using PopTroop.Desktop.Window;

namespace PopTroop.Bench;

/// <summary>
/// Time from launching the game to its first frame, each start a process of its own: windowed (needs a display,
/// e.g. Xvfb) with an empty data folder (cold: the sprites and sounds are made and cached) and with a data folder
/// holding only the cache of an earlier start (warm), and headless for reference (it paints nothing, so it has no
/// cache). Starts of every kind and build take turns, so a busy moment of the machine spreads over all of them;
/// medians of several runs are printed, with the whole run (first frame, then quit) beside them.
/// The game is the desktop project's Release build, the one a player runs (the copy beside this benchmark has its
/// libraries without their ahead-of-time code), or the builds listed in POPTROOP_BENCH_GAME (separated as in PATH);
/// a build without --startup-trace gets its whole runs timed only.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Runs = 9;
    private const string FirstFrameLine = "startup: first frame ";
    private const string DesktopRelease = "src/PopTroop.Desktop/bin/Release/net10.0/PopTroop";

    public string Name => "startup";

    private sealed record Start(string Game, bool Windowed, bool Warm)
    {
        public string Kind => !Windowed ? "headless" : Warm ? "windowed warm (cache present)" : "windowed cold (empty data folder)";
    }

    public void Run(TextWriter output)
    {
        var games = (Environment.GetEnvironmentVariable("POPTROOP_BENCH_GAME") ?? Path.GetFullPath(DesktopRelease))
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        if (games.FirstOrDefault(g => !File.Exists(g)) is { } missing)
        {
            output.WriteLine($"skipped: no game at {missing}; build it first: dotnet build -c Release src/PopTroop.Desktop");
            return;
        }
        var display = DisplayCheck.Problem();
        if (display is not null) output.WriteLine($"windowed starts skipped: {display} Start Xvfb and set DISPLAY.");
        var traced = games.ToDictionary(g => g, Traces);
        var starts = games.SelectMany(g => display is null ? [new Start(g, true, false), new Start(g, true, true), new Start(g, false, false)] : new[] { new Start(g, false, false) }).ToList();
        output.WriteLine($"{Runs} runs of each start with --frames 1, taking turns");

        var root = Directory.CreateTempSubdirectory("poptroop-startup");
        try
        {
            var primed = games.ToDictionary(g => g, g => Path.Combine(root.FullName, $"primed{Array.IndexOf(games, g)}"));
            if (display is null && games.Any(g => Launch(g, primed[g], windowed: true, traced[g]) is null))
            {
                output.WriteLine("skipped: a game did not start");
                return;
            }
            var firstFrame = starts.ToDictionary(s => s, _ => new List<double>());
            var wholeRun = starts.ToDictionary(s => s, _ => new List<double>());
            for (var run = 0; run < Runs; run++)
            {
                for (var i = 0; i < starts.Count; i++)
                {
                    var start = starts[i];
                    var data = Path.Combine(root.FullName, $"run{run}-{i}");
                    if (start.Warm) CopyFolder(Path.Combine(primed[start.Game], "cache"), Path.Combine(data, "cache"));
                    if (Launch(start.Game, data, start.Windowed, traced[start.Game]) is not { } times)
                    {
                        output.WriteLine($"{start.Game} {start.Kind}: the game did not start");
                        return;
                    }
                    if (times.FirstFrame is { } f) firstFrame[start].Add(f);
                    wholeRun[start].Add(times.Exit);
                }
            }
            foreach (var game in games)
            {
                output.WriteLine($"game: {game}");
                foreach (var start in starts.Where(s => s.Game == game))
                {
                    var first = traced[game] ? $"first frame {Summary(firstFrame[start])}; " : "";
                    output.WriteLine($"  {start.Kind,-34} {first}whole run {Summary(wholeRun[start])}");
                }
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>Whether the build prints the start-up trace (older builds refuse the option).</summary>
    private static bool Traces(string game)
    {
        using var help = Process.Start(new ProcessStartInfo(game, "--help") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var usage = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return usage.Contains("--startup-trace", StringComparison.Ordinal);
    }

    /// <summary>Milliseconds from launch to the first-frame line (when traced) and to the exit; null when the run fails.</summary>
    private static (double? FirstFrame, double Exit)? Launch(string game, string dataDir, bool windowed, bool traced)
    {
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo(game)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--frames", "1", "--data-dir", dataDir]) info.ArgumentList.Add(a);
        if (traced) info.ArgumentList.Add("--startup-trace");
        if (!windowed) info.ArgumentList.Add("--headless");
        double? firstFrame = null;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith(FirstFrameLine, StringComparison.Ordinal) == true) firstFrame ??= clock.Elapsed.TotalMilliseconds;
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        process.WaitForExit();
        var exit = clock.Elapsed.TotalMilliseconds;
        return process.ExitCode != 0 || (traced && firstFrame is null) ? null : (firstFrame, exit);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static string Summary(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        return $"median {sorted[sorted.Count / 2]:F0} ms (min {sorted[0]:F0}, max {sorted[^1]:F0})";
    }
}
