/*
 * Opens screens by direct calls, then moves through them with key and gamepad events and reads
 * from the static EventSystem where the focus went. Walk repeats one direction through Press and
 * returns the trail of widgets, which the tests compare with expected names, screen positions or
 * the same trail reversed. The focus stays where a walk ends and the next one starts there, so the
 * order of presses within a test matters. PadPress does for gamepad buttons what Press does for
 * keys.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The shipped screens driven by keys and gamepad buttons alone: the focus, its order, pressing and backing out.</summary>
public class KeyboardFocusTests
{
    private static UIController Ui => UIController.Instance!;

    private static MainMenuViewModel Menu => Ui.MainMenu!;

    /// <summary>
    /// Null when nothing is selected.
    /// </summary>
    private static GameObject? Focused => EventSystem.Current.CurrentSelectedGameObject;

    /// <summary>
    /// Steps two frames after the key, so that callers can read its effect at once.
    /// </summary>
    private static void Press(GameSceneHost host, Key key)
    {
        host.Host.PressKey(key);
        host.Host.Step(2);
    }

    /// <summary>
    /// Fails the test when the widget has no rectangle on screen, so positions are compared only
    /// between visible widgets. Y grows upwards here: a lower widget has the smaller Y.
    /// </summary>
    private static Vector2 CentreOf(GameObject go)
    {
        Assert.True(RectTransformUtility.TryGetScreenRect((RectTransform)go.Transform, out var rect), go.Name + " is on screen");
        return rect.Center;
    }

    /// <summary>Presses <paramref name="key"/> until the focus stops moving, and answers every widget it landed on, in order.</summary>
    private static List<GameObject> Walk(GameSceneHost host, Key key, int most = 12)
    {
        // The trail begins with the widget focused before the first press, so something must
        // already have the focus.
        var visited = new List<GameObject> { Focused! };
        // The limit ends the walk even if the focus runs in a circle; with 12 presses the trail
        // holds at most 13 widgets.
        for (var i = 0; i < most; i++)
        {
            Press(host, key);
            // An unmoved focus means the end of the line, and that press adds nothing. From the
            // first of three widgets in a column, two presses move, the third does not, and the
            // trail has three entries.
            if (Focused == visited[^1]) break;
            visited.Add(Focused!);
        }
        return visited;
    }

    [Fact]
    public void The_settings_popup_is_walked_top_to_bottom_inside_the_popup_and_Enter_presses_a_toggle_once()
    {
        using var host = UiScene.BootInMainMenu();
        var settings = Ui.SettingsPopup!;
        settings.Show(true);
        host.Host.StepSeconds(0.5f);
        // Opening the popup by code must not show the focus; only a key press does.
        Assert.False(EventSystem.Current.FocusVisible);

        Press(host, Key.Down);
        Assert.True(EventSystem.Current.FocusVisible, "the first press shows the focus");
        Assert.NotNull(Focused);
        var down = Walk(host, Key.Down);
        var names = string.Join(", ", down.Select(g => g.Name));
        Assert.All(down, g => Assert.True(g.Transform.IsChildOf(settings.Transform), g.Name + " lies in the settings popup, not the menu under it: " + names));
        Assert.True(down.Zip(down.Skip(1)).All(p => CentreOf(p.Second).Y < CentreOf(p.First).Y), "each press goes further down: " + names);
        var toggles = new[] { settings._soundsToggle!, settings._musicToggle!, settings._vibrationToggle!, settings._reducedMotionToggle!, settings._largeTextToggle!, settings._colorSafeToggle! }.Select(t => t.GameObject).ToList();
        // Other widgets may lie between the toggles, so the trail is filtered first; what remains
        // must be these six, in this order, once each.
        Assert.Equal(toggles, down.Where(toggles.Contains).ToList());
        // The walk up starts on the widget where the walk down stopped, so it must be its exact
        // mirror.
        Assert.Equal(down.AsEnumerable().Reverse().ToList(), Walk(host, Key.Up));

        while (Focused != settings._musicToggle!.GameObject) Press(host, Key.Down);
        var music = settings._musicToggle!.IsOn;
        // Enter is held for 20 frames and may flip the toggle only once. The separate press after
        // the release flips it back, which shows that a new press does count.
        host.Host.KeyDown(Key.Enter);
        host.Host.Step(20);
        host.Host.KeyUp(Key.Enter);
        host.Host.Step();
        Assert.Equal(!music, settings._musicToggle.IsOn);
        Press(host, Key.Enter);
        Assert.Equal(music, settings._musicToggle.IsOn);

        Press(host, Key.Escape);
        Assert.False(settings.Showing);
    }

    [Fact]
    public void The_luck_offer_is_walked_down_its_panels_to_the_buttons_below_and_the_gamepad_presses_skip()
    {
        // coins enough for every offer, so each panel's buy button can be used
        using var host = Luck.LuckItems.InLevelWithCoins(100000);
        var popup = Ui.LuckItemsPopup!;
        PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.LUCK });
        // Waits for the popup to open and then for the skip and reroll buttons, which appear late;
        // before that the walk would miss the bottom row.
        host.Host.StepSeconds(0.6f + popup._extraButtonsDelay + LuckItemsPopup.EXTRA_BUTTON_APPEAR_DURATION + 0.1f);
        Assert.True(popup.Showing);

        var buyButtons = popup.Panels.Where(p => p.GameObject.ActiveSelf).Select(p => p._button!.GameObject).ToList();
        Assert.Equal(3, buyButtons.Count);
        // The first press only shows the focus on the first buy button and does not move past it.
        PadPress(host, GamepadButton.DPadDown);
        Assert.True(EventSystem.Current.FocusVisible);
        Assert.Equal(buyButtons[0], Focused);
        var down = Walk(host, Key.Down);
        Assert.Equal(buyButtons, down.Take(3));
        // Skip and reroll share the bottom row, so a walk down lands on one of them, whichever it
        // is, and has four stops in all.
        Assert.Contains(down[^1], new[] { popup.SkipButton!.GameObject, popup._rerollButton!.GameObject });
        Assert.Equal(4, down.Count);
        Assert.Equal(buyButtons.AsEnumerable().Reverse().Prepend(down[^1]).ToList(), Walk(host, Key.Up));
        // The walk up ended on the first buy button, so three presses lead past the other two to
        // the bottom row. From there the loop goes left until it meets the skip button.
        PadPress(host, GamepadButton.DPadDown);
        PadPress(host, GamepadButton.DPadDown);
        PadPress(host, GamepadButton.DPadDown);
        while (Focused != popup.SkipButton!.GameObject) PadPress(host, GamepadButton.DPadLeft);
        PadPress(host, GamepadButton.FaceDown);
        Assert.False(popup.Showing, "A pressed the skip button");
    }

    /// <summary>
    /// The release gets a frame of its own, so that two calls in a row count as two presses and not
    /// as one long hold.
    /// </summary>
    private static void PadPress(GameSceneHost host, GamepadButton button)
    {
        host.Host.ButtonDown(button);
        host.Host.Step();
        host.Host.ButtonUp(button);
        host.Host.Step();
    }

    [Fact]
    public void The_main_menu_is_walked_spatially_from_the_level_map_to_the_tab_bar()
    {
        using var host = UiScene.BootInMainMenu();
        host.Host.StepSeconds(1f);
        Press(host, Key.Down);
        Assert.True(EventSystem.Current.FocusVisible);
        var down = Walk(host, Key.Down);
        // The fifth stop is checked only by its prefix, as any tab will do there.
        Assert.Equal(["PlayMoney", "SettingsButton", "ArrowRight", "PlayButton"], down.Take(4).Select(g => g.Name));
        Assert.Equal(5, down.Count);
        Assert.StartsWith("Tab", down[^1].Name);
        while (Focused!.Name != "TabItems") Press(host, Key.Right);
        Assert.Equal(["TabItems", "TabPlay", "TabTroops", "TabCannon"], Walk(host, Key.Left).Select(g => g.Name));
        // Moving the focus along the tabs selects none of them: the focus is on TabCannon while
        // TabPlay is still open. Enter then opens the focused one.
        Assert.Equal("TabPlay", Menu.TabGroup!.SelectedTab!.GameObject.Name);

        Press(host, Key.Enter);
        Assert.Equal("TabCannon", Menu.TabGroup!.SelectedTab!.GameObject.Name);
        // E and the right shoulder button go one tab to the right, Q one to the left. From
        // TabCannon the steps are TabTroops, TabPlay, TabItems and TabShop; one more press stays
        // there, as the bar does not wrap round. Two presses of Q lead back to TabPlay.
        Press(host, Key.E);
        Assert.Equal("TabTroops", Menu.TabGroup.SelectedTab!.GameObject.Name);
        Press(host, Key.E);
        PadPress(host, GamepadButton.RightShoulder);
        Assert.Equal("TabItems", Menu.TabGroup.SelectedTab!.GameObject.Name);
        PadPress(host, GamepadButton.RightShoulder);
        Assert.Equal("TabShop", Menu.TabGroup.SelectedTab!.GameObject.Name);
        PadPress(host, GamepadButton.RightShoulder);
        Assert.Equal("TabShop", Menu.TabGroup.SelectedTab!.GameObject.Name);
        Press(host, Key.Q);
        Press(host, Key.Q);
        Assert.Equal("TabPlay", Menu.TabGroup.SelectedTab!.GameObject.Name);

        // over a popup the bar is covered and the keys leave the tabs alone
        Ui.SettingsPopup!.Show(true);
        host.Host.StepSeconds(0.5f);
        Press(host, Key.Q);
        Assert.Equal("TabPlay", Menu.TabGroup.SelectedTab!.GameObject.Name);
    }

    [Fact]
    public void Enter_steps_the_level_map_by_its_arrow_and_Escape_or_B_in_a_level_opens_the_settings_and_closes_them()
    {
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = 2);
        // With two levels won the map does not open on its first card, so there is a card to the
        // left for the arrow to step to.
        var map = ((PlayPage)Menu.Pages[MainMenuViewModel.PLAY_PAGE]).LevelsMenu!;
        host.Host.StepSeconds(1f);
        var index = map.CurrentLevelIndex;
        Press(host, Key.Down);
        while (Focused?.Name != "ArrowLeft") Press(host, Key.Left);
        Press(host, Key.Enter);
        host.Host.StepSeconds(map._snapDuration + 0.1f);
        Assert.Equal(index - 1, map.CurrentLevelIndex);
        Assert.True(EventSystem.Current.FocusVisible);

        host.Game.StartGame();
        // Waits for the player's control as well as for the playing state, so that B is pressed in
        // a level that is fully under way.
        host.Host.RunUntil(() => host.Game.IsPlaying() && PlayerController.Instance!.CanControl, 1200, "the level's first round runs");
        var settings = Ui.SettingsPopup!;
        // The same button opens the settings from the level and closes them once they show; the
        // level must still be playing afterwards.
        PadPress(host, GamepadButton.FaceRight);
        Assert.True(settings.Showing, "B in a level opens the settings");
        Press(host, Key.Down);
        Assert.True(Focused!.Transform.IsChildOf(settings.Transform), "the focus lands in the settings, over the level");
        PadPress(host, GamepadButton.FaceRight);
        Assert.False(settings.Showing, "B closes them again");
        Assert.True(host.Game.IsPlaying());
    }
}
