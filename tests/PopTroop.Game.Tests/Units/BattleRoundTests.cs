/*
 * Runs a complete one-round level in which units find, fight and kill each other by their own
 * behaviour. The fixture supplies the level, the enemy wave and the troop card; the test waits for
 * the round to start, places the troops and then steps until the game reports completion.
 * Afterwards the outcome, the base, the surviving troops and the save counters must all tell the
 * same story.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.LevelFlow;
using Xunit;
using static PopTroop.Game.Tests.LevelFlow.LevelScene;

namespace PopTroop.Game.Tests.UnitTests;

/// <summary>One-round levels fought for real: troops from their card meet an enemy wave, and nothing is killed by hand.</summary>
public sealed class BattleRoundTests
{
    /// <summary>
    /// The same enemy serves both cases. It falls to three hits of the strong troop (12 each
    /// against 30 health), while the weak troop of 8 health falls to two of its hits of 6.
    /// </summary>
    private static readonly LevelFixture.Fighter Goblin = new(Health: 30, Damage: 6f, MoveSpeed: 1.2f, AttackRange: 0.5f, DetectionRange: 5f, AttackPeriod: 0.5f);

    [Theory]
    [InlineData(120, 12f, 3, true)]
    [InlineData(8, 1f, 1, false)]
    public void The_stronger_side_wins_the_round(int troopHealth, float troopDamage, int count, bool playerWins)
    {
        var troop = new LevelFixture.Fighter(troopHealth, troopDamage, MoveSpeed: 1.2f, DetectionRange: 5f);
        var troops = $"{count} troops of {troopHealth} health and {troopDamage} damage";
        var fixture = new LevelFixture { Levels = 1, Waves = [LevelFixture.Wave(false, (0.5f, 3))], Troop = troop, Enemy = Goblin };
        using var scene = new LevelScene(fixture);
        GameController.GameState? ending = null;
        // Only a completed state is kept. Other steps leave the stored value alone, so the run
        // below stops at the real end.
        GameController.Instance!.OnGameStateChanged += s => ending = s.Step == GameController.GameState.GameStep.Completed ? s : ending;
        scene.RunUntilLogged("Round started: 1");

        var card = (UnitSO)GameBoot.Content!.Cards.GetCard(LevelFixture.TroopId)!;
        var farmers = new List<Damageable>();
        for (var i = 0; i < count; i++)
        {
            // as a bubble releases its troops: spawned at the player base, registered, then put to work
            var unit = Units.SpawnUnit(true, card, 1, Live.GetPlayerUnitRandomSpawnPosition(), 0f);
            Units.AttachUnit(unit);
            unit.StartUnit();
            farmers.Add(unit.GetComponent<Damageable>()!);
        }
        var playerBase = Live.PlayerBase!.GetComponent<Damageable>()!;
        var enemiesHit = 0;
        // Subscribed before the next frame is stepped, so enemies that spawn from here on are
        // watched. The player's own troops are left out.
        Units.OnUnitSpawned += u => { if (!u.RealPlayer) u.GetComponent<Damageable>()!.OnHealthChanged += (_, _) => enemiesHit++; };

        // The limit is 3600 frames, so a fight that stalls fails instead of hanging.
        var frames = scene.RunUntil(() => ending is not null, 60 * 60, $"the round with {troops} ends");

        Assert.True(scene.Log.Messages.Contains("Round ended: 1"), troops);
        Assert.Equal(playerWins, ending!.Value.IsWin);
        Assert.True(enemiesHit > 0, "the troops fought");
        // a real fight: the enemies walk in from the far edge before anything can end
        Assert.True(frames > 3 * 60, $"ended after {frames} frames");
        if (playerWins)
        {
            Assert.Equal(0, Live.UnitsLeftToKill);
            Assert.True(playerBase.IsAlive);
            Assert.Contains(farmers, f => f.IsAlive);
            Assert.Equal(1, Global.LevelsCompleted);
        }
        else
        {
            Assert.Equal(0, playerBase.Health);
            Assert.All(farmers, f => Assert.False(f.IsAlive));
            Assert.True(Live.UnitsLeftToKill > 0);
            // A lost level still counts as finished but not as completed.
            Assert.Equal((1, 0), (Global.LevelsFinished, Global.LevelsCompleted));
        }
    }
}
