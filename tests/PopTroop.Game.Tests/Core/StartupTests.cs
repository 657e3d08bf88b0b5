/*
 * Follows the launch from the start-up scene to the first game state, for new and returning
 * players, with and without analytics, and with a bad settings file. Files a case needs are
 * written by the prepare callback, before the game reads them. Tests that watch events stop at the
 * loaded main scene, subscribe there, and then let the start finish. The order they protect is
 * data first, then services, then the first state.
 */
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;
using GameStep = PopTroop.Game.GameController.GameState.GameStep;

namespace PopTroop.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void First_launch_creates_both_records_then_lands_in_the_first_level()
    {
        // Nothing is prepared, so no save files exist and both records have to be created with
        // default values.
        using var game = new GameSceneHost();
        var sliderValues = new List<float>();
        var bar = GameSceneHost.Find<StartupProgressBar>();
        game.Host.RunUntil(() =>
        {
            // The wait condition doubles as a sampler. It adds the bar's value only when it
            // differs from the last one, so however many frames a stage takes, it leaves one
            // entry.
            if (sliderValues.Count == 0 || sliderValues[^1] != bar.Value) sliderValues.Add(bar.Value);
            return SceneManager.GetSceneByName(GameBoot.StartupScene) is null;
        }, GameSceneHost.StartupFrameBudget, "start-up scene unloaded");

        var global = SaveFiles.GlobalPath(game.DataDir);
        var cards = SaveFiles.CardsPath(game.DataDir);
        // The order is part of the check: each record is created and saved before the next is
        // loaded, and both are done before the menu reset and the automatic start.
        string[] expected =
        [
            "Lantern Ready: True (AdsConsent), True (Analytics Consent)",
            "Trying to load GlobalData from " + global,
            "Created GlobalData with default values at " + global,
            "Saved GlobalData",
            "Trying to load CardsData from " + cards,
            "Created CardsData with default values at " + cards,
            "Saved CardsData",
            "Resetting game to main menu...",
            "Gameplay Started...",
        ];
        // the level flow's own lines (the level loaded, analytics) are checked by the level tests
        Assert.Equal(expected, game.Log.Messages.TakeWhile(m => m != "load level").Where(m => !m.StartsWith("Haptic", StringComparison.Ordinal)));
        Assert.Equal([0f, 0.2f, 0.35f, 0.75f, 0.9f], sliderValues);
        Assert.True(game.Game.IsPlaying());
        Assert.Equal(GameBoot.MainScene, SceneManager.ActiveScene?.Name);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Services_start_in_order_and_the_data_reaches_listeners_before_the_first_state()
    {
        using var game = new GameSceneHost().RunUntilMainSceneLoaded();
        var save = game.Save;
        var levels = GameSceneHost.Find<LevelController>();
        var ui = GameSceneHost.Find<UIController>();
        var events = new List<string>();
        // Evaluated when an event arrives, not when the listener is attached, so each entry shows
        // how far the services had come at that moment.
        string Started() => $"levels {levels.Initialized}, ui {ui.Initialized}, prepared {game.Game.ControllersPrepared}";
        save.OnGlobalDataChanged += _ => events.Add("GlobalData: " + Started());
        save.OnCardsDataChanged += _ => events.Add("CardsData: " + Started());
        game.Game.OnGameStateChanged += s => events.Add(s.Step + ": " + Started());
        // Guards the set-up: had the save controller already started, its data events would have
        // been missed by the listeners above.
        Assert.False(save.Initialized);

        game.RunUntilStarted();

        // Both records arrive while levels and UI are still uninitialised, so their listeners
        // cannot rely on either. Even the automatic Playing broadcast comes before
        // ControllersPrepared is set, which is true only once the start has finished.
        Assert.Equal(
        [
            "GlobalData: levels False, ui False, prepared False",
            "CardsData: levels False, ui False, prepared False",
            "MainMenu: levels True, ui True, prepared False",
            "Playing: levels True, ui True, prepared False",
        ], events);
        Assert.True(save.Initialized);
        Assert.True(game.Game.ControllersPrepared);
    }

    [Theory]
    [InlineData(0, new[] { GameStep.MainMenu, GameStep.Playing })]
    [InlineData(1, new[] { GameStep.MainMenu })]
    [InlineData(5, new[] { GameStep.MainMenu })]
    public void Only_a_player_who_has_finished_no_level_is_started_at_launch(int levelsFinished, GameStep[] broadcasts)
    {
        using var game = new GameSceneHost(prepare: dir => SaveFiles.WriteGlobal(dir, g => g.LevelsFinished = levelsFinished))
            .RunUntilMainSceneLoaded();
        var seen = new List<GameStep>();
        game.Game.OnGameStateChanged += s => seen.Add(s.Step);

        game.RunUntilStarted();

        Assert.Equal(broadcasts, seen);
        Assert.Equal(levelsFinished, GameSceneHost.Find<LevelController>().LevelsFinished);
        // Two broadcasts occur only in the case with 0 finished levels, so that is the one case
        // where the start line is expected.
        Assert.Equal(broadcasts.Length > 1, game.Log.Contains("Gameplay Started..."));
    }

    [Fact]
    public void Without_the_analytics_service_the_start_up_does_not_wait()
    {
        using var game = new GameSceneHost(prepare: dir => File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{"Analytics":false}"""));
        Assert.Null(SceneManager.FindObjectOfType<AnalyticsService>());

        // 0.15 s + 0.15 s of delays and the load itself
        game.Host.StepSeconds(0.4f);

        Assert.NotNull(SceneManager.GetSceneByName(GameBoot.MainScene));
        Assert.False(game.Log.Contains("Lantern Ready"));
    }

    [Fact]
    public void With_the_analytics_service_the_main_scene_loads_only_after_its_initialisation()
    {
        using var game = new GameSceneHost();
        // Set before the first step. After 1.5 s the 2 s delay is still running, so the main scene
        // must be missing; after 2.5 s in all it must be there.
        GameSceneHost.Find<AnalyticsService>()._initDelay = 2f;

        game.Host.StepSeconds(1.5f);
        Assert.Null(SceneManager.GetSceneByName(GameBoot.MainScene));

        game.Host.StepSeconds(1f);
        Assert.NotNull(SceneManager.GetSceneByName(GameBoot.MainScene));
        game.RunUntilStarted();
        // the service outlives the start-up scene for the level reports
        Assert.NotNull(AnalyticsService.Current);
        Assert.True(AnalyticsService.Current.IsInitialized);
    }

    [Fact]
    public void A_bad_installation_setting_stops_the_game_without_showing_the_key()
    {
        const string shortKey = "0123456789";
        // With two dollar signs the single braces are plain JSON and the doubled ones insert the
        // key. The file holds two mistakes, a key of 10 characters and an unknown Volume setting,
        // and both must be reported in the same run.
        using var game = new GameSceneHost(prepare: dir =>
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $$"""{"SaveKey":"{{shortKey}}","Volume":3}"""));

        Assert.False(game.Started);
        var errors = game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.Contains("SaveKey must be 32 characters long", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("$.Volume is not a setting", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains(shortKey, StringComparison.Ordinal));
        // A rejected setting leaves no scene behind, not even the start-up scene.
        Assert.Empty(SceneManager.LoadedScenes);
    }
}
