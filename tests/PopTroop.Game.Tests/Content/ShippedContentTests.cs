/*
 * Checks the shipped content as a campaign: that it validates clean, that the cards, effects and
 * luck items are all covered, and that rewards, upgrades and enemy strength progress in the right
 * order. The tests share one lazily loaded database and only read from it, so they can run in any
 * order. Levels flattens the groups into one campaign list, and the progression tests treat a
 * position in that list as the level number minus one. PlayerCards joins the starting cards with
 * every level reward, while Health and Threat turn units and levels into numbers that can be
 * compared.
 */
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Content;

/// <summary>The content the game ships: it loads clean and holds a campaign a player can grow through.</summary>
public class ShippedContentTests
{
    /// <summary>The cards a fresh collection starts with: the farm, the farmer, the chicken and the single cannon.</summary>
    private static readonly int[] StartingCards =
        [CardsCollectionSO.ID_FARM, CardsCollectionSO.ID_FARMER, CardsCollectionSO.ID_CHICKEN, CardsCollectionSO.ID_SINGLE_CANNON];

    /// <summary>
    /// The folder is read once, on first use, and the result is shared by the tests. Lazy also
    /// keeps an exception thrown by the load and throws it again on each later access, so a load
    /// that throws fails every test that touches it.
    /// </summary>
    private static readonly Lazy<(ContentDatabase Db, IReadOnlyList<ContentProblem> Problems)> Loaded =
        new(() => ContentDatabase.Load(ContentDatabase.DefaultDirectory()));

    private static ContentDatabase Db => Loaded.Value.Db;

    /// <summary>
    /// Each access builds a new list around the same level objects, so reference comparisons
    /// between two calls still hold.
    /// </summary>
    private static List<LevelSO> Levels => [.. Db.Campaign.AllLevels];

    /// <summary>Cards the player can hold: the starting ones and every level reward.</summary>
    private static List<ActionableSO> PlayerCards =>
        [.. StartingCards.Select(id => Db.Cards.GetCard(id)!).Concat(Levels.SelectMany(l => l.Rewards)).Distinct()];

    [Fact]
    public void Validates_clean_with_the_promised_amount_of_content()
    {
        var output = new StringWriter();
        // The validator's text is kept so that a non-zero exit code fails with the listed problems
        // as its message.
        int exit = ContentCommandLine.Validate(null, output);

        Assert.True(exit == 0, output.ToString());
        Assert.Empty(Loaded.Value.Problems);
        Assert.True(Db.LevelsGroups.Count >= 3);
        // Every group must hold exactly ten levels, so three groups make a campaign of at least
        // thirty.
        Assert.All(Db.LevelsGroups, g => Assert.Equal(10, g.Levels.Count));
        Assert.True(Db.Cards.Cards.Count >= 21);
        Assert.True(Db.LuckItems.Count >= 12);
        // The whole trimmed output is compared, so a clean run must print the summary line and
        // nothing else.
        Assert.Equal(ContentCommandLine.Summary(Db, 0), output.ToString().Trim());
    }

    [Fact]
    public void The_named_cards_exist_with_their_kinds_and_every_card_can_be_won()
    {
        Assert.IsType<UnitSO>(Db.Cards.GetCard(CardsCollectionSO.ID_FARM));
        foreach (int id in Enumerable.Range(1000, 10)) Assert.IsType<UnitSO>(Db.Cards.GetCard(id));
        foreach (int id in Enumerable.Range(2000, 6)) Assert.IsType<PowerupSO>(Db.Cards.GetCard(id));
        Assert.True(Db.Cards.Cards.OfType<CannonSO>().Count() >= 4);

        var troops = Db.Cards.Cards.Where(c => c.Id is >= 1000 and <= 1009).Cast<UnitSO>().ToList();
        // Order sorts by enum value, so the expected kinds must be written in ascending value too.
        Assert.Equal([UnitSO.TYPE.GROUND, UnitSO.TYPE.AIR, UnitSO.TYPE.BUILDING], troops.Select(t => t.Type).Distinct().Order());
        Assert.Contains(troops, t => t.Damager!.DamageType == UnitSO.TYPE.AIR);
        Assert.Contains(troops, t => t.Damager!.DamageType != UnitSO.TYPE.AIR);
        Assert.Contains(troops, t => t.Damager!.DamageDimension == DamagerSO.DAMAGE_DIMENSION.AREA);

        var cannons = Db.Cards.Cards.OfType<CannonSO>().ToList();
        Assert.Contains(cannons, c => c.Laser);
        // The laser does not count here: a separate cannon that fires several bullets must exist.
        Assert.Contains(cannons, c => !c.Laser && c.Bullets > 1);

        // Starting cards count as given, so a troop or cannon passes if the player either begins
        // with it or wins it in some level.
        var winnable = PlayerCards.Select(c => c.Id).ToHashSet();
        foreach (int id in Enumerable.Range(1000, 10).Concat(Enumerable.Range(2000, 6)).Concat(cannons.Select(c => c.Id)))
            Assert.True(winnable.Contains(id), $"card {id} is never given");
    }

