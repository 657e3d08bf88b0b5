/*
 * Plays scripted levels through LevelScene and checks the round cycle: the delay before round one,
 * the timing and placing of enemy batches, the scroll between rounds, the end conditions, pausing,
 * and the coins and luck collected on the way. Each test steps the headless engine until a log
 * line or condition appears, then compares game times, positions and log counts. The static Live,
 * Units and Levels shortcuts read the current controllers at each use, so a base needed after a
 * round change must be kept in a local first.
 */
using System.Numerics;
using PopTroop.Engine;
using static PopTroop.Game.Tests.LevelFlow.LevelScene;

namespace PopTroop.Game.Tests.LevelFlow;

public class RoundCycleTests
{
    [Fact]
    public void FirstLaunchAutoStartsAndOpensRoundOneAfterTheFirstRoundDelayWithoutScroll()
    {
        using var scene = new LevelScene(new LevelFixture());
        var opened = scene.RunUntilLogged("Next round: 1");
        Assert.Contains("Between rounds: 0 -> 1", scene.Log.Messages);
        // Taken while the round is open but not yet started, so any scroll during the delay would
        // show as a changed x.
        var rootX = Live.MovingRoot!.Transform.Position.X;

        var started = scene.RunUntilLogged("Round started: 1");

        // The two times are read at whole frames, so the one second delay is checked with a small
        // margin on both sides.
        Assert.InRange(started - opened, 0.99f, 1.05f);
        Assert.Equal(rootX, Live.MovingRoot!.Transform.Position.X);
        Assert.DoesNotContain("NextWave", scene.Sounds.Played);
        Assert.NotNull(Live.PlayerBase);
        Assert.Null(Live.EnemyBase);
        Assert.Equal(-4.5f, Live.PlayerBase!.Transform.Position.X, 3);
    }

    [Fact]
    public void BatchesLeaveAtTheirDelaysOnEveryPassAndSpreadOnePerBand()
    {
        var fixture = new LevelFixture { Waves = [LevelFixture.Wave(false, 2, (1f, 4), (2f, 4))] };
        using var scene = new LevelScene(fixture);
        var start = scene.RunUntilLogged("Round started: 1");
        // Two passes over batches of 4 and 4 give 2 x 8 = 16 units still to be released.
        Assert.Equal(16, Live.UnitsLeftInWave);

        var releases = new List<(float At, int Count)>();
        var seen = 0;
        // The condition also records: whenever it finds a changed unit count it notes the time
        // since the round start and the difference. This works because no unit is killed
        // meanwhile; a loss would add a negative entry.
        scene.RunUntil(() =>
        {
            var count = Units.Units.Count();
            if (count != seen) releases.Add((Time.GameTime - start, count - seen));
            seen = count;
            return Live.UnitsLeftInWave == 0;
        }, 600, "the whole wave is released");

        // Each delay counts from the batch before it, also across passes: 1, 1 + 2 = 3, 3 + 1 = 4,
        // 4 + 2 = 6.
        Assert.Equal(new[] { 1f, 3f, 4f, 6f }, releases.Select(r => MathF.Round(r.At, 1)));
        Assert.All(releases, r => Assert.Equal(4, r.Count));
        // the last batch: one unit in each of the bands [-2,-1], [-1,0], [0,1], [1,2]
        var ys = Units.Units.TakeLast(4).Select(u => u.Transform.Position.Y).ToList();
        for (var i = 0; i < 4; i++) Assert.InRange(ys[i], -2f + i, -1f + i);
        // 4.5 x 1.3 = 5.85, so enemies appear between 5.6 and 5.85, beyond the right view edge at
        // 4.5.
        Assert.All(Units.Units, u => Assert.InRange(u.Transform.Position.X, 4.5f * 1.3f - 0.25f, 4.5f * 1.3f));
    }

