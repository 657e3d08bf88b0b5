/*
 * Drives the game controller through menu, play, pause and completion in a booted game scene, and
 * checks what listeners, log, save files and audio receive. Tests that need a known start boot a
 * returning player, because a new player would be put straight into a level. They usually
 * subscribe to the state event or clear the log after that setup, so that the assertions cover
 * just the calls under test. The state objects passed to listeners are copies, and the save after
 * a finished level runs after the broadcast.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;
using GameState = PopTroop.Game.GameController.GameState;
using GameStep = PopTroop.Game.GameController.GameState.GameStep;

namespace PopTroop.Game.Tests.Core;

public class GameFlowTests
{
    /// <summary>A returning player, so that the game waits in the main menu.</summary>
    private static GameSceneHost BootInMainMenu() =>
        new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();

    /// <summary>
    /// Expects the game to be in the main menu. Paused and Completed are reached by way of Playing,
    /// because PauseGame does nothing in the menu.
    /// </summary>
    private static void Reach(GameController game, GameStep step)
    {
        switch (step)
        {
            case GameStep.MainMenu: game.ToMainMenu(); break;
            case GameStep.Playing: game.StartGame(); break;
            case GameStep.Paused: game.StartGame(); game.PauseGame(); break;
            case GameStep.Completed: game.StartGame(); game.OnLevelComplete(true, 2, 7); break;
        }
    }

    /// <summary>
    /// The columns are the state to start from, the operation, and the step that should be
    /// broadcast. A null in the last column means the call must be ignored without a broadcast or a
    /// log line.
    /// </summary>
    public static TheoryData<GameStep, string, GameStep?> GuardedCases => new()
    {
        { GameStep.Playing, "pause", GameStep.Paused },
        { GameStep.MainMenu, "pause", null },
        { GameStep.Paused, "pause", null },
        { GameStep.Completed, "pause", null },
        { GameStep.Paused, "resume", GameStep.Playing },
        { GameStep.Playing, "resume", null },
        { GameStep.MainMenu, "resume", null },
        { GameStep.Completed, "resume", null },
    };

    [Theory]
    [MemberData(nameof(GuardedCases))]
    public void Pause_and_resume_act_only_from_their_own_state(GameStep from, string operation, GameStep? broadcast)
    {
        using var host = BootInMainMenu();
        var game = host.Game;
        Reach(game, from);
        var seen = new List<GameStep>();
        // Subscribing after Reach keeps the broadcasts of the setup out of the list; for Paused
        // that would otherwise add Playing and Paused.
        game.OnGameStateChanged += s => seen.Add(s.Step);
        host.Log.Clear();

        if (operation == "pause") game.PauseGame();
        else game.ResumeGame();

        Assert.Equal(broadcast is { } b ? [b] : [], seen);
        var expectedLog = broadcast switch
        {
            GameStep.Paused => new[] { "Game paused..." },
            GameStep.Playing => ["Game resumed..."],
            _ => [],
        };
        Assert.Equal(expectedLog, host.Log.Messages);
        // An ignored call leaves the step where it was, so the expected step falls back to the
        // starting one. Resuming while Playing gives null, then Playing, so the game still counts
        // as playing; pausing while Paused gives null, then Paused, so it does not.
        Assert.Equal((broadcast ?? from) == GameStep.Playing, game.IsPlaying());
    }

    [Fact]
    public void Every_listener_gets_its_own_copy_of_every_broadcast()
    {
        using var host = BootInMainMenu();
        var game = host.Game;
        var first = new List<GameState>();
        var second = new List<GameState>();
        // This listener stores the state and then overwrites it. It is subscribed before the
        // second one, so a shared object would reach the second listener as Completed with 999
        // gems.
        game.OnGameStateChanged += s =>
        {
            first.Add(s);
            s.Step = GameStep.Completed;
            s.CollectedGems = 999;
        };
        game.OnGameStateChanged += second.Add;

        game.StartGame();
        game.PauseGame();

        Assert.Equal([GameStep.Playing, GameStep.Paused], second.Select(s => s.Step));
        Assert.All(second, s => Assert.Equal(0, s.CollectedGems));
        // what the first listener was given is as broadcast: it changed only its own copy
        Assert.Equal([GameStep.Playing, GameStep.Paused], first.Select(s => s.Step));
        // the tampering listener changed neither the live state nor the guard
        Assert.False(game.IsPlaying());
        // Resume acts only from Paused, so its success shows that the controller's own step is
        // still Paused and not the Completed written by the listener.
        game.ResumeGame();
        Assert.True(game.IsPlaying());
    }

    [Fact]
    public void Level_completion_broadcasts_the_result_then_writes_what_listeners_changed()
    {
        using var host = BootInMainMenu();
        var game = host.Game;
        GameState? completed = null;
        game.OnGameStateChanged += s =>
        {
            // StartGame below also broadcasts to this listener. Without the filter the 25 would be
            // added on Playing as well, and the file would hold 50.
            if (s.Step != GameStep.Completed) return;
            completed = s;
            // The listener changes the records in memory and does not save them. They can be found
            // in the files below only because saving follows the broadcast.
            host.Save.GetGlobalData().Money1 += 25;
            host.Save.GetCardsData().AddCards(2000, 1);
        };
        game.StartGame();
        host.Log.Clear();

        game.OnLevelComplete(true, 3, 25);

        var result = Assert.NotNull(completed);
        Assert.True(result.IsWin);
        Assert.Equal(3, result.Wave);
        Assert.Equal(25, result.CollectedGems);
        // The exact order matters: the report comes before both saves, and GlobalData is written
        // before CardsData. Analytics lines are left out of the comparison.
        Assert.Equal(["Level completed...", "Level 0 report: won True, coins 0, troop damage none; enemy damage none", "Saved GlobalData", "Saved CardsData"], host.Log.Messages.Where(m => !m.StartsWith("Analytics ", StringComparison.Ordinal)));
        Assert.Equal(25, SaveFiles.ReadJson(SaveFiles.GlobalPath(host.DataDir)).GetProperty("Money1").GetInt32());
        Assert.Equal(1, SaveFiles.ReadJson(SaveFiles.CardsPath(host.DataDir)).GetProperty("cardsData").GetProperty("2000").GetProperty("Amount").GetInt32());
    }

    [Fact]
    public void Returning_to_the_menu_clears_the_result_but_keeps_the_round_reached()
    {
        using var host = BootInMainMenu();
        var game = host.Game;
        game.StartGame();
        game.OnLevelComplete(true, 4, 30);
        GameState? menu = null;
        // Subscribed after the completion, so the captured state comes from the return to the menu
        // and not from the finished level.
        game.OnGameStateChanged += s => menu = s;

        game.ToMainMenu();

        var broadcast = Assert.NotNull(menu);
        Assert.Equal(GameStep.MainMenu, broadcast.Step);
        Assert.False(broadcast.IsWin);
        Assert.Equal(0, broadcast.CollectedGems);
        Assert.Equal(4, broadcast.Wave);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_restart_broadcasts_the_menu_then_one_start(int levelsFinished)
    {
        using var host = new GameSceneHost(prepare: dir => SaveFiles.WriteGlobal(dir, g => g.LevelsFinished = levelsFinished)).RunUntilStarted();
        var game = host.Game;
        // With 0 finished levels the launch has already started the game; with 3 it waits in the
        // menu. Starting it here when needed lets both cases restart from Playing.
        if (!game.IsPlaying()) game.StartGame();
        var seen = new List<GameStep>();
        game.OnGameStateChanged += s => seen.Add(s.Step);
        host.Log.Clear();

        game.ToMainMenu();
        game.StartGame();

        Assert.Equal([GameStep.MainMenu, GameStep.Playing], seen);
        Assert.Single(host.Lines("Gameplay Started..."));
    }

    [Fact]
    public void Starting_a_game_plays_the_whoosh_and_a_light_haptic()
    {
        using var host = BootInMainMenu();
        // past the haptic gap of the menu's opening tab
        host.Host.StepSeconds(0.5f);
        var audio = new RecordingAudioBackend();
        // Installed after the boot, so the recorder holds no sounds from the start-up or the menu,
        // and the single Whoosh belongs to StartGame.
        Audio.Install(audio);
        host.Log.Clear();

        host.Game.StartGame();

        Assert.Equal([("Whoosh", 1f, 1f)], audio.Played);
        Assert.Equal(["Gameplay Started...", "Level 0 starts with cards 1:1 1000:1 1001:1 3000:1, deck none, cannon 3000", "Haptic: LightImpact"], host.Log.Messages.Where(m => m is not "load level" && !m.StartsWith("Analytics ", StringComparison.Ordinal)));
        Assert.True(GameSceneHost.Find<UIController>().HudShown);
    }

    [Fact]
    public void A_loaded_level_is_sent_into_its_first_round()
    {
        using var host = BootInMainMenu();
        host.Game.StartGame();

        // the first level of a world is announced once its loading screen has filled
        host.Host.RunUntil(() => GameSceneHost.Find<LevelController>().CurrentLevel?.Round == 1, 600, "round 1 opened");
    }
}
