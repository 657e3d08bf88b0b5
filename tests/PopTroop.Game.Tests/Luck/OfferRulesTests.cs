/*
 * Checks OfferRules.Choose on hand-made luck items, without a level or a scene. Each test builds
 * items with Item or Priced, sends them through Offer and inspects the list that comes back. Offer
 * stands in for the record of purchases with a dictionary of levels. With no coins the result
 * follows from price and list order alone. Where several items are affordable the choice is drawn
 * at random, so those tests seed GameRandom first and check counts rather than exact picks.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using static PopTroop.Game.Tests.Luck.LuckItems;

namespace PopTroop.Game.Tests.Luck;

/// <summary>Which luck items are offered, and in which order.</summary>
public class OfferRulesTests
{
    /// <summary>
    /// An item missing from levels counts as level 0, and so does every item when levels is null.
    /// </summary>
    private static List<LuckItemSO> Offer(OfferRules rules, IEnumerable<LuckItemSO> items, Dictionary<LuckItemSO, int>? levels = null)
    {
        // a list holding an earlier offer, which the choice replaces
        List<LuckItemSO> offer = [.. items];
        // The candidates go in as a list of their own, so replacing the contents of offer cannot
        // disturb what is being chosen from.
        rules.Choose([.. items], item => levels?.GetValueOrDefault(item) ?? 0, offer);
        return offer;
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(5, true, true)]
    public void An_item_of_two_levels_is_offered_until_it_has_both_unless_it_loops(int level, bool loop, bool offered)
    {
        // Level 1 of 2 still leaves something to buy. At level 2 only looping keeps the item on
        // offer, and level 5 shows that this also holds well past its two prices. As the sole
        // candidate it cannot be crowded out.
        var item = Item([10, 20], maxLevel: 2, loop: loop);
        var offer = Offer(new OfferRules { Coins = 100 }, [item], new() { [item] = level });
        Assert.Equal(offered, offer.Contains(item));
    }

    [Fact]
    public void Without_coins_the_offer_is_the_three_cheapest_cheapest_first()
    {
        // The prices are shuffled so that 10, 20, 30 can only come from sorting; 40 and 50 fall
        // outside the three places.
        var items = new[] { 50, 10, 30, 20, 40 }.Select(Priced).ToList();
        var offer = Offer(new OfferRules { Coins = 0 }, items);
        Assert.Equal([10, 20, 30], offer.Select(i => i.Prices[0]));
    }

    [Fact]
    public void Items_of_the_same_price_come_in_the_order_they_are_listed()
    {
        // Four items tie at 10 for three places. The items themselves are compared, so a sort that
        // reorders equal prices would fail here, although the prices would look right.
        var items = new[] { 20, 10, 10, 10, 10 }.Select(Priced).ToList();
        var offer = Offer(new OfferRules { Coins = 0 }, items);
        Assert.Equal([items[1], items[2], items[3]], offer);
    }

    [Fact]
    public void Exactly_the_price_is_affordable_so_two_of_those_come_with_the_cheapest_unaffordable_one()
    {
        GameRandom.InitState(7);
        var exact = new[] { 30, 30, 30 }.Select(Priced).ToList();
        var dearer = Priced(40);
        var dearest = Priced(90);
        // The item at 90 is listed before the one at 40, so list order alone would put the wrong
        // item in the last place.
        var offer = Offer(new OfferRules { Coins = 30 }, [.. exact, dearest, dearer]);
        // were exact prices unaffordable, the offer would be the three items at 30
        Assert.Equal(3, offer.Count);
        // Which two of the three come up is left to the draw, so they are only counted.
        Assert.Equal(2, offer.Count(exact.Contains));
        Assert.Equal(dearer, offer[2]);
    }

    [Fact]
    public void An_item_already_bought_is_offered_far_more_often_than_a_new_one()
    {
        GameRandom.InitState(11);
        // Looping keeps the owned item available at level 1, whatever its highest level is.
        var items = Enumerable.Range(0, 4).Select(_ => Item([10], loop: true)).ToList();
        var levels = new Dictionary<LuckItemSO, int> { [items[3]] = 1 };
        var shown = new int[4];
        for (var draw = 0; draw < 400; draw++)
            foreach (var item in Offer(new OfferRules { Coins = 100 }, items, levels)) shown[items.IndexOf(item)]++;
        // all four are affordable, so three come in each offer; the owned one should be in nearly all of them
        Assert.True(shown[3] > 360, $"owned item offered {shown[3]} times of 400");
        // 400 offers have 1200 places. With equal chances each item would appear about 300 times;
        // if the owned one takes nearly 400, the other three share some 800, about 267 each, which
        // lies inside this range.
        Assert.All(shown.Take(3), n => Assert.InRange(n, 200, 360));
    }

    public enum Situation { LaserCannon, NoPowerups, BaseAtFullHealth }

    [Theory]
    [InlineData(Situation.LaserCannon, LuckItemSO.TYPE.CANNON, LuckItemSO.BULLET_SUBTYPE.SPLITTING, false)]
    [InlineData(Situation.LaserCannon, LuckItemSO.TYPE.CANNON, LuckItemSO.BULLET_SUBTYPE.BOUNCING, false)]
    [InlineData(Situation.LaserCannon, LuckItemSO.TYPE.CANNON, LuckItemSO.BULLET_SUBTYPE.PENETRATING, false)]
    [InlineData(Situation.LaserCannon, LuckItemSO.TYPE.CANNON, LuckItemSO.BULLET_SUBTYPE.DOUBLE_DAMAGE, true)]
    [InlineData(Situation.NoPowerups, LuckItemSO.TYPE.POWERUPS, LuckItemSO.BULLET_SUBTYPE.SPLITTING, false)]
    [InlineData(Situation.BaseAtFullHealth, LuckItemSO.TYPE.UNITS, LuckItemSO.BULLET_SUBTYPE.SPLITTING, false)]
    public void The_players_situation_rules_items_out(Situation situation, LuckItemSO.TYPE type, LuckItemSO.BULLET_SUBTYPE bullet, bool offered)
    {
        // The subtype fields below are filled in for every row whatever its type, so a row only
        // has to name the type and the bullet subtype.
        var item = Item([10], type: type);
        item.CannonSubtype = LuckItemSO.CANNON_BONUS_SUBTYPE.BULLET;
        item.BulletSubtype = bullet;
        item.UnitSubtype = LuckItemSO.UNIT_BONUS_SUBTYPE.REFILL_BASE_STAT;
        item.UnitStat = LuckItemSO.UNIT_STAT.HEALTH;
        // Each situation sets one obstacle and leaves the other two conditions favourable, so a
        // refusal has a single cause.
        var rules = new OfferRules
        {
            Coins = 100,
            LaserCannon = situation == Situation.LaserCannon,
            HasPowerups = situation != Situation.NoPowerups,
            BaseAtFullHealth = situation == Situation.BaseAtFullHealth,
        };
        Assert.Equal(offered, Offer(rules, [item]).Contains(item));
        // the same item in a situation that allows everything is always offered
        Assert.Contains(item, Offer(new OfferRules { Coins = 100, HasPowerups = true }, [item]));
    }

    [Fact]
    public void A_base_refill_of_another_stat_than_health_is_offered_at_full_health()
    {
        // This differs from the refused full-health row only in the stat, which shows that the
        // rule looks at HEALTH and not at base refills in general.
        var item = Item([10], type: LuckItemSO.TYPE.UNITS);
        item.UnitSubtype = LuckItemSO.UNIT_BONUS_SUBTYPE.REFILL_BASE_STAT;
        item.UnitStat = LuckItemSO.UNIT_STAT.DAMAGE;
        Assert.Contains(item, Offer(new OfferRules { Coins = 100, BaseAtFullHealth = true }, [item]));
    }
}
