using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using PopTroop.Game;

namespace PopTroop.Bench.Balance;

/// <summary>The cards one climb brought into a level: card id to level, the deck and the cannon.</summary>
public sealed record ClimbCards(int Seed, Dictionary<int, int> Levels, List<int> Deck, int Cannon)
{
    /// <summary>The sum of the owned cards' levels, to order climbs by how far their upgrades went.</summary>
    [JsonIgnore]
    public int TotalLevels => Levels.Values.Sum();

    /// <summary>The cards save that holds these cards.</summary>
    public CardsData ToCardsData()
    {
        var cards = BalanceProfile.Default();
        foreach (var (id, level) in Levels)
        {
            if (!cards.GetCardData(id).IsOwned()) cards.AddCards(id, 1);
            while (cards.GetCardData(id).Level < level) cards.LevelUpCard(id);
        }
        foreach (var id in Deck) cards.AddCardToDeck(id);
        cards.Cannon = Cannon;
        return cards;
    }
}

/// <summary>
/// What the autoplay player's climbs from an empty save brought into each campaign level, read from the game's
/// "Level N starts with cards ..." lines; stored as <c>bench/report/climb.json</c> by the <c>climb</c> command.
/// Per level it keeps the climb of median upgrades among those that entered it; a level no climb entered takes
/// the cards of the furthest level entered, the most any climb had.
/// </summary>
public sealed partial record ClimbRecord(List<int> Seeds, int Frames, SortedDictionary<int, ClimbCards> Levels)
{
    public const string DefaultPath = "bench/report/climb.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    [GeneratedRegex(@"^\[info\] Level (\d+) starts with cards((?: \d+:\d+)*), deck (none|[\d ]+), cannon (\d+)$")]
    private static partial Regex StartLine();

    /// <summary>How the climb profile is made, for the report.</summary>
    [JsonIgnore]
    public string Description =>
        $"at each level the cards of a measured autoplay climb from an empty save when it first entered that level (median of seeds {string.Join(", ", Seeds)}, " +
        $"{Frames} frames each; levels {(Unreached.Count == 0 ? "all reached" : $"{string.Join(", ", Unreached)} never reached: they take the cards of level {Levels.Keys.Max()}")})";

    /// <summary>The levels asked for that no climb entered, filled by <see cref="WithCampaign"/>.</summary>
    public List<int> Unreached { get; init; } = [];

    public static ClimbRecord Load(string path) =>
        JsonSerializer.Deserialize<ClimbRecord>(File.ReadAllText(path), Json) ?? throw new InvalidDataException($"{path}: empty climb record");

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, Json) + "\n");

    /// <summary>The first entry of each level in one climb's log.</summary>
    public static Dictionary<int, ClimbCards> FirstEntries(int seed, IEnumerable<string> log)
    {
        var entries = new Dictionary<int, ClimbCards>();
        foreach (var line in log)
        {
            if (StartLine().Match(line) is not { Success: true } m) continue;
            var level = Int(m.Groups[1].Value);
            if (entries.ContainsKey(level)) continue;
            var levels = m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split(':')).ToDictionary(p => Int(p[0]), p => Int(p[1]));
            var deck = m.Groups[3].Value == "none" ? [] : m.Groups[3].Value.Split(' ').Select(Int).ToList();
            entries[level] = new ClimbCards(seed, levels, deck, Int(m.Groups[4].Value));
        }
        return entries;
    }

    /// <summary>Per level, the climb of median upgrades among the climbs that entered it.</summary>
    public static ClimbRecord FromClimbs(List<int> seeds, int frames, IReadOnlyList<Dictionary<int, ClimbCards>> climbs)
    {
        var levels = new SortedDictionary<int, ClimbCards>();
        foreach (var level in climbs.SelectMany(c => c.Keys).Distinct())
        {
            var entered = climbs.Where(c => c.ContainsKey(level)).Select(c => c[level]).OrderBy(c => c.TotalLevels).ThenBy(c => c.Seed).ToList();
            levels[level] = entered[(entered.Count - 1) / 2];
        }
        return new ClimbRecord(seeds, frames, levels);
    }

    /// <summary>This record with the campaign's levels that no climb entered listed.</summary>
    public ClimbRecord WithCampaign(int campaignLevels) =>
        this with { Unreached = [.. Enumerable.Range(0, campaignLevels).Where(l => !Levels.ContainsKey(l))] };

    /// <summary>The cards the climb brought into a level; beyond the furthest level entered, the furthest level's.</summary>
    public CardsData CardsAt(int level)
    {
        var known = Levels.Keys.Where(l => l <= level).DefaultIfEmpty(Levels.Keys.Min()).Max();
        return Levels[known].ToCardsData();
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
