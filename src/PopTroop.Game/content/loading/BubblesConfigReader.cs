/*
 * Turns the JSON of bubble tables into BubblesConfig objects, whether they come from a file of
 * named tables or sit inside a level. Both entry points go through ReadTable, which copies the
 * keys, queues the unit and luck item references on the registry and then runs Check. Those
 * references are filled in only when the load context runs its deferred work, so a table just read
 * still has empty unit slots. Problems are reported to the context and do not stop the read.
 */
using System.Numerics;
using System.Text.Json;

namespace PopTroop.Game.Content;

/// <summary>Reads bubble tables: shared ones by name in a bubbles file, or written inside a level.</summary>
internal static class BubblesConfigReader
{
    /// <summary>
    /// Goes into the duplicate key built by AddNamed and into the problem messages, so it must
    /// differ from the kind text of other named assets.
    /// </summary>
    public const string Kind = "bubble table";

    /// <summary>Reads a bubbles file of named tables.</summary>
    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((string name, JsonElement element, string path) in root.Map("bubblesConfigs"))
        {
            // The table is built before its name is checked. If the name is already taken,
            // AddNamed reports it and the earlier table stays registered, which is why its result
            // is not needed here.
            BubblesConfig config = ReadTable(new ObjectReader(root.Context, element, path), registry);
            config.AssetName = name;
            registry.AddNamed(registry.BubblesConfigs, Kind, name, config, path);
        }
        root.Finish();
    }

    /// <summary>One entry of a level's table list: the name of a shared table or a table of its own.</summary>
    public static void ReadEntry(ContentLoadContext ctx, JsonElement element, string path, ContentRegistry registry, Action<BubblesConfig> assign)
    {
        // A name is resolved later, so assign runs only with the deferred work and not at all if
        // the name is unknown. A table written in place is assigned at once and gets no AssetName
        // here.
        if (element.ValueKind == JsonValueKind.String) registry.LinkNamed(registry.BubblesConfigs, Kind, element, path, assign);
        else assign(ReadTable(new ObjectReader(ctx, element, path), registry));
    }

    private static BubblesConfig ReadTable(ObjectReader r, ContentRegistry registry)
    {
        // The new object's own values serve as fallbacks below, so the defaults are kept in
        // BubblesConfig.
        var c = new BubblesConfig();
        // Only an upper bound is passed, as -1 stands for no limit.
        c.BubblesCount = r.Int("bubblesCount", c.BubblesCount, max: ContentLimits.BubblesPerRound);
        c.BubblesTypesCumRates = r.Floats("bubblesTypesCumRates", c.BubblesTypesCumRates);
        foreach ((JsonElement e, string path) in r.List("units"))
        {
            // Keep each slot so that a bad reference does not shift the partner lists.
            int slot = c.Units.Count;
            // LinkCard only queues the lookup, so null holds the place until then. With three
            // units of which the second is unknown, slot 1 stays null and the third still matches
            // entry 2 of unitsCumRates.
            c.Units.Add(null!);
            registry.LinkCard<UnitSO>(e, path, u => c.Units[slot] = u);
        }
        c.UnitsCumRates = r.Floats("unitsCumRates", c.UnitsCumRates);
        c.UnitsAmounts = r.Ranges("unitsAmounts", c.UnitsAmounts, max: ContentLimits.ReleasedPerBubble);
        c.UnitsBubblesHealths = r.Ranges("unitsBubblesHealths", c.UnitsBubblesHealths, max: ContentLimits.BubbleHealth);
        c.UnitsBubblesSizes = r.Range("unitsBubblesSizes", c.UnitsBubblesSizes, max: ContentLimits.BubbleSize);
        c.CollectiblesCumRates = r.Floats("collectiblesCumRates", c.CollectiblesCumRates);
        c.CollectiblesAmounts = r.Ranges("collectiblesAmounts", c.CollectiblesAmounts, max: ContentLimits.ReleasedPerBubble);
        c.CollectiblesValues = r.Ranges("collectiblesValues", c.CollectiblesValues);
        c.CollectiblesBubblesHealths = r.Ranges("collectiblesBubblesHealths", c.CollectiblesBubblesHealths, max: ContentLimits.BubbleHealth);
        c.CollectiblesBubblesSizes = r.Range("collectiblesBubblesSizes", c.CollectiblesBubblesSizes, max: ContentLimits.BubbleSize);
        c.PowerUpsBubblesHealth = r.Range("powerUpsBubblesHealth", c.PowerUpsBubblesHealth, max: ContentLimits.BubbleHealth);
        c.PowerUpsBubblesSizes = r.Range("powerUpsBubblesSizes", c.PowerUpsBubblesSizes, max: ContentLimits.BubbleSize);
        c.ObstaclesBubblesHealth = r.Range("obstaclesBubblesHealth", c.ObstaclesBubblesHealth, max: ContentLimits.BubbleHealth);
        c.ObstaclesBubblesSizes = r.Range("obstaclesBubblesSizes", c.ObstaclesBubblesSizes, max: ContentLimits.BubbleSize);
        c.LuckBubblesPeriod = r.Int("luckBubblesPeriod", c.LuckBubblesPeriod, min: 0);
        c.LuckBubblesTimePeriod = r.Float("luckBubblesTimePeriod", c.LuckBubblesTimePeriod, min: 0f);
        c.LuckBubblesCoinsYield = r.Range("luckBubblesCoinsYield", c.LuckBubblesCoinsYield);
        c.LuckBubblesHealth = r.Range("luckBubblesHealth", c.LuckBubblesHealth, max: ContentLimits.BubbleHealth);
        c.LuckBubblesSizes = r.Range("luckBubblesSizes", c.LuckBubblesSizes, max: ContentLimits.BubbleSize);
        // Luck items have no partner lists, so they need no slots: each is appended when its
        // reference resolves, and an unknown one leaves no gap.
        foreach ((JsonElement e, string path) in r.List("luckItems")) registry.LinkLuckItem(e, path, c.LuckItems.Add);

        // Works on counts and numbers alone, because the unit references are not resolved yet.
        Check(r, c);
        r.Finish();
        return c;
    }

    private static void Check(ObjectReader r, BubblesConfig c)
    {
        ContentLoadContext ctx = r.Context;
        // The position in this list decides the bubble type: Share is asked for index 0 for units
        // and index 1 for collectibles.
        if (c.BubblesTypesCumRates.Count != 4)
            ctx.Report(r.Member("bubblesTypesCumRates"), $"holds {c.BubblesTypesCumRates.Count} entries, 4 are expected (UNITS, COLLECTIBLES, POWERUPS, OBSTACLES)");
        CumulativeRates(ctx, r.Member("bubblesTypesCumRates"), c.BubblesTypesCumRates);

        int units = c.Units.Count;
        // Entry i of each of these lists belongs to unit i, so one report gives all four lengths.
        if (c.UnitsCumRates.Count != units || c.UnitsAmounts.Count != units || c.UnitsBubblesHealths.Count != units)
        {
            ctx.Report(r.Path, $"per-unit lists differ in length: units {units}, unitsCumRates {c.UnitsCumRates.Count}, "
                + $"unitsAmounts {c.UnitsAmounts.Count}, unitsBubblesHealths {c.UnitsBubblesHealths.Count}");
        }
        CumulativeRates(ctx, r.Member("unitsCumRates"), c.UnitsCumRates);
        // A table without units is accepted as long as the first cumulative rate is 0, so that no
        // unit bubble can be drawn.
        if (units == 0 && Share(c.BubblesTypesCumRates, 0) > 0f) ctx.Report(r.Path, "unit bubbles can appear but the table lists no units");

        bool collectiblesDrawn = Share(c.BubblesTypesCumRates, 1) > 0f;
        (string Key, int Count)[] collectibleLists =
        [
            ("collectiblesCumRates", c.CollectiblesCumRates.Count),
            ("collectiblesAmounts", c.CollectiblesAmounts.Count),
            ("collectiblesValues", c.CollectiblesValues.Count),
            ("collectiblesBubblesHealths", c.CollectiblesBubblesHealths.Count),
        ];
        // All four lists may be left empty while collectibles have no share. Once they can be
        // drawn, or one list has an entry, each list needs its two entries.
        if (collectiblesDrawn || collectibleLists.Any(l => l.Count > 0))
        {
            foreach ((string key, int count) in collectibleLists.Where(l => l.Count != 2))
                ctx.Report(r.Member(key), $"holds {count} entries, 2 are expected (COINS, GEMS)");
        }
        CumulativeRates(ctx, r.Member("collectiblesCumRates"), c.CollectiblesCumRates);

        foreach ((string key, List<Vector2> ranges) in new[] { ("unitsAmounts", c.UnitsAmounts), ("collectiblesAmounts", c.CollectiblesAmounts), ("collectiblesValues", c.CollectiblesValues) })
        {
            // X is the low end of the range, so testing it finds a range that starts below zero.
            for (int i = 0; i < ranges.Count; i++)
            {
                if (ranges[i].X < 0f) ctx.Report($"{r.Member(key)}[{i}]", "amounts and values must not be negative");
            }
        }
    }

    /// <summary>The probability of entry <paramref name="index"/> of a cumulative list (0 when the list is short).</summary>
    private static float Share(List<float> cumulative, int index)
    {
        // A list of the wrong length is reported by Check, so a missing entry just counts as never
        // drawn.
        if (index >= cumulative.Count) return 0f;
        // The share is the step up from the entry before. For 0.5, 0.8, 0.9, 1 the share of index
        // 1 is 0.8 - 0.5 = 0.3, while index 0 has nothing before it and keeps 0.5.
        return cumulative[index] - (index == 0 ? 0f : cumulative[index - 1]);
    }

    /// <summary>
    /// An empty list reports nothing here; the length checks in Check deal with that.
    /// </summary>
    private static void CumulativeRates(ContentLoadContext ctx, string path, List<float> rates)
    {
        for (int i = 0; i < rates.Count; i++)
        {
            if (rates[i] < 0f || rates[i] > 1f) ctx.Report($"{path}[{i}]", $"a cumulative rate lies between 0 and 1, found {JsonValues.Format(rates[i])}");
            // Equal neighbours are accepted and give the later entry a share of 0.
            if (i > 0 && rates[i] < rates[i - 1])
                ctx.Report($"{path}[{i}]", $"cumulative rates decrease here ({JsonValues.Format(rates[i])} after {JsonValues.Format(rates[i - 1])})");
        }
        // The tolerance absorbs rounding in the written rates: 0.9995 passes, 0.998 is reported.
        if (rates.Count > 0 && Math.Abs(rates[^1] - 1f) > 0.001f)
            ctx.Report($"{path}[{rates.Count - 1}]", $"the last cumulative rate is {JsonValues.Format(rates[^1])}, it must be 1");
    }
}