    [Fact]
    public void Every_effect_type_is_used_by_a_card()
    {
        // Only units and powerups carry a damager here. Other cards become null, and the property
        // pattern in the filter drops those along with damagers of another genre.
        var effects = Db.Cards.Cards.Select(c => c switch { UnitSO u => u.Damager, PowerupSO p => p.Damager, _ => null })
            .Where(d => d is { DamageGenre: DamagerSO.DAMAGE_GENRE.EFFECT })
            .Select(d => d!.Effect)
            .ToHashSet();
        // The sets must match in full, so a new effect type fails this test until some card uses
        // it.
        Assert.Equal(Enum.GetValues<DamagerSO.EFFECT_TYPE>().ToHashSet(), effects);
    }

    [Fact]
    public void Upgrades_raise_stats_and_prices_up_to_the_top_level()
    {
        // Cards with a single level are left out because they have no upgrade price, and prices[0]
        // below would throw on an empty list.
        foreach (ActionableSO card in PlayerCards.Where(c => c.MaxLevel > 1))
        {
            var levels = Enumerable.Range(1, card.MaxLevel).ToList();
            // The top level cannot be raised, so its price is never asked for.
            var prices = levels.SkipLast(1).Select(card.LevelUpPrice).ToList();
            // Zipping a list with itself shifted by one pairs neighbours. A card with four levels
            // has prices for levels 1, 2 and 3, compared as (1, 2) and (2, 3). With two levels
            // there is one price and no pair, so only the check above zero applies.
            Assert.True(prices.Zip(prices.Skip(1)).All(p => p.Second > p.First), $"{card.Name}: prices {string.Join(", ", prices)}");
            Assert.True(prices[0] > 0, $"{card.Name} is free to upgrade");

            // Curves are sampled only at the fractions that real levels map to, so a dip between
            // two levels would not matter.
            var fractions = levels.Select(card.LevelPercentage).ToList();
            List<Curve> rising = [];
            if (card is UnitSO unit)
            {
                rising.Add(unit.Damageable!.HealthCurve);
                if (unit.Damager != null) rising.Add(unit.Damager.DamageCurve);
            }
            // Slowing powerups are exempt from the rising damage curve. The nested pattern also
            // skips a powerup without a damager, which makes the access after it valid.
            if (card is PowerupSO { Damager.Effect: not DamagerSO.EFFECT_TYPE.SLOW } powerup) rising.Add(powerup.Damager.DamageCurve);
            foreach (Curve curve in rising)
            {
                var values = fractions.Select(curve.Evaluate).ToList();
                Assert.True(values.Zip(values.Skip(1)).All(v => v.Second > v.First), $"{card.Name}: {string.Join(", ", values)}");
            }
            if (card is CannonSO cannon)
            {
                // A cannon improves by waiting less between shots, so this comparison runs the
                // other way from the one for curves.
                var intervals = fractions.Select(cannon.ShootInterval).ToList();
                Assert.True(intervals.Zip(intervals.Skip(1)).All(v => v.Second < v.First), $"{card.Name}: {string.Join(", ", intervals)}");
            }
        }
    }

    [Fact]
    public void Luck_items_cover_every_type_and_subtype()
    {
        var items = Db.LuckItems;
        // Both sides are in ascending enum value and free of duplicates, so a single missing value
        // breaks the equality. The subtype checks below first filter to the items that use the
        // subtype, so that a value sitting on another kind of item does not count as coverage.
        Assert.Equal(Enum.GetValues<LuckItemSO.TYPE>(), items.Select(i => i.Type).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.CANNON_BONUS_SUBTYPE>(), items.Where(i => i.Type == LuckItemSO.TYPE.CANNON).Select(i => i.CannonSubtype).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.BULLET_SUBTYPE>(), items.Where(i => i.ShowBulletSubtype).Select(i => i.BulletSubtype).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.BUBBLE_BONUS_SUBTYPE>(), items.Where(i => i.Type == LuckItemSO.TYPE.BUBBLES).Select(i => i.BubbleSubtype).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.UNIT_BONUS_SUBTYPE>(), items.Where(i => i.Type == LuckItemSO.TYPE.UNITS).Select(i => i.UnitSubtype).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.UNIT_STAT>(), items.Where(i => i.Type == LuckItemSO.TYPE.UNITS).Select(i => i.UnitStat).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.POWERUP_STAT>(), items.Where(i => i.Type == LuckItemSO.TYPE.POWERUPS).Select(i => i.PowerupStat).Distinct().Order());
        Assert.Equal(Enum.GetValues<LuckItemSO.RARITY>(), items.Select(i => i.Rarity).Distinct().Order());

        // Defining an item is not enough: at least one level's bubble configuration must list it.
        var offered = Levels.SelectMany(l => l.BubblesConfigs).SelectMany(c => c.LuckItems).ToHashSet();
        Assert.All(items, i => Assert.Contains(i, offered));
        Assert.All(items, i => Assert.All(i.Descriptions, d => Assert.False(string.IsNullOrWhiteSpace(d))));
    }

