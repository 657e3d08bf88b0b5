using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// How the three luck items on offer are chosen, from the player's situation: the items the situation rules out
/// are dropped, up to two affordable ones are taken (upgrades of owned items strongly favoured), the cheapest
/// unaffordable ones fill up to three, then the remaining affordable ones; the offer is shown cheapest first.
/// </summary>
internal readonly struct OfferRules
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

    // kept between offers, so that choosing one allocates nothing
    private static readonly List<(LuckItemSO Item, int Price)> Affordable = [];
    private static readonly List<(LuckItemSO Item, int Price)> Unaffordable = [];
    private static readonly List<(LuckItemSO Item, int Price, float Key)> Ranked = [];
    private static readonly List<(LuckItemSO Item, int Price, float Key)> Rest = [];
    private static readonly List<(LuckItemSO Item, int Price)> Chosen = [];

    /// <summary>The offer from <paramref name="available"/>, in display order; <paramref name="levelOf"/> gives each item's level in this level.</summary>
    private static readonly Comparison<(LuckItemSO Item, int Price, float Key)> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<(LuckItemSO Item, int Price)> ByPrice = static (a, b) => a.Price.CompareTo(b.Price);

    /// <summary>Grows the lists an offer is chosen in to hold <paramref name="items"/> items, before play needs them.</summary>
    public static void KeepReady(int items)
    {
        Affordable.EnsureCapacity(items);
        Unaffordable.EnsureCapacity(items);
        Ranked.EnsureCapacity(items);
        Rest.EnsureCapacity(items);
        Chosen.EnsureCapacity(items);
    }

    /// <summary>Fills <paramref name="offer"/> with the items offered, cheapest first.</summary>
    public void Choose(IReadOnlyList<LuckItemSO> available, Func<LuckItemSO, int> levelOf, List<LuckItemSO> offer)
    {
        offer.Clear();
        Affordable.Clear();
        Unaffordable.Clear();
        // by index: a foreach over the read-only list would box its enumerator
        for (var i = 0; i < available.Count; i++)
        {
            var item = available[i];
            var level = levelOf(item);
            if (!IsOffered(item, level) || Holds(Affordable, item) || Holds(Unaffordable, item)) continue;
            var price = item.Prices[item.LevelIndex(level)];
            (Coins >= price ? Affordable : Unaffordable).Add((item, price));
        }

        // the draws come in the order of the affordable items, one each, before any is taken
        Ranked.Clear();
        foreach (var (item, price) in Affordable)
            Ranked.Add((item, price, levelOf(item) > 0 ? GameRandom.Range(0f, LuckItemsController.OWNED_ITEM_MAX_KEY) : GameRandom.Value));
        SortStably(Ranked, ByKey);

        Chosen.Clear();
        for (var i = 0; i < Ranked.Count && i < MAX_AFFORDABLE_FIRST; i++) Chosen.Add((Ranked[i].Item, Ranked[i].Price));
        SortStably(Unaffordable, ByPrice);
        for (var i = 0; i < Unaffordable.Count && Chosen.Count < OFFER_SIZE; i++) Chosen.Add(Unaffordable[i]);
        if (Chosen.Count < OFFER_SIZE)
        {
            Rest.Clear();
            for (var i = MAX_AFFORDABLE_FIRST; i < Ranked.Count; i++) Rest.Add((Ranked[i].Item, Ranked[i].Price, GameRandom.Value));
            SortStably(Rest, ByKey);
            for (var i = 0; i < Rest.Count && Chosen.Count < OFFER_SIZE; i++) Chosen.Add((Rest[i].Item, Rest[i].Price));
        }
        SortStably(Chosen, ByPrice);
        foreach (var (item, _) in Chosen) offer.Add(item);
        Affordable.Clear();
        Unaffordable.Clear();
        Ranked.Clear();
        Rest.Clear();
        Chosen.Clear();
    }

    private static bool Holds(List<(LuckItemSO Item, int Price)> items, LuckItemSO item)
    {
        foreach (var (held, _) in items)
            if (ReferenceEquals(held, item)) return true;
        return false;
    }

    /// <summary>An insertion sort: equal keys keep the order they came in, as the offer's ranking needs; the lists hold a handful of items.</summary>
    private static void SortStably<T>(List<T> items, Comparison<T> compare)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var moving = items[i];
            var j = i - 1;
            for (; j >= 0 && compare(items[j], moving) > 0; j--) items[j + 1] = items[j];
            items[j + 1] = moving;
        }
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
