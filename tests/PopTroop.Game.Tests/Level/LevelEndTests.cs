/*
 * Plays short scripted levels to their end and checks what the end changes: gems, reward cards,
 * counters, saved files and the level chosen next. Each test starts a LevelScene on the OneRound
 * content and sets up saved progress by writing the global counters directly and saving them.
 * Going to the main menu is the step after which the next level can be read, so tests pass through
 * it before they look or start again.
 */
using static PopTroop.Game.Tests.LevelFlow.LevelScene;

namespace PopTroop.Game.Tests.LevelFlow;

public class LevelEndTests
{
    /// <summary>
    /// Twenty levels make two groups of ten, with the loop starting at the second group. The single
    /// enemy after 0.2 s means that one kill wins the level.
    /// </summary>
    private static LevelFixture OneRound() => new() { Levels = 20, LoopFromLevel = 11, Waves = [LevelFixture.Wave(false, (0.2f, 1))] };

    [Fact]
    public void LossAndWinPayGemsCardsAndCountersThenPickTheNextLevel()
    {
        using var scene = new LevelScene(OneRound());
        var cards = SaveDataController.Instance!.GetCardsData();
        // The amounts are noted before play, since the assertions compare against what the save
        // already holds.
        var (a, b) = (cards.GetCardData(LevelFixture.RewardA).Amount, cards.GetCardData(LevelFixture.RewardB).Amount);
        scene.RunUntilLogged("Round started: 1");
        PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.GEM, Value = 3 });
        Live.PlayerBase!.GetComponent<Damageable>()!.Kill();

        // a first level lost with 3 gems pays the minimum of 10 and no cards; the same level comes again
        Assert.Equal(10, Global.Money1);
        // A loss counts as finished but not as completed; only a win raises LevelsCompleted.
        Assert.Equal((1, 0), (Global.LevelsFinished, Global.LevelsCompleted));
        Assert.Equal((a, b), (cards.GetCardData(LevelFixture.RewardA).Amount, cards.GetCardData(LevelFixture.RewardB).Amount));
        var completed = scene.Log.Messages.ToList().IndexOf("Level completed...");
        // Looking only from the "Level completed..." line on keeps saves made earlier in the level
        // from satisfying the check.
        Assert.True(completed >= 0 && scene.Log.Messages.Skip(completed).Contains("Saved GlobalData") && scene.Log.Messages.Skip(completed).Contains("Saved CardsData"));
        Assert.True(File.Exists(Path.Combine(scene.DataDir, "global_data.json")) && File.Exists(Path.Combine(scene.DataDir, "cards_data.json")));
        GameController.Instance!.ToMainMenu();
        Assert.Equal(LevelFixture.IdOf(1), Levels.CurrentLevelSO!.Id);

        // the third finished level, won with 3 gems, pays 3 and one of each reward card; the next level follows
        Global.LevelsFinished = 2;
        SaveDataController.Instance!.SaveGlobalData();
        scene.Log.Clear();
        GameController.Instance!.StartGame();
        scene.RunUntilLogged("Round started: 1");
        PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.GEM, Value = 3 });
        scene.RunUntil(() => Units.Units.Any(), 60, "the enemy is out");
        KillEnemies();
        // The 10 gems from the lost level plus the 3 collected in this one.
        Assert.Equal(13, Global.Money1);
        Assert.Equal((a + 1, b + 1), (cards.GetCardData(LevelFixture.RewardA).Amount, cards.GetCardData(LevelFixture.RewardB).Amount));
        Assert.Contains(LevelFixture.IdOf(1), Global.GetCompletedLevels());
        GameController.Instance!.ToMainMenu();
        Assert.Equal(LevelFixture.IdOf(2), Levels.CurrentLevelSO!.Id);
    }

    [Fact]
    public void GemsAndLevelCountersNearTheLargestNumberStayThereAfterAWin()
    {
        using var scene = new LevelScene(OneRound());
        // Each counter starts where a plain addition would wrap to a negative number: 50 gems on
        // top of the maximum minus 2, one more level on the maximum itself. LevelsCompleted has
        // room for exactly one and must reach the maximum.
        Global.LevelsFinished = int.MaxValue;
        Global.LevelsCompleted = int.MaxValue - 1;
        Global.Money1 = int.MaxValue - 2;
        SaveDataController.Instance!.SaveGlobalData();
        GameController.Instance!.ToMainMenu();
        GameController.Instance!.StartGame();
        scene.RunUntilLogged("Round started: 1");
        PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.GEM, Value = 50 });
        scene.RunUntil(() => Units.Units.Any(), 60, "the enemy is out");
        KillEnemies();

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (Global.Money1, Global.LevelsFinished, Global.LevelsCompleted));
    }

    /// <summary>
    /// Levels 11 to 20 form a tail of ten, so from 20 wins on the level is 11 + (won - 20) % 10: 29
    /// wins give 20, and 30 wins wrap back to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(19, 20, false)]
    [InlineData(20, 11, true)]
    [InlineData(21, 12, true)]
    [InlineData(29, 20, true)]
    [InlineData(30, 11, true)]
    public void WonLevelsSelectTheNextLevelAndLoopOverTheTail(int won, int levelNumber, bool looping)
    {
        using var scene = new LevelScene(OneRound());
        // Held at 5 in every row, so the changing level can come only from the number of won
        // levels.
        Global.LevelsFinished = 5;
        Global.LevelsCompleted = won;
        SaveDataController.Instance!.SaveGlobalData();
        GameController.Instance!.ToMainMenu();
        Assert.Equal((levelNumber, looping), (Levels.CurrentLevelTotalIndex + 1, Levels.HasLoopLevels));
    }

    [Fact]
    public void StartingAgainALevelLeftWithoutAnEndReportsARestart()
    {
        using var scene = new LevelScene(OneRound());
        scene.RunUntilLogged("Round started: 1");
        Assert.Contains("Analytics game_started: level " + LevelFixture.IdOf(1), scene.Log.Messages);
        // Leaving by the menu neither wins nor loses the level, so the next start of the same
        // level is reported as a restart.
        GameController.Instance!.ToMainMenu();
        GameController.Instance!.StartGame();
        Assert.Contains("Analytics custom: Restart:" + LevelFixture.IdOf(1), scene.Log.Messages);
        // The index counts from 0 across all groups while the prefix counts from 1: index 2 is the
        // third level of group 1, index 10 the first of group 2, and index 20 lies past the last
        // level.
        Assert.Equal("1.3", Levels.GetLevelPrefix(2));
        Assert.Equal("2.1", Levels.GetLevelPrefix(10));
        Assert.Equal("?", Levels.GetLevelPrefix(20));
    }
}
