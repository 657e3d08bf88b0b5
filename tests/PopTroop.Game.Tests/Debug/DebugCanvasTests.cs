/*
 * Exercises the in-game debug panel through taps, typing and direct handler calls. The helpers
 * build on each other: one reveals the open button with the tap gesture, another types the
 * password, and a third does both and returns an unlocked panel. The tests then check locking, the
 * sliders, the level and gem entries, content reload, the cards button and the test controls. The
 * booted host is handed to the test, which has to dispose of it.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Bubbles;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Debug;

public sealed class DebugCanvasTests
{
    private const string Password = "letmein";

    /// <summary>The shipped game in the main menu with the panel's button revealed by its tap gesture.</summary>
    private static (GameSceneHost Game, DebugCanvas Panel) BootWithButton()
    {
        var game = UiScene.BootInMainMenu();
        var panel = GameSceneHost.Find<DebugCanvas>();
        // The panel compares against an encrypted password, so the test puts in the encrypted form
        // of its own. This has to happen before any unlock attempt.
        panel.PASS = Encryptor.AESEncryption(Password);
        for (var i = 0; i < panel._tapActivator!._tapsRequired; i++) UiScene.Tap(game, panel._tapActivator);
        return (game, panel);
    }

    /// <summary>
    /// The first tap gives the field the keyboard focus, and the frames after typing let the
    /// characters arrive before the button is pressed. The field is not emptied first, so a caller
    /// that tries again after a wrong password must clear it.
    /// </summary>
    private static void Unlock(GameSceneHost game, DebugCanvas panel, string typed)
    {
        UiScene.Tap(game, panel._passwordInput!);
        game.Host.Type(typed);
        game.Host.Step(2);
        UiScene.Tap(game, panel._unlockButton!);
    }

    /// <summary>
    /// Commits with the Enter key instead of a button. Text already in the field stays, so a second
    /// entry needs it cleared by the caller.
    /// </summary>
    private static void Enter(GameSceneHost game, InputField input, string typed)
    {
        UiScene.Tap(game, input);
        game.Host.Type(typed);
        game.Host.Step(2);
        game.Host.PressKey(Key.Enter);
        game.Host.Step(2);
    }

    private static (GameSceneHost Game, DebugCanvas Panel) BootUnlocked()
    {
        var (game, panel) = BootWithButton();
        UiScene.Tap(game, panel._showButton!);
        Unlock(game, panel, Password);
        Assert.False(panel._locked);
        return (game, panel);
    }

    [Fact]
    public void The_tap_gesture_reveals_the_open_button_and_a_drag_moves_it_without_opening_the_panel()
    {
        var game = UiScene.BootInMainMenu();
        using var _ = game;
        var panel = GameSceneHost.Find<DebugCanvas>();
        var button = panel._showButton!.GameObject;
        Assert.False(button.ActiveSelf);
        // Stops one tap short, to show that an incomplete gesture leaves the button hidden; the
        // next tap completes it.
        for (var i = 0; i < panel._tapActivator!._tapsRequired - 1; i++) UiScene.Tap(game, panel._tapActivator);
        Assert.False(button.ActiveSelf);
        UiScene.Tap(game, panel._tapActivator);
        Assert.True(button.ActiveSelf);
        Assert.True(panel._buttonToggle!.IsOn);

        Assert.True(RectTransformUtility.TryGetScreenRect((RectTransform)button.Transform, out var rect));
        game.Host.PointerDown(rect.Center);
        game.Host.Step(2);
        // Ten small moves with a frame between them end 200 and 100 pixels from the start, about
        // 224 in a straight line. That is well over the 100 demanded below, which leaves room for
        // a drag threshold.
        for (var i = 1; i <= 10; i++)
        {
            game.Host.SetPointer(rect.Center - new Vector2(20f * i, 10f * i));
            game.Host.Step();
        }
        game.Host.PointerUp();
        game.Host.Step(3);
        // The pointer went down and up on the button, yet the release must not count as a click
        // once it has been dragged.
        Assert.False(panel._panel!.ActiveSelf);
        Assert.True(RectTransformUtility.TryGetScreenRect((RectTransform)button.Transform, out var moved));
        Assert.True(Vector2.Distance(moved.Center, rect.Center) > 100f, $"the button stayed at {moved.Center}");

        UiScene.Tap(game, panel._showButton);
        Assert.True(panel._panel.ActiveSelf);
        Assert.True(panel._lockedPanel!.ActiveSelf);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_wrong_password_keeps_the_panel_locked_with_the_text_and_the_right_one_unlocks_and_clears_it()
    {
        var (game, panel) = BootWithButton();
        using var _ = game;
        UiScene.Tap(game, panel._showButton!);

        Unlock(game, panel, "letmeout");
        Assert.True(panel._locked);
        Assert.True(panel._lockedPanel!.ActiveSelf);
        Assert.Equal("letmeout", panel._passwordInput!.Text);

        // A failed attempt keeps its text, so without this the right password would be appended to
        // the wrong one and be refused.
        panel._passwordInput.Text = "";
        Unlock(game, panel, Password);
        Assert.False(panel._locked);
        Assert.False(panel._lockedPanel.ActiveSelf);
        Assert.False(panel._lockToggle!.IsOn);
        Assert.Equal("", panel._passwordInput.Text);

        // neither what was typed nor what it is compared with reaches the log
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains("letme", StringComparison.Ordinal) || m.Contains(panel.PASS, StringComparison.Ordinal));
    }

    /// <summary>
    /// The unequal cases differ from the expected text by the case of one letter, by one missing
    /// character at the end, by being the same text twice, and by being empty. Comparing only a
    /// prefix, or ignoring case, would let one of them through.
    /// </summary>
    [Theory]
    [InlineData("Qw3Rt8JpLk2Zx9VbNc4HsA==", "Qw3Rt8JpLk2Zx9VbNc4HsA==", true)]
    [InlineData("qw3Rt8JpLk2Zx9VbNc4HsA==", "Qw3Rt8JpLk2Zx9VbNc4HsA==", false)]
    [InlineData("Qw3Rt8JpLk2Zx9VbNc4HsA=", "Qw3Rt8JpLk2Zx9VbNc4HsA==", false)]
    [InlineData("Qw3Rt8JpLk2Zx9VbNc4HsA==Qw3Rt8JpLk2Zx9VbNc4HsA==", "Qw3Rt8JpLk2Zx9VbNc4HsA==", false)]
    [InlineData("", "Qw3Rt8JpLk2Zx9VbNc4HsA==", false)]
    public void The_password_comparison_is_exact_and_case_sensitive(string actual, string expected, bool equal) =>
        Assert.Equal(equal, DebugCanvas.Matches(actual, expected));

    [Fact]
    public void Hiding_the_open_button_with_the_visible_toggle_locks_the_panel()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;

        UiScene.Tap(game, panel._buttonToggle!);
        Assert.False(panel._buttonVisible);
        Assert.True(panel._locked);
        Assert.True(panel._lockToggle!.IsOn);
        Assert.True(panel._lockedPanel!.ActiveSelf);

        // Closing the panel would normally be the moment for the open button to come back. With
        // the toggle off it must stay hidden.
        UiScene.Tap(game, GameSceneHost.Find<DebugCanvas>()._panel!.Transform.Find("CloseButton")!.GameObject.GetComponent<Button>()!);
        Assert.False(panel._panel!.ActiveSelf);
        Assert.False(panel._showButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Slider_one_at_two_and_slider_two_at_one_double_the_cannon_fire_rate_and_the_bubble_health()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        var player = GameSceneHost.Find<PlayerController>();
        UiScene.StartLevel(game);
        // Measured with the sliders untouched. The game then goes back to the menu, so that the
        // next start places a new cannon under the changed values.
        var normal = player.Cannon!.ShootInterval;
        game.Game.ToMainMenu();
        game.Host.Step(2);

        panel._slider1!.Value = 2f;
        panel._slider2!.Value = 1f;
        Assert.Equal("2.00", panel._slide1TextValue!.Value);
        Assert.Equal("1.00", panel._slide2TextValue!.Value);
        Assert.Equal(2f, panel.BubbleHealthScale);
        game.Game.StartGame();
        game.Host.RunUntil(() => player.Cannon is not null, 600, "the cannon is placed");
        // Doubling the fire rate halves the time between shots: an interval of 0.5 s would become
        // 0.25 s.
        Assert.Equal(normal / 2f, player.Cannon!.ShootInterval, 5);
    }

    [Fact]
    public void The_factory_draws_bubble_health_times_the_panel_scales()
    {
        using var scene = new FactoryScene(FactoryScene.ObstaclesOnly(new Vector2(4f, 4f), new Vector2(1f, 1f)));
        // A bare component without widgets, so the slider handlers are called directly. The scales
        // are set before the scene opens and before any bubble is created.
        var panel = new GameObject("Debug").AddComponent<DebugCanvas>();
        panel.OnSlider1ValueChanged(2f);
        panel.OnSlider2ValueChanged(1f);
        scene.Open();
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal(8, scene.Factory.CreateBubble().StartHealth));
    }

    [Fact]
    public void A_level_id_in_the_level_entry_plays_that_level_once_then_play_follows_the_progression()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        var levels = GameSceneHost.Find<LevelController>();
        // The level that normal progression would play. The chosen one has a higher id, so the two
        // cannot be confused when Play is used again at the end.
        var next = levels.CurrentLevelSO!.Id;
        var chosen = levels.LevelsGroups.SelectMany(g => g.Levels).Select(l => l.Id).First(id => id != next && id > next);

        Enter(game, panel._input2!, "987654");
        game.Host.Step(5);
        Assert.False(game.Game.IsPlaying());
        Assert.Contains("No level has the id 987654", game.Log.Messages);

        // The rejected id is still in the field, and typing would add to it.
        panel._input2!.Text = "";
        Enter(game, panel._input2, chosen.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Host.RunUntil(() => levels.CurrentLevel is not null, 120, "the chosen level is live");
        Assert.Equal(chosen, levels.CurrentLevelSO!.Id);
        Assert.Equal(-1, levels.OverrideLevelID);

        game.Game.ToMainMenu();
        game.Host.Step(2);
        // The override was used up by the previous start, so this one returns to the progression
        // level, which playing the chosen level has not moved.
        game.Game.StartGame();
        game.Host.RunUntil(() => levels.CurrentLevel is not null, 120, "the next level is live");
        Assert.Equal(next, levels.CurrentLevelSO!.Id);
    }

    /// <summary>
    /// The last case consists of digits only but is larger than an int can hold (2,147,483,647), so
    /// it must be refused like the letters and the empty text.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void An_entry_that_is_not_a_whole_number_changes_nothing(string typed)
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        var gems = game.Save.GetGlobalData().Money1;
        var levels = GameSceneHost.Find<LevelController>();
        var saves = game.Lines("Saved").Count;

        // Sets the text without raising the change event, so the handler runs exactly once,
        // through the direct call that follows.
        panel._input1!.SetTextWithoutNotify(typed);
        panel.OnInput1ValueChanged();
        panel._input2!.SetTextWithoutNotify(typed);
        panel.OnInput2ValueChanged();
        game.Host.Step(5);

        Assert.Equal(gems, game.Save.GetGlobalData().Money1);
        Assert.Equal(saves, game.Lines("Saved").Count);
        Assert.False(game.Game.IsPlaying());
        Assert.Null(levels.CurrentLevel);
    }

    /// <summary>
    /// The number is added with its sign and the total is held at zero: 120 + 250 = 370, 120 - 20 =
    /// 100, and 120 - 500 = -380 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(120, "250", 370)]
    [InlineData(120, "-20", 100)]
    [InlineData(120, "-500", 0)]
    public void A_number_in_the_gem_entry_adds_that_many_gems_and_saves(int gems, string typed, int expected)
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        game.Save.GetGlobalData().Money1 = gems;
        Enter(game, panel._input1!, typed);
        Assert.Equal(expected, game.Save.GetGlobalData().Money1);
        // Reads the file as well as the record in memory, because the entry must save at once.
        Assert.Equal(expected, SaveFiles.ReadJson(game.PathOf(SaveDataController.GLOBAL_DATA_FILE_NAME)).GetProperty("Money1").GetInt32());
    }

    [Fact]
    public void The_reload_button_runs_the_hosts_reload_and_without_one_reloads_the_content_folder()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        var button = panel._panel!.Transform.Find("ReloadButton")!.GameObject.GetComponent<Button>()!;

        var hostReloads = 0;
        // While a host callback is set, it replaces the reload of the content folder, so the tap
        // raises the counter and logs no folder reload.
        ContentReloader.HostReload = () => hostReloads++;
        UiScene.Tap(game, button);
        Assert.Equal(1, hostReloads);
        Assert.Empty(game.Lines("Reloaded content from "));

        // the content folder reloaded rebuilds the screens, this panel among them
        ContentReloader.HostReload = null;
        UiScene.Tap(game, button);
        Assert.Equal(1, hostReloads);
        Assert.Single(game.Lines("Reloaded content from "));
        game.Host.RunUntil(() => game.Lines("Rebuilt the screens").Count == 1, 60, "the screens are rebuilt");
    }

    [Fact]
    public void The_cards_button_adds_one_of_every_card_and_marks_the_unowned_ones_new()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        var cards = game.Save.GetCardsData();
        var ids = GameSceneHost.Find<PlayerController>().GetCardsIds();
        // Copies the amounts and flags as plain values, so the snapshot keeps the old state when
        // the button changes the card data.
        var before = ids.ToDictionary(id => id, id => (cards.GetCardData(id).Amount, Owned: cards.GetCardData(id).IsOwned(), cards.GetCardData(id).IsNew));
        // Without at least one unowned card, the check for the new mark would pass without testing
        // anything.
        Assert.Contains(before.Values, b => !b.Owned);

        UiScene.Tap(game, panel._panel!.Transform.Find("Button3")!.GameObject.GetComponent<Button>()!);

        foreach (var id in ids)
        {
            var card = cards.GetCardData(id);
            Assert.Equal(before[id].Amount + 1, card.Amount);
            // An unowned card has to become new, while an owned one keeps whatever mark it had.
            Assert.Equal(before[id].Owned ? before[id].IsNew : true, card.IsNew);
        }
    }

    [Fact]
    public void The_test_controls_write_their_texts_to_the_log_and_toggle_two_switches_the_frame_rate_monitor()
    {
        var (game, panel) = BootUnlocked();
        using var _ = game;
        UiScene.Tap(game, panel._toggle1!);
        UiScene.Tap(game, panel._toggle3!);
        // The second tap switches the toggle back, so the log must show both True and False for
        // it.
        UiScene.Tap(game, panel._toggle3!);
        Enter(game, panel._input3!, "hello there");
        panel._drop2!.Value = 1;
        panel._slider3!.Value = 0.5f;

        Assert.Contains("Toggle 1: True", game.Log.Messages);
        Assert.Contains("Toggle 3: True", game.Log.Messages);
        Assert.Contains("Toggle 3: False", game.Log.Messages);
        Assert.Contains("Input 3: hello there", game.Log.Messages);
        Assert.Contains("Drop 2: " + panel._drop2.Options[1].Text, game.Log.Messages);
        Assert.Equal("0.50", panel._slide3TextValue!.Value);

        Assert.False(FrameRateMonitor.Visible);
        UiScene.Tap(game, panel._toggle2!);
        Assert.True(FrameRateMonitor.Visible);
        UiScene.Tap(game, panel._toggle2!);
        Assert.False(FrameRateMonitor.Visible);
    }
}
