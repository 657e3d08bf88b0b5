using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The way from one level to the next through the screens: the level-complete popup and the main menu's Play.</summary>
public class LevelEndScreensTests
{
    /// <summary>A returning player who has completed no level yet, so the game waits in the main menu on level 1.1.</summary>
    private static GameSceneHost BootInMainMenu() =>
        new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();

    private static void Tap(GameSceneHost host, Button button)
    {
        Assert.True(button.IsInteractable(), button.Name + " is not interactable");
        Assert.True(RectTransformUtility.TryGetScreenRect(button.RectTransform, out var rect), button.Name + " is not on screen");
        host.Host.Tap(rect.Center);
        host.Host.Step(2);
    }

    private static Button ButtonNamed(string name) =>
        SceneManager.FindObjectsOfType<Button>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    private static string LevelName(int index) =>
        LevelController.Instance!.LevelsGroups.SelectMany(g => g.Levels).ElementAt(index).LevelName;

    /// <summary>The name on the level map's card the map rests on.</summary>
    private static string SelectedLevelName(PlayPage page) => page.LevelsMenu!.LevelViews[page.LevelsMenu.CurrentLevelIndex].LevelName;

    [Fact]
    public void Play_starts_the_next_level_and_a_win_leads_through_the_popup_back_to_a_menu_on_the_level_after()
    {
        using var host = BootInMainMenu();
        var ui = UIController.Instance!;
        var page = ui.MainMenu!.GetComponentInChildren<PlayPage>()!;
        Assert.True(ui.MainMenuShown);
        Assert.Equal("1.1 - " + LevelName(0), SelectedLevelName(page));

        Tap(host, ButtonNamed("PlayButton"));
        Assert.True(host.Game.IsPlaying());
        Assert.False(ui.MainMenuShown);
        var level = LevelController.Instance!.CurrentLevelSO!;
        Assert.Equal(LevelName(0), level.LevelName);

        host.Host.Step(30);
        host.Game.OnLevelComplete(true, level.Waves, 12);
        var popup = ui.LevelCompletePopup!;
        host.Host.StepSeconds(ui._onWinDelay * 0.9f);
        Assert.False(popup.Showing);
        host.Host.StepSeconds(ui._onWinDelay * 0.2f);
        Assert.True(popup.Showing);
        Assert.True(popup._winPanel!.Showing);
        Assert.False(popup._losePanel!.Showing);
        var win = popup._winPanel;
        Assert.Equal("1.1 - " + LevelName(0), win._levelText!.Value);
        Assert.Equal($"Waves\n{level.Waves} / {level.Waves}", win._wavesText!.Value);
        Assert.Equal(level.Waves, win._wavesSlider!.Value);
        Assert.Equal(level.Waves, win._wavesSlider.MaxValue);
        Assert.Equal("12", win._gemsText!.Value);

        // the continue button pops in after its delay, then pulses above its rest scale
        Assert.Equal(0f, win._continueButton!.Transform.LocalScale.X);
        // the first level's closing message comes over the popup and takes the taps until it is answered
        host.AnswerMessages();
        host.Host.StepSeconds(win._continueButtonDelay + win._continueButtonAppearDuration + win._continueButtonDuration * 0.5f);
        Assert.True(win._continueButton.Transform.LocalScale.X > 1f);

        Tap(host, ButtonNamed("ContinueButton"));
        Assert.False(win.Showing);
        Assert.True(popup.Showing);
        Assert.False(ui.MainMenuShown);
        host.Host.StepSeconds(win._nextLevelDelay + 0.1f);
        Assert.True(ui.MainMenuShown);
        Assert.False(popup.Showing);
        Assert.Equal("1.2 - " + LevelName(1), SelectedLevelName(page));

        Tap(host, ButtonNamed("PlayButton"));
        Assert.Equal(LevelName(1), LevelController.Instance!.CurrentLevelSO!.LevelName);
    }

    [Fact]
    public void A_loss_shows_the_lose_panel_with_the_rounds_survived_and_plays_the_lose_sound()
    {
        using var host = BootInMainMenu();
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        var ui = UIController.Instance!;
        host.Game.StartGame();
        var level = LevelController.Instance!.CurrentLevelSO!;
        host.Host.Step(30);
        host.Game.OnLevelComplete(false, 1, 10);
        host.Host.StepSeconds(ui._onLooseDelay + 0.1f);

        var popup = ui.LevelCompletePopup!;
        Assert.True(popup._losePanel!.Showing);
        Assert.False(popup._winPanel!.Showing);
        var lose = popup._losePanel;
        Assert.Equal("1.1 - " + LevelName(0), lose._levelText!.Value);
        Assert.Equal($"Waves\n0 / {level.Waves}", lose._wavesText!.Value);
        Assert.Equal(0f, lose._wavesSlider!.Value);
        Assert.Equal("10", lose._gemsText!.Value);
        var played = audio.Played.Select(p => p.Clip).ToList();
        Assert.Contains("Lose", played);
        Assert.DoesNotContain("Win", played);

        // back in the menu the popup closes, and the level lost is the one offered again
        host.Game.ToMainMenu();
        Assert.False(popup.Showing);
        Assert.Equal("1.1 - " + LevelName(0), SelectedLevelName(ui.MainMenu!.GetComponentInChildren<PlayPage>()!));
    }
}
