/*
 * Buys hand-made luck items in a running level and checks the coins paid, the level reached and
 * the effect on cannon, bubbles or troops. Every test but the pure rounding theory boots the game
 * through InLevelWithCoins, which leaves it in round one with a known purse, and then calls
 * ApplyLuckItem directly, without the popup. Effects are read back from the controllers and the
 * live level objects, so values from before a purchase must be captured first. The last tests
 * cover the reset at the end of a level and the conditions under which an item is offered.
 */
using PopTroop.Game.Content;
using static PopTroop.Game.Tests.Luck.LuckItems;

namespace PopTroop.Game.Tests.Luck;

/// <summary>Buying luck items in a level of the shipped game: price, level, effect and what the end of the level forgets.</summary>
public class LuckItemsControllerTests
{
    private static LuckItemsController Luck => LuckItemsController.Instance!;

    private static LevelController Levels => LevelController.Instance!;

    [Fact]
    public void A_looping_fire_rate_item_is_priced_and_applied_at_its_last_level_again_and_replaces_the_earlier_rate()
    {
        using var host = InLevelWithCoins(100);
        var item = Item([10, 20], [1.5f, 2f], maxLevel: 2, loop: true, name: "Rapid");
        item.CannonSubtype = LuckItemSO.CANNON_BONUS_SUBTYPE.FIRERATE;
        var cannon = PlayerController.Instance!.Cannon!;
        var baseInterval = cannon.ShootInterval;

        var seen = new List<(int Coins, int Level, float Rate)>();
        for (var i = 0; i < 3; i++)
        {
            Luck.ApplyLuckItem(item);
            seen.Add((Levels.GetCoins(), Luck.GetItemLevel(item), cannon.FireRateBonus));
        }

        // The third purchase finds the item at its last level and repeats it: 100 - 10 = 90, 90 -
        // 20 = 70, 70 - 20 = 50. The rate stays 2; stacking would give 1.5 x 2 = 3 after the
        // second purchase.
        Assert.Equal([(90, 1, 1.5f), (70, 2, 2f), (50, 2, 2f)], seen);
        // Measured against the interval from before any purchase, which shows that only the latest
        // rate counts.
        Assert.Equal(baseInterval / 2f, cannon.ShootInterval, 4);
        Assert.Equal(["Analytics powerup_used: Rapid, level 1", "Analytics powerup_used: Rapid, level 2", "Analytics powerup_used: Rapid, level 2"],
            host.Lines("Analytics powerup_used"));
    }

