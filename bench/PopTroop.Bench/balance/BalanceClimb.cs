/*
 * Plays the game once per seed in separate headless processes and condenses their logs into one
 * record of the cards held on first entering each level. Run checks the game build and the content
 * before launching anything, fans the seeds out to Climb in parallel, then merges the results in
 * seed order and saves them. Each climb keeps its save data and logs in a folder of its own under
 * the temp directory.
 */
using System.Diagnostics;
using System.Globalization;
using PopTroop.Game.Content;

namespace PopTroop.Bench.Balance;

/// <summary>
/// Measures the climb profile: the autoplay player climbs the campaign from an empty save, one game process per
/// seed, and the cards it brought into each level are written to the climb record:
/// <c>dotnet run -c Release --project bench/PopTroop.Bench -- climb [OUT] [SEEDS] [FRAMES]</c>.
/// </summary>
public static class BalanceClimb
{
    public const string DefaultSeeds = "1";
    public const int DefaultFrames = 300_000;

    /// <summary>
    /// Arguments are positional and optional: output path, comma-separated seeds, frame count.
    /// Returns 2 when no game build is found, 1 when the content has problems and 0 once the record
    /// is written; a malformed number throws.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var outPath = args.Count > 0 ? args[0] : ClimbRecord.DefaultPath;
        var seeds = (args.Count > 1 ? args[1] : DefaultSeeds).Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        var frames = args.Count > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : DefaultFrames;
        if (BalanceReport.GameDll(output) is not { } dll) return 2;
        var (database, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        if (problems.Count > 0)
        {
            ContentCommandLine.WriteReport(database, problems, output);
            return 1;
        }
        var runsDir = Path.Combine(Path.GetTempPath(), "poptroop-climb");
        var clock = Stopwatch.StartNew();
        output.WriteLine($"climbing with seeds {string.Join(", ", seeds)}, {frames} frames each, one process per seed...");
        // AsOrdered keeps climbs[i] paired with seeds[i] whichever process ends first; the summary
        // below indexes both lists together.
        var climbs = seeds.AsParallel().AsOrdered().Select(seed => Climb(dll, Path.Combine(runsDir, $"seed-{seed}"), seed, frames, output)).ToList();
        var record = ClimbRecord.FromClimbs(seeds, frames, climbs).WithCampaign(database.Campaign.AllLevels.Count());
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        record.Save(outPath);
        output.WriteLine($"wrote {outPath} in {clock.Elapsed.TotalSeconds:0} s: levels entered {string.Join(", ", climbs.Select((c, i) => $"seed {seeds[i]} to {(c.Count == 0 ? "none" : c.Keys.Max())}"))}; logs in {runsDir}");
        return 0;
    }

    private static Dictionary<int, ClimbCards> Climb(string dll, string dir, int seed, int frames, TextWriter output)
    {
        // Removing what an earlier climb left, save data included, makes the game start from an
        // empty save.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
                 {
                     dll, "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game process did not start");
        // Standard error is drained in the background while the loop below reads standard output;
        // read one after the other, a full error pipe could block the game and leave both sides
        // waiting.
        var errors = process.StandardError.ReadToEndAsync();
        var log = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) log.Add(line);
        process.WaitForExit();
        File.WriteAllLines(Path.Combine(dir, "out.txt"), log);
        File.WriteAllText(Path.Combine(dir, "err.txt"), errors.GetAwaiter().GetResult());
        var entries = ClimbRecord.FirstEntries(seed, log);
        // Climbs run on several threads and share this writer, hence the lock. The exit code is
        // just reported: entries logged before a failed exit still count.
        lock (output) output.WriteLine($"seed {seed}: exit {process.ExitCode}, {entries.Count} levels entered");
        return entries;
    }
}
