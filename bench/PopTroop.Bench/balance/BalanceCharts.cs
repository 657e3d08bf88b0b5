/*
 * Draws the balance results as PNG files with one curve per profile. Write calls Line once per
 * chart with a function that reduces a level's runs to one number; the first two charts are saved
 * there, while the gems chart is returned unsaved so that dashed upgrade prices can be added
 * before it is written.
 */
using PopTroop.Game.Content;
using ScottPlot;

namespace PopTroop.Bench.Balance;

/// <summary>The report's three charts along the campaign, one line per card profile.</summary>
public static class BalanceCharts
{
    private const int Width = 1000;
    private const int Height = 520;

    public static void Write(string outDir, IReadOnlyList<BalanceRunResult> results, IReadOnlyList<BalanceProfile> profiles,
        CardsCollectionSO catalogue)
    {
        // The runs come from a group, so there is at least one to divide by; 3 wins in 4 runs give
        // 75.
        Line(Path.Combine(outDir, "win-rate.png"), "Win rate along the campaign", "win rate (%)", results, profiles,
            runs => runs.Count(r => r.Won) * 100.0 / runs.Count);
        Line(Path.Combine(outDir, "duration.png"), "Median level duration along the campaign", "game seconds", results, profiles,
            runs => BalanceReport.Median(runs.Select(r => r.Seconds)));

        var gems = Line(null, "Gems after a level against the price of the next upgrade", "gems", results, profiles,
            runs => BalanceReport.Median(runs.Select(r => (double)r.Gems)));
        var levels = results.Select(r => r.Level).Distinct().Order().ToList();
        foreach (var p in profiles)
        {
            // the cheapest upgrade the profile's owned cards still have at each level; a maxed profile has none
            var priced = levels.Select(l => (Level: l, Price: p.CheapestUpgrade(l, catalogue))).Where(x => x.Price is not null).ToList();
            // No price at any level means nothing to draw, so the profile keeps just its solid
            // gems curve.
            if (priced.Count == 0) continue;
            var line = gems.Add.Scatter(priced.Select(x => (double)x.Level).ToArray(), priced.Select(x => (double)x.Price!.Value).ToArray());
            line.LegendText = $"{p.Name}: cheapest next upgrade";
            line.LinePattern = LinePattern.Dashed;
            line.MarkerSize = 0;
            // Finds the profile's solid curve by its legend text to share its colour. The dashed
            // line was relabelled above, so it does not match itself; changing the label set in
            // Line would make First throw.
            line.Color = gems.GetPlottables().OfType<ScottPlot.Plottables.Scatter>().First(s => s.LegendText == p.Name).Color;
        }
        gems.SavePng(Path.Combine(outDir, "gems-vs-upgrades.png"), Width, Height);
    }

    /// <summary>
    /// Plots one point per level, in level order, from the runs whose profile name matches. A null
    /// path skips saving and leaves that to the caller.
    /// </summary>
    private static Plot Line(string? path, string title, string yLabel, IReadOnlyList<BalanceRunResult> results,
        IReadOnlyList<BalanceProfile> profiles, Func<List<BalanceRunResult>, double> measure)
    {
        var plot = new Plot();
        foreach (var p in profiles)
        {
            var perLevel = results.Where(r => r.Profile == p.Name).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            var xs = perLevel.Select(g => (double)g.Key).ToArray();
            var ys = perLevel.Select(g => measure([.. g])).ToArray();
            var scatter = plot.Add.Scatter(xs, ys);
            scatter.LegendText = p.Name;
        }
        plot.Title(title);
        plot.XLabel("campaign level");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        if (path is not null) plot.SavePng(path, Width, Height);
        return plot;
    }
}
