/*
 * Builds level groups, with their levels, waves and sub-waves, and the campaign that puts the
 * groups in order. Plain values are read on the spot, while units, rewards, messages, bubble
 * tables and groups are handed to the registry or BubblesConfigReader with a callback that stores
 * the asset. Code here must therefore not expect a linked field to be set while reading. Lists
 * whose order matters by position reserve a slot first and let the callback fill it. Checks on the
 * campaign as a whole are deferred, because they need the groups in place.
 */
using System.Text.Json;

namespace PopTroop.Game.Content;

/// <summary>Reads level group files (one group, its levels written inside) and the campaign file.</summary>
internal static class LevelsReader
{
    /// <summary>
    /// ReadGroup registers under this kind and ReadCampaign links by it, so both must use the same
    /// text.
    /// </summary>
    public const string GroupKind = "level group";

    public static void ReadGroup(ObjectReader root, string assetName, ContentRegistry registry)
    {
        var group = new LevelsGroupSO
        {
            AssetName = assetName,
            GroupName = root.String("groupName", "", required: true),
            ShowLoadingScreen = root.Bool("showLoadingScreen", false),
        };
        var levels = root.List("levels", required: true);
        // An absent key is already reported by the required read, so only a present one is checked
        // here.
        if (root.Has("levels") && levels.Count == 0) root.Context.Report(root.Member("levels"), "a group holds at least one level");
        foreach ((JsonElement element, string path) in levels)
        {
            LevelSO? level = ReadLevel(new ObjectReader(root.Context, element, path), registry);
            if (level != null) group.Levels.Add(level);
        }
        root.Finish();
        registry.AddNamed(registry.Groups, GroupKind, assetName, group, "$");
    }

    /// <summary>
    /// Returns null only when the entry is not an object; a level with bad members is still
    /// returned, holding the fallbacks.
    /// </summary>
    private static LevelSO? ReadLevel(ObjectReader r, ContentRegistry registry)
    {
        if (!r.IsObject) return null;
        ContentLoadContext ctx = r.Context;
        var level = new LevelSO
        {
            Id = r.Int("id", -1, required: true, min: 0),
            LevelTemplate = r.String("levelTemplate", "", required: true),
            Seed = r.Int("seed", -1, min: -1),
            LevelName = r.String("levelName", "", required: true),
            MenuSprite = r.String("menuSprite", "", required: true),
        };
        if (r.TryGet("menuPlayerUnit", out var menuPlayer)) registry.LinkCard<UnitSO>(menuPlayer, r.Member("menuPlayerUnit"), u => level.MenuPlayerUnit = u);
        if (r.TryGet("menuEnemyUnit", out var menuEnemy)) registry.LinkCard<UnitSO>(menuEnemy, r.Member("menuEnemyUnit"), u => level.MenuEnemyUnit = u);

        foreach ((JsonElement e, string path) in r.List("waves"))
        {
            Wave? wave = ReadWave(new ObjectReader(ctx, e, path), registry);
            if (wave != null) level.WavesList.Add(wave);
        }
        // Also catches a list whose entries were all rejected, since those add no wave.
        if (level.WavesList.Count == 0) ctx.Report(r.Path, "the level has no waves");

        foreach ((JsonElement e, string path) in r.List("bubblesConfigs"))
        {
            // The null placeholder fixes the position before the table is known: the second entry
            // takes slot 1 whatever the order in which callbacks run. The variable is declared
            // inside the loop so each callback keeps its own slot.
            int slot = level.BubblesConfigs.Count;
            level.BubblesConfigs.Add(null!);
            BubblesConfigReader.ReadEntry(ctx, e, path, registry, c => level.BubblesConfigs[slot] = c);
        }
        if (level.BubblesConfigs.Count == 0) ctx.Report(r.Path, "the level has no bubble tables");

        // Rewards and messages have no placeholder; each callback appends, so their order is the
        // order of the callbacks.
        foreach ((JsonElement e, string path) in r.List("rewards")) registry.LinkCard<ActionableSO>(e, path, level.Rewards.Add);
        foreach ((JsonElement e, string path) in r.List("messages")) registry.LinkMessage(e, path, level.Messages.Add);
        r.Finish();
        // Without the key the id would be the fallback -1, so such a level is not registered,
        // though it stays in its group.
        if (r.Has("id")) registry.AddLevel(level, r.Path);
        return level;
    }