    [Fact]
    public void Bubbles_release_only_troops_the_player_holds_by_then()
    {
        var held = StartingCards.ToHashSet();
        for (int n = 0; n < Levels.Count; n++)
        {
            // The offers are checked before this level's rewards are added, so a level may not
            // offer a troop that it only gives on completion.
            foreach (BubblesConfig table in Levels[n].BubblesConfigs)
                Assert.All(table.Units, u => Assert.True(held.Contains(u.Id), $"level {n + 1} offers {u.Name} before it is won"));
            foreach (ActionableSO reward in Levels[n].Rewards)
            {
                // Add returns false for a card already held, so only the first time a card is
                // given is compared. A card won in level 1 (n = 0) must say it unlocks at 2, the
                // first level where it can be used.
                if (held.Add(reward.Id)) Assert.True(reward.UnlocksAt == n + 2, $"{reward.Name} is won in level {n + 1} but unlocks at {reward.UnlocksAt}");
            }
        }
    }

    [Fact]
    public void The_first_rewards_are_the_cards_the_menu_tutorial_shows()
    {
        Assert.Equal(0, Levels[0].Id);
        Assert.Contains(Levels[0].Rewards, c => c.Id == CardsCollectionSO.ID_MISSILE);
        Assert.Contains(Levels.Take(3).SelectMany(l => l.Rewards), c => c.Id == CardsCollectionSO.ID_SOLDIER);
        // Index 3 is the fourth level, so the dynamite must come from exactly that one, while the
        // soldier may come from any of the first three.
        Assert.Contains(Levels[3].Rewards, c => c.Id == CardsCollectionSO.ID_DYNAMITE);
        Assert.Contains(Levels.Take(6).SelectMany(l => l.Rewards), c => c is CannonSO { Id: not CardsCollectionSO.ID_SINGLE_CANNON });
    }

    [Fact]
    public void The_campaign_starts_gently_escalates_and_ends_each_world_with_a_boss()
    {
        foreach (LevelSO first in Levels.Take(2))
        {
            Assert.All(first.WavesList, w => Assert.Null(w.EnemyBaseUnitSO));
            Assert.All(first.WavesList, w => Assert.InRange(w.TotalUnits, 1, 8));
            // All sub-waves of a level must share one unit type. The check is made per level, so
            // the two opening levels may differ from each other.
            Assert.Single(first.WavesList.SelectMany(w => w.SubWaves).Select(s => s.Units).Distinct());
        }

        // Threat multiplies the sub-waves by the loops but adds the enemy base once. Three units
        // of 10 health and one of 20, looped twice, with a base of 40, give (30 + 20) * 2 + 40 =
        // 140.
        var groupMeans = Db.LevelsGroups.Select(g => g.Levels.Average(Threat)).ToList();
        Assert.True(groupMeans.Zip(groupMeans.Skip(1)).All(m => m.Second > m.First), string.Join(", ", groupMeans));
        foreach (LevelsGroupSO group in Db.LevelsGroups)
        {
            LevelSO finale = group.Levels[^1];
            Assert.NotNull(finale.WavesList[^1].EnemyBaseUnitSO);
            // The finale must reach its group's highest threat, though another level may tie with
            // it. Exact equality works on these doubles because both sides come from the same
            // calculation.
            Assert.Equal(group.Levels.Max(Threat), Threat(finale));
            // Each finale brings a unit far tougher than anything met before it.
            int toughest = finale.WavesList.SelectMany(w => w.SubWaves).Max(s => Health(s.Units!));
            // The comparison reaches back over all earlier groups, not just this one. Enemy bases
            // are left out on both sides: if the toughest earlier unit has 50 health, the finale
            // needs one with at least 100.
            int before = Levels.TakeWhile(l => l != finale).SelectMany(l => l.WavesList).SelectMany(w => w.SubWaves).Select(s => Health(s.Units!)).DefaultIfEmpty(0).Max();
            Assert.True(toughest >= 2 * before, $"{finale.LevelName}: {toughest} vs {before}");
        }
        Assert.InRange(Db.Campaign.LoopFromLevel, 2, Levels.Count);
        Assert.Equal(Levels.Count, Levels.Select(l => l.Id).Distinct().Count());
        // Each wave needs its own bubble configuration, so the two counts must agree.
        Assert.All(Levels, l => Assert.Equal(l.Waves, l.BubblesConfigsCount));
    }

    /// <summary>
    /// Health is read at level 1, so comparisons between units ignore any upgrades.
    /// </summary>
    private static int Health(UnitSO unit) => unit.Damageable!.Health(unit.LevelPercentage(1));

    /// <summary>Total enemy health a level throws at the player: every unit of every round plus the enemy bases.</summary>
    private static double Threat(LevelSO level) => level.WavesList.Sum(w =>
        w.SubWaves.Sum(s => Health(s.Units!) * s.Count) * w.SubWaveLoops + (w.EnemyBaseUnitSO == null ? 0 : Health(w.EnemyBaseUnitSO)));
}
