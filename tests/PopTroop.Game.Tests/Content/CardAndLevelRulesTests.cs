/*
 * Checks the number rules of cards, levels and waves on plain data objects, with no scene and no
 * order of calls between tests. Most card values come from one path: a level is turned into a
 * percentage, a curve is read there, and the result is either cut to a whole number, as for prices
 * and health, or kept as it is, as for damage and shoot interval. The other tests cover indexes
 * that stop at the last entry, wave totals, card lookup by id, and the predicates that tell which
 * optional fields apply.
 */
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Content;

public class CardAndLevelRulesTests
{
    private static UnitSO Unit(int id = 1000, int maxLevel = 10) => new() { Id = id, MaxLevel = maxLevel, Name = $"unit {id}" };

    /// <summary>
    /// The percentage is (level - 1) / maxLevel: level 5 of 10 gives 4 / 10 = 0.4. The top level
    /// therefore stops one step short of 1, at 0.9 for ten levels and 2 / 3 for three.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 0f)]
    [InlineData(10, 5, 0.4f)]
    [InlineData(10, 10, 0.9f)]
    [InlineData(3, 3, 2f / 3f)]
    [InlineData(1, 1, 0f)]
    public void Level_percentage_starts_at_zero_and_never_reaches_one(int maxLevel, int level, float expected)
    {
        Assert.Equal(expected, Unit(maxLevel: maxLevel).LevelPercentage(level), 6);
    }

    /// <summary>
    /// 149.9 tells cutting from rounding, which would give 150, and -0.5 tells it from flooring,
    /// which would give -1.
    /// </summary>
    [Theory]
    [InlineData(149.9f, 149)]
    [InlineData(150f, 150)]
    [InlineData(-0.5f, 0)]
    public void Prices_are_truncated_toward_zero(float curveValue, int price)
    {
        var card = Unit();
        // A constant curve gives the same value at any level, so the level passed below has no
        // influence.
        card.LevelUpPriceCurve = Curve.Constant(curveValue);
        Assert.Equal(price, card.LevelUpPrice(4));
    }

    [Fact]
    public void Price_and_health_read_their_curves_at_the_level_percentage()
    {
        var card = Unit();
        // The curve ends at 0.9 because that is the percentage of level 10. Level 5 reads it at
        // 0.4: 100 + 900 x 0.4 / 0.9 = 500.
        card.LevelUpPriceCurve = Curve.Linear(0f, 100f, 0.9f, 1000f);
        Assert.Equal(100, card.LevelUpPrice(1));
        Assert.Equal(500, card.LevelUpPrice(5));
        Assert.Equal(1000, card.LevelUpPrice(10));

        // Halfway the curve gives 149.99, which becomes 149, so health is cut like prices are.
        var health = new DamageableSO { HealthCurve = Curve.Linear(0f, 99.99f, 1f, 199.99f) };
        Assert.Equal(99, health.Health(0f));
        Assert.Equal(149, health.Health(0.5f));
    }

    [Fact]
    public void Damage_and_shoot_interval_are_not_rounded()
    {
        var damager = new DamagerSO { DamageCurve = Curve.Constant(7.5f) };
        // At 0.5 the line gives 0.3 - 0.18 x 0.5 / 0.9 = 0.2.
        var cannon = new CannonSO { ShootIntervalCurve = Curve.Linear(0f, 0.3f, 0.9f, 0.12f) };
        Assert.Equal(7.5f, damager.Damage(0.4f));
        Assert.Equal(0.2f, cannon.ShootInterval(0.5f), 5);
    }

    /// <summary>
    /// Levels count from zero here, unlike a card's. The index is the smaller of level and maxLevel
    /// - 1, so level 5 with three entries gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 5, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 4, 0)]
    public void Luck_item_level_index_stops_at_the_last_entry(int maxLevel, int level, int index)
    {
        Assert.Equal(index, new LuckItemSO { MaxLevel = maxLevel }.LevelIndex(level));
    }

