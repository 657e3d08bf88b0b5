using PopTroop.Game.Content;
using ScottPlot;

namespace PopTroop.Bench.Balance;

/// <summary>The report's three charts along the campaign, one line per card profile.</summary>
public static class BalanceCharts
{
    private const int Width = 1000;
    private const int Height = 520;

    public static void Write(string outDir, IReadOnlyList<BalanceRunResult> results, CardsCollectionSO catalogue)
    {
        Line(Path.Combine(outDir, "win-rate.png"), "Win rate along the campaign", "win rate (%)", results,
            runs => runs.Count(r => r.Won) * 100.0 / runs.Count);
        Line(Path.Combine(outDir, "duration.png"), "Median level duration along the campaign", "game seconds", results,
            runs => BalanceReport.Median(runs.Select(r => r.Seconds)));

        var gems = Line(null, "Gems after a level against the price of the next upgrade", "gems", results,
            runs => BalanceReport.Median(runs.Select(r => (double)r.Gems)));
        foreach (var p in BalanceProfile.All)
        {
            // the cheapest upgrade the profile's owned cards still have; a maxed profile has none
            var prices = catalogue.Cards.Where(c => c.MaxLevel > 1 && p.CardLevel(c) < c.MaxLevel && p.Owns(c))
                .Select(c => c.LevelUpPrice(p.CardLevel(c))).ToList();
            if (prices.Count == 0) continue;
            var line = gems.Add.HorizontalLine(prices.Min());
            line.LegendText = $"{p.Name}: cheapest next upgrade ({prices.Min()} gems)";
            line.LinePattern = LinePattern.Dashed;
            line.Color = gems.GetPlottables().OfType<ScottPlot.Plottables.Scatter>().First(s => s.LegendText == p.Name).Color;
        }
        gems.SavePng(Path.Combine(outDir, "gems-vs-upgrades.png"), Width, Height);
    }

    private static Plot Line(string? path, string title, string yLabel, IReadOnlyList<BalanceRunResult> results,
        Func<List<BalanceRunResult>, double> measure)
    {
        var plot = new Plot();
        foreach (var p in BalanceProfile.All)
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
