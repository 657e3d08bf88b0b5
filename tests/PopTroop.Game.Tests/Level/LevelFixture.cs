/*
 * Builds a complete content folder on disk from a few settings, so that a test can run the game on
 * levels whose numbers it knows. Callers set the init properties and call Write, which writes
 * stats, cards, one level template, the level groups and the campaign as JSON, copies the shipped
 * sounds and returns the folder's path. The pieces refer to each other by id or name: waves,
 * rewards and bubbles name card ids, cards name stats entries, levels name the template, and the
 * campaign names the group files. A name changed in one place must change in the others.
 */
using System.Text.Json;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.LevelFlow;

/// <summary>
/// Writes a small content folder for scripted levels: a few cards, one level template and a campaign of
/// levels built from one wave description, in groups of ten.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// These ids tie the parts together: Write makes a card for each, and the waves, rewards and
    /// bubbles refer to the cards by the same constants.
    /// </summary>
    public const int PlayerBaseId = 1;
    public const int TroopId = 1000;
    public const int EnemyId = 1500;
    public const int EnemyBaseId = 1600;
    public const int RewardA = 1001;
    public const int RewardB = 1002;

    /// <summary>
    /// Write cuts this number into group files of at most ten levels, while LoopFromLevel goes
    /// unchanged into the campaign file.
    /// </summary>
    public int Levels { get; init; } = 3;
    public int LoopFromLevel { get; init; } = 1;
    public bool FirstGroupShowsLoadingScreen { get; init; }

    /// <summary>Waves of every level, as written in a level file.</summary>
    public object[] Waves { get; init; } = [Wave(enemyBase: false, (1f, 1))];

    /// <summary>
    /// This and the two movement values are copied into the one template, so they hold for every
    /// level of the fixture.
    /// </summary>
    public float[] FightAreaYLimits { get; init; } = [-2f, 2f];
    public float MovingDuration { get; init; } = 1.5f;
    public float MoveAmount { get; init; } = 1.5f;

    /// <summary>Health, attack and walk of the troop card; without it the troop only has health.</summary>
    public Fighter? Troop { get; init; }

    /// <summary>Health, attack and walk of the enemy card; without it the enemy only has health.</summary>
    public Fighter? Enemy { get; init; }

    /// <summary>A fighting card's numbers: melee attack on the ground, ranges in world units, times in seconds.</summary>
    public sealed record Fighter(int Health, float Damage, float MoveSpeed, float AttackRange = 0.5f, float DetectionRange = 3f, float AttackPeriod = 0.5f);

    /// <summary>Level ids are 100 + level number, so that ids and positions differ.</summary>
    public static int IdOf(int levelNumber) => 100 + levelNumber;

    /// <summary>
    /// Shorthand for a wave whose sub-waves run through once.
    /// </summary>
    public static object Wave(bool enemyBase, params (float Delay, int Count)[] subWaves) => Wave(enemyBase, 1, subWaves);

    /// <summary>
    /// Returns an object shaped for the JSON file, not a game type. Wave(false, (0.2f, 1)) becomes
    /// one loop with one sub-wave of a single enemy at a delay of 0.2.
    /// </summary>
    public static object Wave(bool enemyBase, int loops, params (float Delay, int Count)[] subWaves)
    {
        var wave = new Dictionary<string, object>
        {
            ["playerBaseUnitSO"] = PlayerBaseId,
            ["subWaveLoops"] = loops,
            ["subWaves"] = subWaves.Select(s => new { units = EnemyId, count = s.Count, delay = s.Delay }).ToArray(),
        };
        // Without an enemy base the key is left out altogether instead of being written as null.
        if (enemyBase) wave["enemyBaseUnitSO"] = EnemyBaseId;
        return wave;
    }

    /// <summary>
    /// Each call writes into a new, randomly named folder under the temp path, so scenes do not
    /// share content. The caller receives the path and decides how long the folder lives.
    /// </summary>
    public string Write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "poptroop-level-" + Path.GetRandomFileName());
        // In these curves the second number of a row carries the value, as the fighters' health
        // and damage below show: bases get 100 health and plain troops 10.
        var damageables = new Dictionary<string, object>
        {
            ["baseHealth"] = new { healthCurve = new[] { new[] { 0f, 100f, 0f, 0f } } },
            ["troopHealth"] = new { healthCurve = new[] { new[] { 0f, 10f, 0f, 0f } } },
        };
        var damagers = new Dictionary<string, object>();
        var movables = new Dictionary<string, object>();
        // The names "troop" and "enemy" are prefixes for the stats entries and must match the
        // fighter names handed to Card, which builds the same keys, such as "troopFighterHealth".
        foreach (var (name, fighter) in new[] { ("troop", Troop), ("enemy", Enemy) })
        {
            // A fighter that is not set gets no entries. The card list makes the same null check,
            // so no card points at stats that were never written.
            if (fighter is null) continue;
            damageables[name + "FighterHealth"] = new { healthCurve = new[] { new[] { 0f, (float)fighter.Health, 0f, 0f } } };
            damagers[name + "Attack"] = new
            {
                damageCurve = new[] { new[] { 0f, fighter.Damage, 0f, 0f } },
                detectionRange = fighter.DetectionRange,
                attackRange = fighter.AttackRange,
                attackPeriod = fighter.AttackPeriod,
                attackCastDuration = 0.1f,
            };
            movables[name + "Move"] = new { moveSpeed = fighter.MoveSpeed };
        }
        // Written only after the loop, when the fighters' entries have joined the three tables.
        WriteJson(dir, "stats/stats.json", new { damageables, damagers, movables });
        WriteJson(dir, "cards/cards.json", new
        {
            units = new[]
            {
                Card(PlayerBaseId, "Farm", "unit_farm", "BUILDING"),
                Card(TroopId, "Farmer", "Troop", "GROUND", Troop is null ? null : "troop"),
                Card(RewardA, "Chicken", "Troop", "GROUND"),
                Card(RewardB, "Owl", "Troop", "AIR"),
                Card(EnemyId, "Goblin", "Troop", "GROUND", Enemy is null ? null : "enemy"),
                Card(EnemyBaseId, "Tower", "unit_tower", "BUILDING"),
            },
        });
        WriteJson(dir, "templates/level.json", new
        {
            levelTemplates = new Dictionary<string, object>
            {
                ["level_test"] = new
                {
                    bubblesHolder = new { x = -4f, y = 1.5f },
                    bubblesWallSize = new { x = 1f, y = 30f },
                    bubblesWallY = 15f,
                    cannonSpawnPoint = new { x = 0f, y = -6.2f },
                    cannonAreaYLimits = new[] { -7.3f, -5.3f },
                    playerBasePointY = -2.2f,
                    enemyBasePointY = -2.2f,
                    fightAreaYLimits = FightAreaYLimits,
                    moveAmount = MoveAmount,
                    movingDuration = MovingDuration,
                    movingEase = "InOutSine",
                },
            },
        });
        var groups = new List<string>();
        // Steps through the first level number of each group. With 23 levels it takes 1, 11 and
        // 21, and the Min below gives the groups 10, 10 and 3 levels.
        for (var first = 1; first <= Levels; first += 10)
        {
            // The name is made before the group is added, so the count is still one short and
            // needs the + 1. After the Add, the count itself is the group's number, as used for
            // the title and the loading screen.
            var name = "world" + (groups.Count + 1);
            groups.Add(name);
            var levels = Enumerable.Range(first, Math.Min(10, Levels - first + 1)).Select(n => new
            {
                id = IdOf(n),
                levelTemplate = "level_test",
                levelName = "Level " + n,
                menuSprite = "level",
                waves = Waves,
                bubblesConfigs = new[] { BubblesTable },
                rewards = new[] { RewardA, RewardB },
            });
            WriteJson(dir, $"levels/{name}.json", new
            {
                groupName = "World " + groups.Count,
                showLoadingScreen = FirstGroupShowsLoadingScreen && groups.Count == 1,
                levels,
            });
        }
        // Comes after the loop because it lists every group file by name, in playing order.
        WriteJson(dir, "levels/campaign.json", new { loopFromLevel = LoopFromLevel, levelsGroups = groups });
        CopyShippedSounds(dir);
        return dir;
    }

    /// <summary>
    /// The lists run in parallel: one entry in each of the unit lists for the single troop, and two
    /// in each of the collectible lists. Adding a unit or collectible means extending all lists of
    /// its kind.
    /// </summary>
    private static readonly object BubblesTable = new
    {
        bubblesCount = -1,
        units = new[] { TroopId },
        unitsCumRates = new[] { 1f },
        unitsAmounts = new[] { new[] { 1f, 2f } },
        unitsBubblesHealths = new[] { new[] { 1f, 3f } },
        collectiblesCumRates = new[] { 0.5f, 1f },
        collectiblesAmounts = new[] { new[] { 1f, 2f }, new[] { 1f, 1f } },
        collectiblesValues = new[] { new[] { 1f, 1f }, new[] { 1f, 1f } },
        collectiblesBubblesHealths = new[] { new[] { 1f, 2f }, new[] { 1f, 2f } },
    };

    // a card with a fighter gets that fighter's health, attack and walk
    private static Dictionary<string, object> Card(int id, string name, string template, string type, string? fighter = null)
    {
        // Health is picked in order: a fighter's own entry first, then 100 for the two bases, then
        // 10 for everything else. The troop card with a fighter thus uses "troopFighterHealth",
        // and without one "troopHealth".
        var card = new Dictionary<string, object>
        {
            ["id"] = id,
            ["name"] = name,
            ["icon"] = name.ToLowerInvariant(),
            ["levelUpPriceCurve"] = new[] { new[] { 0f, 10f, 0f, 0f } },
            ["unitTemplate"] = template,
            ["type"] = type,
            ["damageable"] = fighter is not null ? fighter + "FighterHealth" : id is PlayerBaseId or EnemyBaseId ? "baseHealth" : "troopHealth",
        };
        // Without a fighter both keys stay out of the card, so the unit neither attacks nor walks
        // and only has health.
        if (fighter is not null)
        {
            card["damager"] = fighter + "Attack";
            card["movable"] = fighter + "Move";
        }
        return card;
    }

    // the game refuses content without the recipes of the sounds its code plays
    private static void CopyShippedSounds(string dir)
    {
        var target = Path.Combine(dir, SoundTable.Folder);
        Directory.CreateDirectory(target);
        // File.Copy throws if the target file exists, which cannot happen while the folder is
        // freshly made by Write.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentDatabase.DefaultDirectory(), SoundTable.Folder), "*.json"))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
    }

    private static void WriteJson(string dir, string relative, object value)
    {
        var path = Path.Combine(dir, relative);
        // Relative paths such as "levels/world1.json" include a subfolder, which must exist before
        // the file is written. Creating it again for the next file in it does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(value));
    }
}
