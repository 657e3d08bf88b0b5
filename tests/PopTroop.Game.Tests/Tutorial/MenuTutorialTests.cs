/*
 * Walks the menu tutorial through its steps on the real menu and checks that each press on the
 * highlighted target moves it to the next one. A player's progress is written before the game
 * starts, because that decides whether the tutorial runs and at which step it begins. Presses come
 * from taps at the current target, from the Enter key or from a gamepad button, and a few frames
 * are stepped after each so the tutorial can react.
 */
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Tutorial;

/// <summary>The menu tutorial's steps, driven by taps on the shipped menu.</summary>
public class MenuTutorialTests
{
    /// <summary>
    /// One case expects the tutorial to be switched off, so inactive objects have to be found as
    /// well.
    /// </summary>
    private static MenuTutorial Tutorial => SceneManager.FindObjectsOfType<MenuTutorial>(includeInactive: true).Single();

    /// <summary>
    /// Reads the target afresh on each call, so repeated calls follow the tutorial from step to
    /// step. It fails when the target has no rectangle on screen.
    /// </summary>
    private static void TapTarget(GameSceneHost host)
    {
        Assert.True(RectTransformUtility.TryGetScreenRect(Tutorial.CurrentTarget!, out var rect));
        host.Host.Tap(rect.Center);
        host.Host.Step(2);
    }

    [Fact]
    public void After_the_first_finished_level_it_leads_from_the_cannon_tab_through_an_upgrade_and_a_power_up_to_Play()
    {
        // the first level's reward: the missile card, not yet in the deck
        var cardsWithMissile = SaveFiles.DefaultCardsJson.Replace("\"3000\":", "\"2000\":{\"Level\":1,\"Amount\":1,\"IsNew\":true},\"3000\":");
        // Progress and cards must be on disk before the game boots, hence the prepare step; the
        // card file is encrypted as the game expects it.
        using var host = new GameSceneHost(prepare: dir =>
        {
            SaveFiles.WriteGlobal(dir, g =>
            {
                g.LevelsFinished = g.LevelsCompleted = 1;
                // Gives the player a balance for the cannon upgrade that the second tap makes.
                g.Money1 = 200;
            });
            File.WriteAllText(SaveFiles.CardsPath(dir), Encryptor.AESEncryption(cardsWithMissile));
        }).RunUntilStarted();
        var tutorial = Tutorial;
        Assert.True(tutorial.GameObject.ActiveSelf);
        Assert.Equal(MenuTutorial.STEP.CANNON_TAB_CLICK, tutorial.Step);
        Assert.NotNull(tutorial.Hand);
        var tabs = SceneManager.FindObjectOfType<TabGroup>()!;
        // Remembered to show that the stray tap below changes neither the step nor the selected
        // tab.
        var before = tabs.SelectedTab;

        // a tap beside the tab is swallowed
        host.Host.Tap(new System.Numerics.Vector2(540f, 1200f));
        host.Host.Step(2);
        Assert.Equal(MenuTutorial.STEP.CANNON_TAB_CLICK, tutorial.Step);
        Assert.Same(before, tabs.SelectedTab);

        TapTarget(host);
        Assert.Same(tutorial._cannonsTabBtn, tabs.SelectedTab);
        Assert.Equal(MenuTutorial.STEP.SINGLE_CANNON_UPGRADE_CLICK, tutorial.Step);
        // Fetched once and read again after later taps, so the checks rely on this being the live
        // record and not a snapshot.
        var cards = host.Save.GetCardsData();
        TapTarget(host);
        Assert.Equal(2, cards.GetCardData(MenuTutorial.FIRST_CANNON_ID).Level);
        Assert.Equal(MenuTutorial.STEP.ITEM_TAB_CLICK, tutorial.Step);
        TapTarget(host);
        Assert.Equal(MenuTutorial.STEP.MISSILE_CARD_CLICK, tutorial.Step);
        TapTarget(host);
        // The deck was saved empty, so its single entry comes from tapping the missile card.
        Assert.Single(cards.GetDeck());
        Assert.Equal(MenuTutorial.STEP.PLAY_TAB_CLICK, tutorial.Step);
        TapTarget(host);
        Assert.Equal(MenuTutorial.STEP.PLAY_BUTTON_CLICK, tutorial.Step);
        TapTarget(host);
        Assert.Equal(MenuTutorial.STEP.FINISHED, tutorial.Step);
        Assert.False(tutorial.GameObject.ActiveSelf);
        // The last tap does double duty: it ends the tutorial and also really starts a level.
        Assert.True(host.Game.IsPlaying());
    }

    [Fact]
    public void Without_a_pointer_Enter_or_the_gamepads_A_presses_what_the_hand_points_at()
    {
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsFinished = g.LevelsCompleted = 1);
        var tutorial = Tutorial;
        Assert.Equal(MenuTutorial.STEP.CANNON_TAB_CLICK, tutorial.Step);
        // No pointer position is given, so the press can only reach the tab through the tutorial's
        // current target.
        host.Host.PressKey(Key.Enter);
        host.Host.Step(2);
        Assert.Same(tutorial._cannonsTabBtn, SceneManager.FindObjectOfType<TabGroup>()!.SelectedTab);
        Assert.Equal(MenuTutorial.STEP.SINGLE_CANNON_UPGRADE_CLICK, tutorial.Step);
        // The button is held for one frame and released in the next, so the game sees both the
        // press and the release.
        host.Host.ButtonDown(GamepadButton.FaceDown);
        host.Host.Step(1);
        host.Host.ButtonUp(GamepadButton.FaceDown);
        host.Host.Step(1);
        // one level won and an empty deck: the hand goes on to the items
        Assert.Equal(MenuTutorial.STEP.ITEM_TAB_CLICK, tutorial.Step);
    }

    /// <summary>
    /// Each row gives levels finished, levels completed and the expected first step, where null
    /// means the tutorial stays off. With 2 finished and 1 completed it opens at the troops tab;
    /// with 7 and 6 it begins at the cannon tab.
    /// </summary>
    [Theory]
    [InlineData(2, 1, MenuTutorial.STEP.TROOPS_TAB_CLICK)]
    [InlineData(4, 4, null)]
    [InlineData(7, 6, MenuTutorial.STEP.CANNON_TAB_CLICK)]
    public void It_starts_where_the_players_progress_says_or_stays_off(int finished, int completed, MenuTutorial.STEP? first)
    {
        using var host = UiScene.BootInMainMenu(player: g =>
        {
            g.LevelsFinished = finished;
            g.LevelsCompleted = completed;
        });
        Assert.Equal(first is not null, Tutorial.GameObject.ActiveSelf);
        // The step is compared only when one is expected, as it says nothing useful while the
        // tutorial is off.
        if (first is { } step) Assert.Equal(step, Tutorial.Step);
    }
}