    [Fact]
    public void Bubble_table_past_the_end_is_the_last_one()
    {
        BubblesConfig first = new(), second = new();
        var level = new LevelSO { BubblesConfigs = [first, second] };
        Assert.Same(first, level.BubblesConfig(0));
        Assert.Same(second, level.BubblesConfig(1));
        Assert.Same(second, level.BubblesConfig(7));

        // One table for three waves: the number of rounds comes from the waves, and rounds beyond
        // the tables fall back on the last table.
        var single = new LevelSO { BubblesConfigs = [first], WavesList = [new Wave(), new Wave(), new Wave()] };
        Assert.Equal(3, single.Waves);
        Assert.All(Enumerable.Range(0, single.Waves), round => Assert.Same(first, single.BubblesConfig(round)));
    }

    [Fact]
    public void Round_total_is_the_sum_of_counts_times_the_loops()
    {
        // (3 + 4 + 0) x 2 = 14. The third entry is a pure pause, and its delay of 5 must not be
        // counted as units.
        var wave = new Wave { SubWaveLoops = 2, SubWaves = [new SubWave { Count = 3 }, new SubWave { Count = 4 }, new SubWave { Count = 0, Delay = 5 }] };
        Assert.Equal(14, wave.TotalUnits);
    }

    [Fact]
    public void Catalogue_finds_cards_by_id_and_keeps_its_order()
    {
        var cannon = new CannonSO { Id = CardsCollectionSO.ID_SINGLE_CANNON };
        var farmer = Unit(CardsCollectionSO.ID_FARMER);
        var catalogue = new CardsCollectionSO([cannon, farmer]);

        Assert.Null(catalogue.GetCard(4242));
        Assert.Same(farmer, catalogue.GetCard(CardsCollectionSO.ID_FARMER));
        // The cannon was passed in first, so its higher id stays in front: the ids are not sorted.
        Assert.Equal([3000, 1000], catalogue.GetCardsIds());
        // Both calls return the same object, so callers share it and do not get a list of their
        // own.
        Assert.Same(catalogue.GetCardsIds(), catalogue.GetCardsIds());
    }

    [Fact]
    public void Optional_fields_apply_by_their_predicates()
    {
        // An interval between attacks applies from two attacks on.
        Assert.False(new DamagerSO { AttackCount = 1 }.ShowAttackInterval());
        Assert.True(new DamagerSO { AttackCount = 2 }.ShowAttackInterval());

        var sphere = new DamagerSO { DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA, DamageAreaShape = DamagerSO.DAMAGE_AREA_SHAPE.SPHERE };
        var box = new DamagerSO { DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA, DamageAreaShape = DamagerSO.DAMAGE_AREA_SHAPE.BOX };
        // The box shape is set on purpose: with a single target neither size field applies,
        // whatever the shape says.
        var single = new DamagerSO { DamageDimension = DamagerSO.DAMAGE_DIMENSION.SINGLE, DamageAreaShape = DamagerSO.DAMAGE_AREA_SHAPE.BOX };
        Assert.Equal((true, false), (sphere.ShowDamageRadius(), sphere.ShowDamageBoxSize()));
        Assert.Equal((false, true), (box.ShowDamageRadius(), box.ShowDamageBoxSize()));
        Assert.Equal((false, false), (single.ShowDamageRadius(), single.ShowDamageBoxSize()));

        // The subtype counts only together with its type: a cannon item shows no bubbles count,
        // and among bubble items the collectible boost does without one while damage has it.
        var bullet = new LuckItemSO { Type = LuckItemSO.TYPE.CANNON, CannonSubtype = LuckItemSO.CANNON_BONUS_SUBTYPE.BULLET };
        var fireRate = new LuckItemSO { Type = LuckItemSO.TYPE.CANNON, CannonSubtype = LuckItemSO.CANNON_BONUS_SUBTYPE.FIRERATE };
        var boost = new LuckItemSO { Type = LuckItemSO.TYPE.BUBBLES, BubbleSubtype = LuckItemSO.BUBBLE_BONUS_SUBTYPE.COLLECTIBLE_BOOST };
        var quake = new LuckItemSO { Type = LuckItemSO.TYPE.BUBBLES, BubbleSubtype = LuckItemSO.BUBBLE_BONUS_SUBTYPE.DAMAGE };
        Assert.True(bullet.ShowBulletSubtype);
        Assert.False(fireRate.ShowBulletSubtype);
        Assert.False(boost.ShowBubblesCount);
        Assert.True(quake.ShowBubblesCount);
        Assert.False(bullet.ShowBubblesCount);
    }
}
