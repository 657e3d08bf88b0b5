/*
 * Turns a batch of autoplay runs into a table and charts. Run first checks that the game build and
 * the measured climb exist and that the content loads, then makes one job per profile, level and
 * seed and plays the jobs in parallel through BalanceRun.PlayAsync. Results gather in one list
 * under a lock and are sorted only after the last run, so the order in which processes finish does
 * not reach the output. Missing inputs return 2, content problems 1 and a written report 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using PopTroop.Game.Content;

namespace PopTroop.Bench.Balance;

/// <summary>
/// Plays every campaign level for several seeds at each card profile, one game process per run on every core, and
/// writes the per-level table and the charts: <c>dotnet run -c Release --project bench/PopTroop.Bench -- balance [OUT] [SEEDS]</c>.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Relative, like the path of the game build, so the command has to be started from the
    /// repository root.
    /// </summary>
    public const string DefaultOutput = "bench/report";
    public const int DefaultSeeds = 8;

    /// <summary>The Release build of the game, or null with a line saying how to build it.</summary>
    public static string? GameDll(TextWriter output)
    {
        var dll = Path.GetFullPath("src/PopTroop.Desktop/bin/Release/net10.0/PopTroop.dll");
        if (File.Exists(dll)) return dll;
        output.WriteLine($"{dll} is missing; build first: dotnet build -c Release src/PopTroop.Desktop");
        return null;
    }

    /// <summary>
    /// Arguments are read by position: output folder, seed count, level range. A later one can only
    /// be given together with those before it.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var outDir = args.Count > 0 ? args[0] : DefaultOutput;
        var seeds = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultSeeds;
        // a third argument, FIRST-LAST, keeps the report to those levels, for a quick look while tuning
        var range = args.Count > 2 ? args[2].Split('-').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : null;
        if (GameDll(output) is not { } dll) return 2;
        // A climb record in the output folder wins over the default one. The condition below
        // reassigns climbPath when the first is missing, so the message names the default path and
        // the later Load reads whichever file was found.
        var climbPath = Path.Combine(outDir, Path.GetFileName(ClimbRecord.DefaultPath));
        if (!File.Exists(climbPath) && !File.Exists(climbPath = ClimbRecord.DefaultPath))
        {
            output.WriteLine($"{climbPath} is missing; measure the climb first: dotnet run -c Release --project bench/PopTroop.Bench -- climb");
            return 2;
        }
        // Content problems end the command here, before any game process is started.
        var (database, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        if (problems.Count > 0)
        {
            ContentCommandLine.WriteReport(database, problems, output);
            return 1;
        }
        var campaign = database.Campaign.AllLevels.Count();
        // Levels count from 0 and the range includes both ends: "3-5" gives first 3 and min(5 + 1,
        // campaign) - 3 = 3 levels. A lone "4" is both first and last, so one level; no range
        // means the whole campaign.
        var first = range?[0] ?? 0;
        var levels = Math.Min(range?[^1] + 1 ?? campaign, campaign) - first;
        // WithCampaign has to come before All, because the climb profile's description lists the
        // unreached levels it fills in.
        var profiles = BalanceProfile.All(database.Cards, ClimbRecord.Load(climbPath).WithCampaign(campaign));
        var runsDir = Path.Combine(Path.GetTempPath(), "poptroop-balance");
        // Seeds run from 1 to the seed count. The list is built up front because the progress line
        // needs the total.
        var jobs = (from p in profiles from l in Enumerable.Range(first, levels) from s in Enumerable.Range(1, seeds) select (p, l, s)).ToList();

        var results = new List<BalanceRunResult>();
        var clock = Stopwatch.StartNew();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        // The call blocks until every job has ended, and an exception from a run surfaces here,
        // before any report file is written.
        Parallel.ForEachAsync(jobs, options, async (job, cancel) =>
        {
            var (profile, level, seed) = job;
            var dir = Path.Combine(runsDir, $"{profile.Name}-{level}-{seed}");
            var result = await BalanceRun.PlayAsync(dll, dir, profile, level, seed, cancel);
            // Runs complete on different threads; the lock keeps the list, the counts taken from
            // it and the console line consistent with each other.
            lock (results)
            {
                results.Add(result);
                var left = jobs.Count - results.Count;
                // Elapsed wall time already reflects the parallel runs, so it is simply scaled: 10
                // runs in 50 s with 30 left gives 150 s. The result was added just before, so the
                // divisor is at least 1.
                var eta = clock.Elapsed / results.Count * left;
                output.Write($"\rruns done {results.Count}, left {left}, about {eta.TotalSeconds:0} s to go   ");
            }
        }).GetAwaiter().GetResult();
        output.WriteLine($"\r{results.Count} runs in {clock.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores; logs in {runsDir}");

        Directory.CreateDirectory(outDir);
        var ordered = results.OrderBy(r => r.Profile).ThenBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        File.WriteAllText(Path.Combine(outDir, "balance.md"), Table(ordered, profiles, seeds, levels));
        BalanceCharts.Write(outDir, ordered, profiles, database.Cards);
        output.WriteLine($"wrote {Path.Combine(outDir, "balance.md")} and the charts in {outDir}");
        return 0;
    }

    /// <summary>"Archer 41%, Farmer 30%, Bull 12%": the kinds that did the most damage over the runs, with their share.</summary>
    public static string TopTroops(IReadOnlyList<BalanceRunResult> runs)
    {
        // Kinds with equal damage are ordered by name, so the same results give the same text.
        var byKind = runs.SelectMany(r => r.TroopDamage).GroupBy(d => d.Kind).Select(g => (Kind: g.Key, Damage: g.Sum(d => d.Damage)))
            .OrderByDescending(k => k.Damage).ThenBy(k => k.Kind, StringComparer.Ordinal).ToList();
        // The total covers all kinds, not just the three shown, so the shares may add up to less
        // than 100%. Without any damage the dash avoids a division by zero.
        var total = byKind.Sum(k => k.Damage);
        return total == 0 ? "-" : string.Join(", ", byKind.Take(3).Select(k => $"{k.Kind} {k.Damage * 100.0 / total:0}%"));
    }

    /// <summary>
    /// NaN values, which stand for runs without a measured duration, are left out; if nothing
    /// remains the result is NaN. An even count averages the middle two: 2, 4, 9, 10 gives 6.5.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static string Table(IReadOnlyList<BalanceRunResult> results, IReadOnlyList<BalanceProfile> profiles, int seeds, int levels)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture,
            $"Every campaign level ({levels}) played by the autoplay player for {seeds} seeds at each card profile; one game process per run, stopped once the first level's result is saved.");
        md.AppendLine();
        foreach (var p in profiles) md.AppendLine(CultureInfo.InvariantCulture, $"- **{p.Name}**: {p.Description}");
        md.AppendLine();
        md.AppendLine("Duration is game seconds from the level's start to its end; rounds is the last round started; " +
                      "gems are the balance after the level; coins are those picked up during it, spent ones included; " +
                      "luck items are those bought during it; the top troops are the player's three kinds that took the most " +
                      "health off the enemy over all the level's runs of the profile, with their share of that damage. " +
                      "Runs that did not end the level within the frame limit count as lost.");
        md.AppendLine();
        md.AppendLine("| level | profile | win rate | median duration (s) | median rounds | median gems | median coins | luck items per run | top troops by damage | unfinished |");
        md.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---|---:|");
        // Rows go by ascending level and, within a level, in the order of the profile list.
        foreach (var level in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        foreach (var p in profiles)
        {
            // A profile without runs at this level gets no row, which also keeps the divisions and
            // the average below from meeting an empty list.
            var runs = level.Where(r => r.Profile == p.Name).ToList();
            if (runs.Count == 0) continue;
            md.AppendLine(CultureInfo.InvariantCulture,
                $"| {level.Key} | {p.Name} | {runs.Count(r => r.Won) * 100.0 / runs.Count:0}% | {Median(runs.Select(r => r.Seconds)):0} | " +
                $"{Median(runs.Select(r => (double)r.Rounds)):0.#} | {Median(runs.Select(r => (double)r.Gems)):0.#} | " +
                $"{Median(runs.Select(r => (double)r.Coins)):0.#} | {runs.Average(r => r.LuckItems):0.0} | {TopTroops(runs)} | {runs.Count(r => !r.Finished)} |");
        }
        return md.ToString();
    }
}