    [Fact]
    public void LaterRoundsScrollTheGroundAndStartWhenTheScrollEnds()
    {
        var fixture = new LevelFixture { Waves = [LevelFixture.Wave(false, (0.5f, 2)), LevelFixture.Wave(true, (0.5f, 1))] };
        using var scene = new LevelScene(fixture);
        scene.RunUntilLogged("Round started: 1");
        // Both enemies must be out before the kill, since KillEnemies reaches only units that are
        // already registered.
        scene.RunUntil(() => Units.Units.Count() == 2, 120, "the first batch is out");
        var firstBase = Live.PlayerBase!;
        KillEnemies();
        // No frame is stepped after the kill, so the round has to end within the call that kills
        // the last enemy.
        Assert.Contains("Round ended: 1", scene.Log.Messages);

        var opened = scene.RunUntilLogged("Next round: 2");
        Assert.Contains("Between rounds: 1 -> 2", scene.Log.Messages);
        Assert.Contains("NextWave", scene.Sounds.Played);
        var started = scene.RunUntilLogged("Round started: 2");

        // the scroll tween takes its first step in the frame that opens the round
        Assert.InRange(started - opened, 1.5f - 1f / 60f - 0.001f, 1.55f);
        // The root comes to rest at -4.5 x 1.5 = -6.75.
        Assert.Equal(-4.5f * 1.5f, Live.MovingRoot!.Transform.Position.X, 3);
        // the new bases arrived at the screen edges with the ground; the old player base is gone
        Assert.Equal(-4.5f, Live.PlayerBase!.Transform.Position.X, 2);
        Assert.Equal(4.5f - 0.01f, Live.EnemyBase!.Transform.Position.X, 2);
        // The old base gets one more frame, so a removal that completes only at the end of a frame
        // still passes.
        scene.Step();
        Assert.True(firstBase.IsDestroyed);
    }

    [Fact]
    public void ARoundEndsOnceWhicheverEndConditionComesFirst()
    {
        var fixture = new LevelFixture { Waves = [LevelFixture.Wave(true, (0.5f, 1)), LevelFixture.Wave(false, (0.5f, 1))] };
        using var scene = new LevelScene(fixture);
        scene.RunUntilLogged("Round started: 1");
        scene.RunUntil(() => Units.Units.Any(), 120, "the enemy is out");

        // the last enemy dies while the enemy base stands: the round goes on
        KillEnemies();
        scene.Step();
        Assert.Equal(0, scene.Count("Round ended: 1"));

        Live.EnemyBase!.GetComponent<Damageable>()!.Kill();
        Assert.Equal(1, scene.Count("Round ended: 1"));
        // Losing the player base is an end condition too, but this round is already over. The half
        // second that follows gives a late second ending time to show up in the log.
        Live.PlayerBase!.GetComponent<Damageable>()!.Kill();
        scene.StepSeconds(0.5f);
        Assert.Equal(1, scene.Count("Round ended: 1"));
        Assert.DoesNotContain("Level completed...", scene.Log.Messages);
        scene.RunUntilLogged("Next round: 2");
    }

    [Fact]
    public void PausingStopsTheRoundClockAndResumingGoesOnWithoutReloading()
    {
        using var scene = new LevelScene(new LevelFixture());
        var opened = scene.RunUntilLogged("Next round: 1");
        var level = Live;
        GameController.Instance!.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        // Two seconds is twice the start delay, so a clock that ignored the pause would have
        // started the round by now.
        scene.StepSeconds(2f);
        Assert.DoesNotContain("Round started: 1", scene.Log.Messages);
        GameController.Instance!.ResumeGame();
        Assert.Same(level, Live);
        Assert.Equal(1, scene.Count("load level"));
        var started = scene.RunUntilLogged("Round started: 1");
        // The difference is still about one second because game time stands still while the time
        // scale is 0.
        Assert.InRange(started - opened, 0.99f, 1.05f);
    }

    [Fact]
    public void CoinsAreSpentOnlyWhenHeldAndLuckOpensTheChoiceHalfASecondLater()
    {
        using var scene = new LevelScene(new LevelFixture());
        scene.RunUntilLogged("Round started: 1");
        var coins = new List<int>();
        Live.OnCoinsChanged += coins.Add;
        var player = PlayerController.Instance!;

        player.CollectCollectible(new Collectible { Type = Collectible.TYPE.COIN, Value = 5 });
        player.CollectCollectible(new Collectible { Type = Collectible.TYPE.GEM, Value = 3 });
        Assert.Equal(5, Levels.GetCoins());
        Assert.Equal(3, Live.GemsCollected);
        // Asking for 6 with 5 held must return false, take nothing and raise no event; the list
        // below therefore holds only 5 from the pickup and 5 - 4 = 1 from the valid spend.
        Assert.False(Live.ConsumeCoins(6));
        Assert.Equal(5, Levels.GetCoins());
        Levels.ConsumeCoins(4);
        Assert.Equal(new[] { 5, 1 }, coins);

        player.CollectCollectible(new Collectible { Type = Collectible.TYPE.LUCK });
        // The checks at 0.45 and 0.55 seconds bracket the half second delay from both sides.
        scene.StepSeconds(0.45f);
        Assert.Equal(0, UIController.Instance!.LuckItemsPopupRequests);
        scene.StepSeconds(0.1f);
        Assert.Equal(1, UIController.Instance!.LuckItemsPopupRequests);
    }
}
