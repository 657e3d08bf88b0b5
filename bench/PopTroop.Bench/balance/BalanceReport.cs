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
    public const string DefaultOutput = "bench/report";
    public const int DefaultSeeds = 8;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var outDir = args.Count > 0 ? args[0] : DefaultOutput;
        var seeds = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultSeeds;
        var dll = Path.GetFullPath("src/PopTroop.Desktop/bin/Release/net10.0/PopTroop.dll");
        if (!File.Exists(dll))
        {
            output.WriteLine($"{dll} is missing; build first: dotnet build -c Release src/PopTroop.Desktop");
            return 2;
        }
        var (database, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        if (problems.Count > 0)
        {
            ContentCommandLine.WriteReport(database, problems, output);
            return 1;
        }
        var levels = database.Campaign.AllLevels.Count();
        var saves = BalanceProfile.All.ToDictionary(p => p.Name, p => p.CardsSave(database.Cards));
        var runsDir = Path.Combine(Path.GetTempPath(), "poptroop-balance");
        var jobs = (from p in BalanceProfile.All from l in Enumerable.Range(0, levels) from s in Enumerable.Range(1, seeds) select (p, l, s)).ToList();

        var results = new List<BalanceRunResult>();
        var clock = Stopwatch.StartNew();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEachAsync(jobs, options, async (job, cancel) =>
        {
            var (profile, level, seed) = job;
            var dir = Path.Combine(runsDir, $"{profile.Name}-{level}-{seed}");
            var result = await BalanceRun.PlayAsync(dll, dir, profile, saves[profile.Name], level, seed, cancel);
            lock (results)
            {
                results.Add(result);
                var left = jobs.Count - results.Count;
                var eta = clock.Elapsed / results.Count * left;
                output.Write($"\rruns done {results.Count}, left {left}, about {eta.TotalSeconds:0} s to go   ");
            }
        }).GetAwaiter().GetResult();
        output.WriteLine($"\r{results.Count} runs in {clock.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores; logs in {runsDir}");

        Directory.CreateDirectory(outDir);
        var ordered = results.OrderBy(r => r.Profile).ThenBy(r => r.Level).ThenBy(r => r.Seed).ToList();
        File.WriteAllText(Path.Combine(outDir, "balance.md"), Table(ordered, seeds, levels));
        BalanceCharts.Write(outDir, ordered, database.Cards);
        output.WriteLine($"wrote {Path.Combine(outDir, "balance.md")} and the charts in {outDir}");
        return 0;
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static string Table(IReadOnlyList<BalanceRunResult> results, int seeds, int levels)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture,
            $"Every campaign level ({levels}) played by the autoplay player for {seeds} seeds at each card profile; one game process per run, stopped once the first level's result is saved.");
        md.AppendLine();
        foreach (var p in BalanceProfile.All) md.AppendLine(CultureInfo.InvariantCulture, $"- **{p.Name}**: {p.Description}");
        md.AppendLine();
        md.AppendLine("Duration is game seconds from the level's start to its end; rounds is the last round started; " +
                      "gems are the balance after the level; luck items are those bought during it. " +
                      "Runs that did not end the level within the frame limit count as lost.");
        md.AppendLine();
        md.AppendLine("| level | profile | win rate | median duration (s) | median rounds | median gems | luck items per run | unfinished |");
        md.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (var level in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        foreach (var p in BalanceProfile.All)
        {
            var runs = level.Where(r => r.Profile == p.Name).ToList();
            if (runs.Count == 0) continue;
            md.AppendLine(CultureInfo.InvariantCulture,
                $"| {level.Key} | {p.Name} | {runs.Count(r => r.Won) * 100.0 / runs.Count:0}% | {Median(runs.Select(r => r.Seconds)):0} | " +
                $"{Median(runs.Select(r => (double)r.Rounds)):0.#} | {Median(runs.Select(r => (double)r.Gems)):0.#} | " +
                $"{runs.Average(r => r.LuckItems):0.0} | {runs.Count(r => !r.Finished)} |");
        }
        return md.ToString();
    }
}
