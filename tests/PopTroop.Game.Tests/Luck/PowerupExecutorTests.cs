/*
 * Fires power-ups through PowerupExecutorController in a running level and judges them by the
 * projectile thrown: where it will land and how much damage it carries. Fire is the common path,
 * from the call at BubbleSpot to the end of the cast. The helpers read the controllers' Instance
 * properties, so a test must hold a host from InLevelWithCoins before using them. KillEnemies
 * clears the field where a walking target would disturb the result.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;
using static PopTroop.Game.Tests.Luck.LuckItems;

namespace PopTroop.Game.Tests.Luck;

/// <summary>Power-ups fired from popped bubbles in a level of the shipped game, with the shipped power-up cards.</summary>
public class PowerupExecutorTests
{
    private static PowerupExecutorController Executor => PowerupExecutorController.Instance!;

    private static PowerupSO Card(int id) => (PowerupSO)PlayerController.Instance!.GetCard(id)!;

    private static Vector3 BubbleSpot => new(0f, 4f, 0f);

    /// <summary>Fires the power-up and returns the projectile it throws once the cast is over.</summary>
    private static Projectile Fire(GameSceneHost host, PowerupSO powerup)
    {
        // Projectiles from earlier shots may still be in flight, as when one test fires three
        // times, so only one that was not there before counts.
        var before = SceneManager.FindObjectsOfType<Projectile>().ToHashSet();
        Executor.ExecutePowerup(powerup, BubbleSpot);
        // The extra 0.05 seconds carries the game just past the end of the cast, when the
        // projectile must exist.
        host.Host.StepSeconds(powerup.Damager!.AttackCastDuration + 0.05f);
        return Assert.Single(SceneManager.FindObjectsOfType<Projectile>(), p => !before.Contains(p));
    }

    private static void KillEnemies(GameSceneHost host)
    {
        // ToList takes a snapshot, so a kill that changes Units cannot break the loop. The player
        // and the bases are spared.
        foreach (var unit in UnitsController.Instance!.Units.Where(u => !u.RealPlayer && u is not Base).ToList()) unit.GetComponent<Damageable>()!.Kill();
        host.Host.Step(2);
    }

    [Fact]
    public void With_no_enemy_in_range_a_power_up_still_fires_at_a_random_spot_that_the_level_chooses()
    {
        using var host = InLevelWithCoins(0);
        KillEnemies(host);
        // The same seed is set twice: the first draw predicts the spot, the second lets the
        // power-up repeat it. Another GameRandom draw before the spot is chosen would break the
        // match.
        GameRandom.InitState(5);
        var expected = LevelController.Instance!.GetRandomPowerupPosition();
        GameRandom.InitState(5);

        var missile = Fire(host, Card(CardsCollectionSO.ID_MISSILE));

        Assert.Equal(expected.X, missile.LandingPoint.X, 2);
        Assert.Equal(expected.Y, missile.LandingPoint.Y, 2);
        // Rules out a shot that simply lands at the height of the bubble.
        Assert.NotEqual(BubbleSpot.Y, missile.LandingPoint.Y, 1);
    }

    [Fact]
    public void An_enemy_in_range_is_the_target_and_the_attack_leaves_from_the_bubble()
    {
        using var host = InLevelWithCoins(0);
        // An enemy still partly outside the level does not count, and the same condition picks the
        // enemy below, so the wait and the pick agree.
        host.Host.RunUntil(() => UnitsController.Instance!.Units.Any(u => !u.RealPlayer && u is not Base && !LevelController.Instance!.IsUnitPartiallyOutside(u.Transform.Position)),
            1800, "an enemy walks in");
        var enemy = UnitsController.Instance!.Units.First(u => !u.RealPlayer && u is not Base && !LevelController.Instance!.IsUnitPartiallyOutside(u.Transform.Position));

        var missile = Fire(host, Card(CardsCollectionSO.ID_MISSILE));

        Assert.Equal(BubbleSpot, Executor.Transform.Position);
        // The tolerance of 0.3 leaves room for the enemy to move during the cast.
        Assert.Equal(enemy.Transform.Position.X, missile.LandingPoint.X, 0.3f);
        Assert.Equal(enemy.Transform.Position.Y, missile.LandingPoint.Y, 0.3f);
    }

    [Fact]
    public void A_power_up_damage_item_and_a_higher_card_level_make_later_power_ups_hit_harder()
    {
        using var host = InLevelWithCoins(50);
        KillEnemies(host);
        var grenade = Card(CardsCollectionSO.ID_GRENADE);
        // Setting Level on the saved card record is enough for the next shot to use it; no
        // purchase is made.
        var cardData = SaveDataController.Instance!.GetCardsData().GetCardData(grenade.Id);
        cardData.Level = 1;
        var plain = Fire(host, grenade).GetDamage();

        // The item's amount of 1.5 multiplies power-up damage and stays in force, so it also
        // applies to the shot at card level 6.
        LuckItemsController.Instance!.ApplyLuckItem(Item([10], [1.5f], type: LuckItemSO.TYPE.POWERUPS, setup: i => i.PowerupStat = LuckItemSO.POWERUP_STAT.DAMAGE));
        var boosted = Fire(host, grenade).GetDamage();
        cardData.Level = 6;
        var upgraded = Fire(host, grenade).GetDamage();

        // The expected damage is rounded once, after the multiplication; rounding the base damage
        // first could give another number.
        Assert.Equal(CombatMath.Round(grenade.Damager!.Damage(grenade.LevelPercentage(1)) * 1.5f), boosted);
        Assert.True(boosted > plain, $"{boosted} after the item, {plain} before");
        Assert.Equal(CombatMath.Round(grenade.Damager.Damage(grenade.LevelPercentage(6)) * 1.5f), upgraded);
        Assert.True(upgraded > boosted);
    }
}
