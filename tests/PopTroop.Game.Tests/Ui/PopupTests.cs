/*
 * Plays the popups through a fully booted game: a level is started or the menu kept, an event or
 * tap opens a popup, and stepped time lets delays and fades run. Results are read from the live UI
 * objects, the game state, the log and the save data. Popups and the shared dimming behind them
 * are found in the scene even while inactive, since closing or fading switches objects off. Some
 * tests tap real widgets, which also proves that they are visible and reachable, and others call
 * the button handlers directly.
 */
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The popups of the level end and of a paused level, driven through the shipped screens.</summary>
public class PopupTests
{
    private static UIController Ui => UIController.Instance!;

    /// <summary>
    /// Inactive objects are included because the dimming deactivates itself once it has faded out.
    /// Single also fails the test if the scene holds none or more than one.
    /// </summary>
    private static PopupsBackground Background => SceneManager.FindObjectsOfType<PopupsBackground>(includeInactive: true).Single();

    private static T PopupOf<T>() where T : Popup => SceneManager.FindObjectsOfType<T>(includeInactive: true).Single();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_complete_popup_opens_after_the_win_or_loss_delay_and_only_a_win_plays_Win_at_once(bool won)
    {
        using var host = UiScene.BootInMainMenu();
        var audio = new RecordingAudioBackend();
        // The recorder goes in after the boot, so it holds only clips played from here on.
        Audio.Install(audio);
        UiScene.StartLevel(host);
        host.Game.OnLevelComplete(won, 1, 3);
        // Checked before any step, so the clip has to start inside OnLevelComplete and not
        // together with the delayed popup.
        Assert.Equal(won, audio.Played.Any(p => p.Clip == "Win"));
        var delay = won ? Ui._onWinDelay : Ui._onLooseDelay;
        // 0.9 of the delay must leave the popup closed, and the further 0.2 makes 1.1, just past
        // the moment it opens.
        host.Host.StepSeconds(delay * 0.9f);
        Assert.False(Ui.LevelCompletePopup!.Showing);
        host.Host.StepSeconds(delay * 0.2f);
        Assert.True(Ui.LevelCompletePopup.Showing);
        Assert.Equal(won, Ui.LevelCompletePopup._winPanel!.Showing);
        Assert.False(Ui.LevelCompletePopup._coinsPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_in_the_menu_the_level_complete_popup_is_closed_and_the_dimming_fades_out()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        host.Game.OnLevelComplete(false, 1, 0);
        host.Host.StepSeconds(Ui._onLooseDelay + 0.5f);
        Assert.True(Background.GameObject.ActiveSelf);

        host.Game.ToMainMenu();
        Assert.False(Ui.LevelCompletePopup!.Showing);
        // The popup closes at once but the dimming stays active while it fades, so the full fade
        // and a small margin have to pass first.
        host.Host.StepSeconds(PopupsBackground.FADE_DURATION + 0.05f);
        Assert.False(Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_win_without_gems_returns_to_the_menu_as_soon_as_continue_is_pressed()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        // The last argument is the gem reward. With 0 there is nothing to fly, so the menu is
        // expected straight after the press, without a step.
        host.Game.OnLevelComplete(true, 1, 0);
        host.Host.StepSeconds(Ui._onWinDelay + 0.1f);
        Ui.LevelCompletePopup!._winPanel!.OnContinueButtonPressed();
        Assert.True(Ui.MainMenuShown);
        Assert.False(Ui.LevelCompletePopup.Showing);
    }

    [Fact]
    public void Continue_flies_the_gem_reward_into_the_gem_counter_before_the_menu_returns()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        // the level credits its gems and saves before it reports its end
        host.Save.GetGlobalData().Money1 += 50;
        host.Save.SaveGlobalData();
        host.Game.OnLevelComplete(true, 1, 50);
        host.Host.StepSeconds(Ui._onWinDelay + 0.1f);
        host.AnswerMessages();
        var popup = Ui.LevelCompletePopup!;
        // Read after the reward was credited, so this total already contains the 50 gems.
        var total = host.Save.GetGlobalData().Money1;
        Assert.Equal(total.ToString(), popup._winPanel!._dooberTargetText!.Value);

        UiScene.Tap(host, popup._winPanel._continueButton!);
        var counter = popup._winPanel._dooberTargetText;
        Assert.True(popup._coinsPanel!.GameObject.ActiveSelf);
        // Continue sets the counter back by the reward, and the landing icons bring it up again.
        // The saved total itself does not move: only the display replays the gain.
        Assert.Equal((total - 50).ToString(), counter.Value);
        var flying = DooberController.Instance!._dooberHolder!.ChildCount;
        Assert.True(flying > 1, "the reward flies as a burst of icons");

        // every icon has landed, the counter shows the whole total, and the popup is still up to show it
        host.Host.RunUntil(() => counter.Value == total.ToString(), 300, "the counter reaches the total");
        Assert.True(popup.Showing);
        Assert.False(Ui.MainMenuShown);
        // The menu waits for this delay after the counter is complete, so that the player can read
        // the total.
        host.Host.StepSeconds(popup._winPanel._nextLevelDelay);
        Assert.True(Ui.MainMenuShown);
    }

    [Fact]
    public void One_tap_on_the_dimming_closes_every_closable_popup_over_it()
    {
        using var host = UiScene.BootInMainMenu();
        var settings = PopupOf<SettingsPopup>();
        var quit = PopupOf<QuitLevelPopup>();
        settings.Show(true);
        // Both popups are open together, so a tap that closed only the topmost one would fail
        // here.
        quit.Show(true);
        host.Host.StepSeconds(0.5f);
        // a corner of the screen, where neither popup lies
        host.Host.Tap(new System.Numerics.Vector2(4f, 4f));
        host.Host.Step(2);
        Assert.False(settings.Showing);
        Assert.False(quit.Showing);
        host.Host.StepSeconds(PopupsBackground.FADE_DURATION + 0.05f);
        Assert.False(Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void Held_Escape_closes_a_closable_popup_once_and_leaves_one_that_is_not_closable()
    {
        using var host = UiScene.BootInMainMenu();
        var settings = PopupOf<SettingsPopup>();
        settings.Show(true);
        host.Host.Step(2);
        host.Host.KeyDown(Key.Escape);
        // One frame is enough: the popup closes on the frame that sees the key go down.
        host.Host.Step(1);
        Assert.False(settings.Showing);
        // while the key stays down, a popup opened meanwhile stays open: the press was spent
        settings.Show(true);
        host.Host.Step(10);
        Assert.True(settings.Showing);
        // The key is released and the popup hidden, so that the second half starts with a fresh
        // press and no settings popup left open.
        host.Host.KeyUp(Key.Escape);
        settings.Hide(true);

        UiScene.StartLevel(host);
        host.Game.OnLevelComplete(true, 1, 0);
        host.Host.StepSeconds(Ui._onWinDelay + 0.1f);
        host.Host.KeyDown(Key.Escape);
        // Ten frames with the key held give the popup every chance to close, and it must still be
        // showing.
        host.Host.Step(10);
        Assert.True(Ui.LevelCompletePopup!.Showing);
    }

    [Fact]
    public void Escape_in_a_level_opens_the_settings_which_pause_it_and_Escape_again_closes_them()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var settings = Ui.SettingsPopup!;
        // PressKey is used here instead of KeyDown because a held key acts once. The second Escape
        // below has to count as a new press.
        host.Host.PressKey(Key.Escape);
        host.Host.Step(2);
        Assert.True(settings.Showing);
        Assert.False(host.Game.IsPlaying());
        Assert.True(settings._quitButton!.GameObject.ActiveSelf);
        // The container has one height for a level, where the quit button needs room, and another
        // for the menu.
        Assert.Equal(settings._inGameHeight, settings._container!.SizeDelta.Y);

        host.Host.PressKey(Key.Escape);
        host.Host.Step(2);
        Assert.False(settings.Showing);
        Assert.True(host.Game.IsPlaying());
    }

    [Fact]
    public void Settings_opened_from_the_menu_have_no_quit_button_and_closing_them_starts_nothing()
    {
        using var host = UiScene.BootInMainMenu();
        // The name alone may match buttons on hidden screens, so only the one active in the
        // hierarchy is taken.
        UiScene.Tap(host, SceneManager.FindObjectsOfType<Button>().Single(b => b.Name == "SettingsButton" && b.GameObject.ActiveInHierarchy));
        var settings = Ui.SettingsPopup!;
        Assert.True(settings.Showing);
        Assert.False(settings._quitButton!.GameObject.ActiveSelf);
        Assert.Equal(settings._inMenuHeight, settings._container!.SizeDelta.Y);
        Assert.Equal("v" + Application.Version, settings._versionText!.Value);

        UiScene.Tap(host, settings.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseButton"));
        Assert.False(settings.Showing);
        Assert.True(Ui.MainMenuShown);
        // Closing the settings must resume only what they paused. Opened from the menu they pause
        // nothing, so neither message may appear in the log.
        Assert.Empty(host.Lines("Game paused"));
        Assert.Empty(host.Lines("Gameplay Started"));
    }

    [Fact]
    public void The_switches_save_the_settings_and_switching_vibration_on_gives_one_strong_vibration()
    {
        using var host = UiScene.BootInMainMenu();
        var settings = Ui.SettingsPopup!;
        settings.Show(true);
        host.Host.Step(2);
        var data = host.Save.GetGlobalData();
        // All three switches have to start on, because each tap below is expected to turn its
        // switch off.
        Assert.True(settings._soundsToggle!.IsOn && settings._musicToggle!.IsOn && settings._vibrationToggle!.IsOn);

        UiScene.Tap(host, settings._soundsToggle);
        UiScene.Tap(host, settings._musicToggle);
        Assert.False(data.SoundEnabled);
        Assert.False(data.MusicEnabled);
        // The checks above read the object in memory. This one reads the file on disk, which
        // proves that the switch also saved.
        Assert.False(SaveFiles.ReadJson(SaveFiles.GlobalPath(host.DataDir)).GetProperty("MusicEnabled").GetBoolean());

        host.Host.StepSeconds(0.5f);
        // Counted as a difference, so strong vibrations logged earlier do not matter. Switching
        // off adds none and switching on adds exactly one.
        var strongBefore = UiScene.Count(host, "Haptic: HeavyImpact");
        UiScene.Tap(host, settings._vibrationToggle);
        Assert.False(data.VibrationEnabled);
        host.Host.StepSeconds(0.5f);
        UiScene.Tap(host, settings._vibrationToggle);
        Assert.True(data.VibrationEnabled);
        Assert.Equal(strongBefore + 1, UiScene.Count(host, "Haptic: HeavyImpact"));
    }

    [Fact]
    public void Restart_plays_the_same_level_again_and_quit_returns_to_the_menu_without_a_win()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var level = LevelController.Instance!.CurrentLevelSO;
        var completed = host.Save.GetGlobalData().LevelsCompleted;

        PopupOf<RestartLevelPopup>().Show(true);
        // Showing the popup is enough to pause the level, and its restart button has to set it
        // playing again.
        Assert.False(host.Game.IsPlaying());
        PopupOf<RestartLevelPopup>().OnRestartButtonClicked();
        Assert.True(host.Game.IsPlaying());
        Assert.Same(level, LevelController.Instance.CurrentLevelSO);

        UiScene.RunUntilRoundOne(host);
        var settings = Ui.SettingsPopup!;
        settings.Show(true);
        // Quit in the settings does not leave the level yet: it swaps the settings for a
        // confirmation popup, and the level stays paused until that is answered.
        settings.OnQuitButtonClicked();
        var quit = PopupOf<QuitLevelPopup>();
        Assert.True(quit.Showing);
        Assert.False(settings.Showing);
        Assert.False(host.Game.IsPlaying());
        quit.OnQuitButtonClicked();
        Assert.True(Ui.MainMenuShown);
        // Leaving early must not count as a completion, and the level that was abandoned remains
        // the current one.
        Assert.Equal(completed, host.Save.GetGlobalData().LevelsCompleted);
        Assert.Same(level, LevelController.Instance.CurrentLevelSO);
    }
}
