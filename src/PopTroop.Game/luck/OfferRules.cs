using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// How the three luck items on offer are chosen, from the player's situation: the items the situation rules out
/// are dropped, up to two affordable ones are taken (upgrades of owned items strongly favoured), the cheapest
/// unaffordable ones fill up to three, then the remaining affordable ones; the offer is shown cheapest first.
/// </summary>
internal sealed class OfferRules
{
    public const int OFFER_SIZE = 3;
    public const int MAX_AFFORDABLE_FIRST = 2;

    public int Coins { get; init; }

    /// <summary>The equipped cannon fires a laser, which no bullet modifier but double damage can change.</summary>
    public bool LaserCannon { get; init; }

    /// <summary>At least one power-up card is in the deck.</summary>
    public bool HasPowerups { get; init; }

    /// <summary>The player's base has nothing to refill.</summary>
    public bool BaseAtFullHealth { get; init; }

    /// <summary>The offer from <paramref name="available"/>, in display order; <paramref name="levelOf"/> gives each item's level in this level.</summary>
    public List<LuckItemSO> Choose(IReadOnlyList<LuckItemSO> available, Func<LuckItemSO, int> levelOf)
    {
        var price = new Dictionary<LuckItemSO, int>();
        var affordable = new List<LuckItemSO>();
        var unaffordable = new List<LuckItemSO>();
        foreach (var item in available)
        {
            var level = levelOf(item);
            if (!IsOffered(item, level) || price.ContainsKey(item)) continue;
            price[item] = item.Prices[item.LevelIndex(level)];
            (Coins >= price[item] ? affordable : unaffordable).Add(item);
        }

        // OrderBy is a stable sort: equal keys keep the order of the list before
        var ranked = affordable
            .Select(item => (Item: item, Key: levelOf(item) > 0 ? GameRandom.Range(0f, LuckItemsController.OWNED_ITEM_MAX_KEY) : GameRandom.Value))
            .ToList()
            .OrderBy(p => p.Key)
            .Select(p => p.Item)
            .ToList();
        var chosen = ranked.Take(MAX_AFFORDABLE_FIRST).ToList();
        chosen.AddRange(unaffordable.OrderBy(item => price[item]).Take(OFFER_SIZE - chosen.Count));
        if (chosen.Count < OFFER_SIZE)
        {
            var rest = ranked.Skip(MAX_AFFORDABLE_FIRST).Select(item => (Item: item, Key: GameRandom.Value)).ToList();
            chosen.AddRange(rest.OrderBy(p => p.Key).Select(p => p.Item).Take(OFFER_SIZE - chosen.Count));
        }
        return [.. chosen.OrderBy(item => price[item])];
    }

    private bool IsOffered(LuckItemSO item, int level)
    {
        if (level >= item.MaxLevel && !item.CanLoopAtMaxLevel) return false;
        if (LaserCannon && item.ShowBulletSubtype && item.BulletSubtype != LuckItemSO.BULLET_SUBTYPE.DOUBLE_DAMAGE) return false;
        if (!HasPowerups && item.Type == LuckItemSO.TYPE.POWERUPS) return false;
        if (BaseAtFullHealth && item.Type == LuckItemSO.TYPE.UNITS && item.UnitSubtype == LuckItemSO.UNIT_BONUS_SUBTYPE.REFILL_BASE_STAT
            && item.UnitStat == LuckItemSO.UNIT_STAT.HEALTH) return false;
        return true;
    }
}
