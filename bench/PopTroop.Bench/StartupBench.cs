using System.Diagnostics;
using PopTroop.Desktop.Window;

namespace PopTroop.Bench;

/// <summary>
/// Time from launching the game to its first frame, each start a process of its own: windowed (needs a display,
/// e.g. Xvfb) with an empty data folder (cold: the sprites and sounds are made and cached) and with a data folder
/// holding only the cache of an earlier start (warm), and headless for reference (it paints nothing, so it has no
/// cache). Starts of every kind take turns, so a busy moment of the machine spreads over all of them; medians of
/// several runs are printed, with the whole run (first frame, then quit) beside them.
/// The game is the Release build beside this benchmark, or the one named in POPTROOP_BENCH_GAME.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Runs = 9;
    private const string FirstFrameLine = "startup: first frame ";

    public string Name => "startup";

    private sealed record Start(bool Windowed, bool Warm)
    {
        public override string ToString() => !Windowed ? "headless" : Warm ? "windowed warm (cache present)" : "windowed cold (empty data folder)";
    }

    public void Run(TextWriter output)
    {
        var game = Environment.GetEnvironmentVariable("POPTROOP_BENCH_GAME") ?? Path.Combine(AppContext.BaseDirectory, "PopTroop");
        if (!File.Exists(game))
        {
            output.WriteLine($"skipped: no game at {game}");
            return;
        }
        var display = DisplayCheck.Problem();
        if (display is not null) output.WriteLine($"windowed starts skipped: {display} Start Xvfb and set DISPLAY.");
        List<Start> kinds = display is null ? [new(true, false), new(true, true), new(false, false)] : [new(false, false)];
        output.WriteLine($"game: {game}, {Runs} runs of each start, each with --frames 1 --startup-trace");

        var root = Directory.CreateTempSubdirectory("poptroop-startup");
        try
        {
            var primed = Path.Combine(root.FullName, "primed");
            if (display is null && Launch(game, primed, windowed: true) is null)
            {
                output.WriteLine("skipped: the game did not show a first frame");
                return;
            }
            var firstFrame = kinds.ToDictionary(k => k, _ => new List<double>());
            var wholeRun = kinds.ToDictionary(k => k, _ => new List<double>());
            for (var run = 0; run < Runs; run++)
            {
                foreach (var kind in kinds)
                {
                    var data = Path.Combine(root.FullName, $"run{run}-{(kind.Windowed ? "w" : "h")}{(kind.Warm ? "warm" : "cold")}");
                    if (kind.Warm) CopyFolder(Path.Combine(primed, "cache"), Path.Combine(data, "cache"));
                    if (Launch(game, data, kind.Windowed) is not { } times)
                    {
                        output.WriteLine($"{kind}: the game did not show a first frame");
                        return;
                    }
                    firstFrame[kind].Add(times.FirstFrame);
                    wholeRun[kind].Add(times.Exit);
                }
            }
            foreach (var kind in kinds)
                output.WriteLine($"{kind,-34} first frame {Summary(firstFrame[kind])}; whole run {Summary(wholeRun[kind])}");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>Milliseconds from launch to the first-frame line and to the exit; null when the run shows no first frame.</summary>
    private static (double FirstFrame, double Exit)? Launch(string game, string dataDir, bool windowed)
    {
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo(game)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--frames", "1", "--startup-trace", "--data-dir", dataDir]) info.ArgumentList.Add(a);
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
        return process.ExitCode == 0 && firstFrame is { } f ? (f, exit) : null;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static string Summary(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        return $"median {sorted[sorted.Count / 2]:F0} ms (min {sorted[0]:F0}, max {sorted[^1]:F0})";
    }
}