    /// <summary>
    /// Worked cases: 0.3 x 5 = 1.5 gives 2, 0.5 x 5 = 2.5 gives 2 and 0.5 x 7 = 3.5 gives 4, as
    /// halves go to the even number. 0.3 x 1 rounds to 0 and a share of 0 is 0, and both are lifted
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5, 2)]
    [InlineData(0.3f, 1, 1)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(0f, 9, 1)]
    public void Damage_to_every_bubble_is_its_share_of_the_start_health_rounded_half_to_even_and_at_least_one(float share, int startHealth, int damage) =>
        Assert.Equal(damage, LuckItemsController.DamageAllAmount(share, startHealth));

    [Fact]
    public void Bubble_damage_waits_a_moment_then_hits_each_visible_bubble_once_even_when_more_are_asked_for()
    {
        using var host = InLevelWithCoins(50);
        var item = Item([10], [2f], type: LuckItemSO.TYPE.BUBBLES);
        item.BubbleSubtype = LuckItemSO.BUBBLE_BONUS_SUBTYPE.DAMAGE;
        // Far more than the field shows, so a loop that reused bubbles to reach the count would
        // hit some of them twice.
        item.BubblesCount = [1000];
        // Only bubbles with more than 2 health are followed, so that a hit of 2 leaves them alive
        // and the difference exact.
        var visible = Levels.GetVisibleBubbles().Where(b => b.CurrentHealth > 2).ToList();
        Assert.NotEmpty(visible);
        var before = visible.ToDictionary(b => b, b => b.CurrentHealth);
        var hidden = Levels.GetBubbles().Except(Levels.GetVisibleBubbles()).ToDictionary(b => b, b => b.CurrentHealth);

        Luck.ApplyLuckItem(item);
        // Nothing may change by 0.1 seconds and everything must have by 0.2, so the delay lies
        // between the two.
        host.Host.StepSeconds(0.1f);
        Assert.All(visible, b => Assert.Equal(before[b], b.CurrentHealth));
        host.Host.StepSeconds(0.1f);
        Assert.All(visible, b => Assert.Equal(before[b] - 2, b.CurrentHealth));
        Assert.All(hidden, p => Assert.Equal(p.Value, p.Key.CurrentHealth));
    }

    [Fact]
    public void A_troop_bonus_bought_mid_round_reaches_a_troop_still_inside_its_bubble_and_raises_its_health()
    {
        using var host = InLevelWithCoins(50);
        var waiting = Levels.GetBubbles().Where(b => b.Type == Bubble.TYPE.UNITS).SelectMany(b => b.Units).FirstOrDefault(u => u.RealPlayer);
        Assert.NotNull(waiting);
        var health = waiting.GetComponent<Damageable>()!;
        var maxBefore = health.MaxHealth;
        // Null when the troop has no Movable; the comparison at the end then sets null against
        // null and still passes.
        var speedBefore = waiting.GetComponent<Movable>()?.Speed;
        var item = Item([10], [2f], type: LuckItemSO.TYPE.UNITS);
        item.UnitSubtype = LuckItemSO.UNIT_BONUS_SUBTYPE.INCREASE_STAT;
        item.UnitStat = LuckItemSO.UNIT_STAT.HEALTH;

        Luck.ApplyLuckItem(item);

        Assert.Equal(2f, Luck.UnitsHealthBonus);
        // The last argument is a tolerance of one health point, which leaves room for rounding.
        Assert.Equal(2 * maxBefore, health.MaxHealth, 1f);
        // the health bonus goes to health, not to another stat
        Assert.Equal(speedBefore, waiting.GetComponent<Movable>()?.Speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_level_forgets_every_item_and_bonus(bool won)
    {
        using var host = InLevelWithCoins(200);
        LuckItemSO[] bought =
        [
            Item([10], [0.5f], setup: i => (i.CannonSubtype, i.BulletSubtype) = (LuckItemSO.CANNON_BONUS_SUBTYPE.BULLET, LuckItemSO.BULLET_SUBTYPE.SPLITTING)),
            Item([10], [0.4f], type: LuckItemSO.TYPE.BUBBLES, setup: i => i.BubbleSubtype = LuckItemSO.BUBBLE_BONUS_SUBTYPE.COLLECTIBLE_BOOST),
            Item([10], [1.3f], type: LuckItemSO.TYPE.UNITS, setup: i => i.UnitStat = LuckItemSO.UNIT_STAT.SPEED),
            Item([10], [1.6f], type: LuckItemSO.TYPE.POWERUPS, setup: i => i.PowerupStat = LuckItemSO.POWERUP_STAT.DAMAGE),
            // a quake still waiting when the level ends never happens
            Item([10], [0.5f], type: LuckItemSO.TYPE.BUBBLES, setup: i => (i.BubbleSubtype, i.BubblesCount) = (LuckItemSO.BUBBLE_BONUS_SUBTYPE.DAMAGE, [-1])),
        ];
        foreach (var item in bought) Luck.ApplyLuckItem(item);
        // Taken after the purchases but before any time passes, so the delayed bubble damage is
        // not yet in these numbers.
        var healthBefore = Levels.GetVisibleBubbles().ToDictionary(b => b, b => b.CurrentHealth);
        Assert.Equal((0.5f, 0.4f, 1.3f, 1.6f), (Luck.SplittingBulletBonus, Luck.CoinsBonus, Luck.UnitsSpeedBonus, Luck.PowerupDamageBonus));

        host.Game.OnLevelComplete(won, 1, 0);
        // 0.3 seconds is longer than the 0.2 within which bubble damage lands in a running level,
        // so a quake that was not cancelled would show up below.
        host.Host.StepSeconds(0.3f);

        Assert.All(bought, item => Assert.Equal(0, Luck.GetItemLevel(item)));
        Assert.Equal(0, Luck.Coins);
        // The idle values differ, 0 for the first two and 1 for the others, so a reset that wrote
        // the same number to all four would fail.
        Assert.Equal((0f, 0f, 1f, 1f), (Luck.SplittingBulletBonus, Luck.CoinsBonus, Luck.UnitsSpeedBonus, Luck.PowerupDamageBonus));
        Assert.All(healthBefore, p => Assert.Equal(p.Value, p.Key.CurrentHealth));
    }

    [Fact]
    public void The_offer_reads_the_situation_from_the_save_and_the_level_laser_cannon_empty_deck_and_full_base()
    {
        using var host = InLevelWithCoins(500);
        // This card data is edited in place, here and again further down, and the offer has to
        // follow each edit without a reload.
        var cards = host.Save.GetCardsData();
        cards.Cannon = 3004;
        var items = new List<LuckItemSO>();
        foreach (var (bullet, name) in new[] { (LuckItemSO.BULLET_SUBTYPE.SPLITTING, "Split"), (LuckItemSO.BULLET_SUBTYPE.DOUBLE_DAMAGE, "Fever") })
            items.Add(Item([10], name: name, setup: i => (i.CannonSubtype, i.BulletSubtype) = (LuckItemSO.CANNON_BONUS_SUBTYPE.BULLET, bullet)));
        items.Add(Item([10], type: LuckItemSO.TYPE.POWERUPS, name: "Boom"));
        items.Add(Item([10], type: LuckItemSO.TYPE.UNITS, name: "Repair", setup: i => i.UnitSubtype = LuckItemSO.UNIT_BONUS_SUBTYPE.REFILL_BASE_STAT));
        // Offers each item on its own, so the result tells whether it is eligible and not which
        // three a longer list would yield. The check runs anew at each call, against the save and
        // level as they are then.
        string[] Offered() => [.. items.Where(item =>
        {
            List<LuckItemSO> offer = [];
            Luck.Get3LuckItems([item], offer);
            return offer.Count == 1;
        }).Select(item => item.Name)];

        // a laser cannon, no power-up in the deck and a base at full health leave only the fever
        Assert.Equal(["Fever"], Offered());

        cards.Cannon = CardsData.DefaultCannon;
        cards.GetCardData(CardsCollectionSO.ID_MISSILE);
        cards.AddCardToDeck(CardsCollectionSO.ID_MISSILE);
        // A single point of damage is enough to make the repair item eligible.
        Levels.GetEnemyBase(false)!.GetComponent<Damageable>()!.TakeDamage(1);
        Assert.Equal(["Split", "Fever", "Boom", "Repair"], Offered());
    }
}
