/*
 * Turns each entry of the "levelTemplates" map into a LevelTemplateData and adds it to the
 * registry under the entry's name. Read walks the map, ReadTemplate fills one layout and then
 * checks rules that a single value's reader cannot, and Point handles the nested x/y pairs. The
 * defaults of a fresh LevelTemplateData serve as fallbacks, so reading goes on past a bad value.
 * Problems are reported to the context shared by the nested readers.
 */
using System.Numerics;
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>Reads the level templates file: named playing-field layouts, each with its anchors, limits and scroll.</summary>
internal static class LevelTemplateReader
{
    public const string File = "templates/level.json";
    public const string Kind = "level template";

    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        var templates = root.Map("levelTemplates");
        // An absent key gets no report from this check; only a present one that yields no entries
        // does.
        if (root.Has("levelTemplates") && templates.Count == 0) root.Context.Report(root.Member("levelTemplates"), "at least one level template is needed");
        foreach ((string name, JsonElement element, string path) in templates)
        {
            var data = ReadTemplate(new ObjectReader(root.Context, element, path), name);
            if (data is not null) registry.AddNamed(registry.LevelTemplates, Kind, name, data, path);
        }
        root.Finish();
    }

    /// <summary>
    /// Null only when the entry is not an object; a layout with reported problems is still returned
    /// and registered.
    /// </summary>
    private static LevelTemplateData? ReadTemplate(ObjectReader r, string name)
    {
        if (!r.IsObject) return null;
        var d = new LevelTemplateData { Name = name };
        d.BubblesHolder = Point(r, "bubblesHolder", d.BubblesHolder);
        d.BubblesWallSize = Point(r, "bubblesWallSize", d.BubblesWallSize);
        d.BubblesWallY = r.Float("bubblesWallY", d.BubblesWallY, required: true);
        d.CannonSpawnPoint = Point(r, "cannonSpawnPoint", d.CannonSpawnPoint);
        d.CannonAreaYLimits = r.Range("cannonAreaYLimits", d.CannonAreaYLimits);
        d.PlayerBasePointY = r.Float("playerBasePointY", d.PlayerBasePointY, required: true);
        d.EnemyBasePointY = r.Float("enemyBasePointY", d.EnemyBasePointY, required: true);
        d.FightAreaYLimits = r.Range("fightAreaYLimits", d.FightAreaYLimits);
        // at most a third of the 9-unit view from each side, so some lane is left between the bases
        d.BasesInset = r.Float("basesInset", d.BasesInset, min: 0f, max: 3f);
        d.UnitsLeaveFactor = r.Float("unitsLeaveFactor", d.UnitsLeaveFactor, min: 0f, max: 1f);
        d.CannonEdgeInset = r.Float("cannonEdgeInset", d.CannonEdgeInset, min: 0f, max: 3f);
        d.MoveAmount = r.Float("moveAmount", d.MoveAmount, required: true, min: 0f);
        d.MovingDuration = r.Float("movingDuration", d.MovingDuration, required: true, min: 0f);
        d.MovingEase = r.Enum("movingEase", d.MovingEase);
        // The Range calls above pass no required flag, so the presence of these two keys is
        // checked here.
        foreach (var key in new[] { "cannonAreaYLimits", "fightAreaYLimits" })
            if (!r.Has(key)) r.Context.Report(r.Path, $"missing key \"{key}\"");
        if (d.BubblesWallSize.X <= 0f || d.BubblesWallSize.Y <= 0f)
            r.Context.Report(r.Member("bubblesWallSize"), "both sides of a wall must be above 0");
        // Y is the high end of each range, so the two tops are compared: the defaults give -0.8
        // against -5.2 and pass, while equal tops are reported.
        if (d.FightAreaYLimits.Y <= d.CannonAreaYLimits.Y)
            r.Context.Report(r.Member("fightAreaYLimits"), "the fight area must lie above the cannon's strip");
        // An x of -4 gives rows from -4 to 4; at 0 they would have no width.
        if (d.BubblesHolder.X >= 0f)
            r.Context.Report(r.Member("bubblesHolder"), "the holder must lie left of the centre (its x below 0): rows run from its x to its mirror image");
        r.Finish();
        return d;
    }

    /// <summary>A required pair of numbers written as {"x": .., "y": ..}.</summary>
    private static Vector2 Point(ObjectReader r, string key, Vector2 fallback)
    {
        if (!r.TryGet(key, out JsonElement e, required: true)) return fallback;
        var p = new ObjectReader(r.Context, e, r.Member(key));
        if (!p.IsObject) return fallback;
        // Each coordinate falls back on its own, so a missing y still keeps the x that was read.
        var value = new Vector2(p.Float("x", fallback.X, required: true), p.Float("y", fallback.Y, required: true));
        p.Finish();
        return value;
    }
}