    private static Wave? ReadWave(ObjectReader r, ContentRegistry registry)
    {
        if (!r.IsObject) return null;
        var wave = new Wave { SubWaveLoops = r.Int("subWaveLoops", 1, min: 1, max: ContentLimits.SubWaveLoops) };
        if (r.TryGet("playerBaseUnitSO", out var playerBase, required: true))
            registry.LinkCard<UnitSO>(playerBase, r.Member("playerBaseUnitSO"), u => wave.PlayerBaseUnitSO = u);
        if (r.TryGet("enemyBaseUnitSO", out var enemyBase))
            registry.LinkCard<UnitSO>(enemyBase, r.Member("enemyBaseUnitSO"), u => wave.EnemyBaseUnitSO = u);
        foreach ((JsonElement e, string path) in r.List("subWaves"))
        {
            var s = new ObjectReader(r.Context, e, path);
            if (!s.IsObject) continue;
            var subWave = new SubWave
            {
                Count = s.Int("count", 0, required: true, min: 0, max: ContentLimits.UnitsInSubWave),
                Delay = s.Float("delay", 0f, min: 0f, max: ContentLimits.SubWaveDelay),
            };
            if (s.TryGet("units", out var units, required: true)) registry.LinkCard<UnitSO>(units, s.Member("units"), u => subWave.Units = u);
            s.Finish();
            wave.SubWaves.Add(subWave);
        }
        // Must follow the loop, which fills the sub-waves being counted. The enemy base is tested
        // by its key, not by the field, as the callback may not have set it yet.
        if (wave.TotalUnits <= 0 && !r.Has("enemyBaseUnitSO")) r.Context.Report(r.Path, "the wave has neither enemy units nor an enemy base, so its round cannot end");
        r.Finish();
        return wave;
    }

    /// <summary>The campaign: the groups in playing order and the loop start.</summary>
    public static Campaign ReadCampaign(ObjectReader root, ContentRegistry registry)
    {
        var campaign = new Campaign { LoopFromLevel = root.Int("loopFromLevel", 1, required: true, min: 1) };
        var listed = new HashSet<string>();
        var groups = root.List("levelsGroups", required: true);
        foreach ((JsonElement e, string path) in groups)
        {
            // Add both tests for a repeat and records the name for the unlisted-group check below.
            // Entries that are not texts pass on to LinkNamed.
            if (e.ValueKind == JsonValueKind.String && !listed.Add(e.GetString()!))
            {
                root.Context.Report(path, $"group \"{e.GetString()}\" is listed more than once");
                continue;
            }
            int slot = campaign.LevelsGroups.Count;
            campaign.LevelsGroups.Add(null!);
            registry.LinkNamed(registry.Groups, GroupKind, e, path, g => campaign.LevelsGroups[slot] = g);
        }
        string loopPath = root.Member("loopFromLevel");
        // Has to run after the links have filled their slots, because removing holes shifts the
        // indexes they use. The removal in turn precedes the level count. With 10 levels a loop
        // start of 10 passes and 11 is reported; with none, the check is skipped.
        root.Context.Defer(() =>
        {
            // Unresolved groups leave holes; drop them so the catalogue holds only real groups.
            campaign.LevelsGroups.RemoveAll(g => g == null);
            int total = campaign.AllLevels.Count();
            if (total > 0 && campaign.LoopFromLevel > total)
                root.Context.Report(loopPath, $"loop start {campaign.LoopFromLevel} lies past the last level ({total})");
            foreach (string name in registry.Groups.Keys.Where(n => !listed.Contains(n)))
                root.Context.Report(root.Member("levelsGroups"), $"group \"{name}\" is not listed, so its levels cannot be played");
        });
        root.Finish();
        return campaign;
    }
}
