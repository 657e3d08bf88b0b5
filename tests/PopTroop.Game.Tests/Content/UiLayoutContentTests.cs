/*
 * Checks that the JSON screen layouts are validated like other content and really drive what is on
 * screen. The theory breaks one reference, key or value at a time and expects a problem that names
 * the file and path. The two facts boot the whole game on an edited copy of the content: one
 * expects it to refuse to start, the other expects a widget to move. Those facts own their
 * temporary folder and delete it even when an assertion fails.
 */
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Content;

/// <summary>Screens are content: faults in their layouts stop the game like any content fault, and edits move what the player sees.</summary>
public sealed class UiLayoutContentTests
{
    /// <summary>
    /// Most rows break a link from a layout to something else: a sprite, a card, a view type or
    /// field, another node, or a public method without parameters. Node names must be unique to be
    /// used alone. Two nodes are called "LevelText", so the layout writes "WinPanel/LevelText", and
    /// dropping the parent makes the reference ambiguous.
    /// </summary>
    [Theory]
    [InlineData("ui/hud.json", "\"icon_coin\"", "\"icon_coins\"", "ui/hud.json: $.children[1].children[0].image.sprite: no sprite is named \"icon_coins\"")]
    [InlineData("ui/main_menu.json", "PlayPage.OnPlayButtonClicked", "PlayPage.OnPlay", "ui/main_menu.json: $.children[1].children[2].children[5].button.onClick[0]: PlayPage has no public method \"OnPlay\" without parameters")]
    [InlineData("ui/hud.json", "\"_coinsText\": \"CoinsText\"", "\"_coinsText\": \"CoinIcon\"", "ui/hud.json: $.children[1].view._coinsText: \"CoinIcon\" has no Text")]
    [InlineData("ui/hud.json", "\"_coinsText\": \"CoinsText\"", "\"_coinsText\": \"Coins\"", "ui/hud.json: $.children[1].view._coinsText: no node of ui/hud.json is named \"Coins\"")]
    [InlineData("ui/hud.json", "\"_punchScale\": 0.25", "\"_punchScale\": \"big\"", "ui/hud.json: $.children[1].view._punchScale: expected a number, found the text \"big\"")]
    [InlineData("ui/hud.json", "\"_punchScale\": 0.25", "\"_punchScal\": 0.25", "ui/hud.json: $.children[1].view._punchScal: CoinsCounter has no field \"_punchScal\"")]
    [InlineData("ui/hud.json", "\"type\": \"WaveCounter\"", "\"type\": \"WaveCount\"", "ui/hud.json: $.children[2].view.type: no view is called \"WaveCount\"")]
    [InlineData("ui/hud.json", "\"stretch\": true,", "\"strech\": true,", "ui/hud.json: $.strech: unknown key \"strech\"")]
    [InlineData("ui/canvas.json", "\"hud\",", "", "ui/canvas.json: $.screens: ui/hud.json is not listed, so it would never be shown")]
    [InlineData("ui/canvas.json", "\"hud:Hud\"", "\"hud:Hudd\"", "ui/canvas.json: $.services.UIController._inGameViewModel: no node of ui/hud.json is named \"Hudd\"")]
    [InlineData("ui/level_complete_popup.json", "\"WinPanel/LevelText\"", "\"LevelText\"", "ui/level_complete_popup.json: $.children[0].view._levelText: 2 nodes of ui/level_complete_popup.json are named \"LevelText\"")]
    [InlineData("ui/main_menu.json", "\"_data\": \"Farmer\"", "\"_data\": \"Farmhand\"", "ui/main_menu.json: $.children[1].children[1].children[2].children[0].children[3].children[0].view._data: no card is named \"Farmhand\"")]
    [InlineData("ui/main_menu.json", "\"ui_tab_selected\"", "\"ui_tab_picked\"", "ui/main_menu.json: $.children[1].children[5].view._backgroundActive: no sprite is named \"ui_tab_picked\"")]
    [InlineData("ui/main_menu.json", "\"content\": \"LevelStrip\"", "\"content\": \"LevelRow\"", "ui/main_menu.json: $.children[1].children[2].children[2].scrollRect.content: no node of ui/main_menu.json is named \"LevelRow\"")]
    [InlineData("ui/main_menu.json", "\"LevelMap.OnStartDrag\"", "\"LevelMap.OnDrag\"", "ui/main_menu.json: $.children[1].children[2].children[2].dragEvents.onBeginDrag[0]: LevelsMenu has no public method \"OnDrag\" without parameters")]
    [InlineData("ui/main_menu.json", "\"ui_menu_pattern\"", "\"ui_menu_patern\"", "ui/main_menu.json: $.children[0].rawImage.sprite: no sprite is named \"ui_menu_patern\"")]
    [InlineData("ui/luck_items_popup.json", "\"_rerollPrices\": [", "\"_rerollPrices\": [\"ten\", ", "ui/luck_items_popup.json: $.view._rerollPrices[0]: expected a whole number, found the text \"ten\"")]
    [InlineData("ui/luck_items_popup.json", "\"_rerollPrices\": [8, 15, 30]", "\"_rerollPrices\": 8", "ui/luck_items_popup.json: $.view._rerollPrices: expected a list, found")]
    [InlineData("ui/luck_items_popup.json", "\"_unbuyableButtonSprite\": \"ui_button_grey\"", "\"_unbuyableButtonSprite\": \"ui_button_gray\"", "ui/luck_items_popup.json: $.children[3].view._unbuyableButtonSprite: no sprite is named \"ui_button_gray\"")]
    [InlineData("luck/luck_items.json", "\"icon_luck_quake\"", "\"icon_quake\"", "luck/luck_items.json: $.luckItems[6].icon: no sprite is named \"icon_quake\"")]
    public void A_layout_fault_names_its_file_path_and_reason(string file, string find, string replace, string expected)
    {
        var problems = ShippedContentCopy.ProblemsWithEdit(file, find, replace);
        // Further problems may accompany the expected one, and only its beginning has to match.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_refuses_to_start_on_a_broken_layout()
    {
        var dir = ShippedContentCopy.Create("poptroop-layout-");
        try
        {
            // The button's handler is renamed to a method the popup does not have, a fault that
            // could otherwise surface only when the button is pressed.
            ShippedContentCopy.Edit(dir, "ui/settings_popup.json", "SettingsPopup.OnQuitButtonClicked", "SettingsPopup.Quit");
            // The host is not run until started, since this boot must fail. It is disposed when
            // the try block ends, before the finally block deletes the folder it was given.
            using var host = new GameSceneHost(settings: new GameBoot.Settings { ContentDir = dir });
            Assert.False(host.Started);
            // Only the file and the missing method are pinned, not the full path, so the button
            // may move within the layout without breaking this test.
            Assert.Contains(host.Log.Messages, m => m.StartsWith("ui/settings_popup.json: $.", StringComparison.Ordinal) && m.Contains("\"Quit\""));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Moving_a_widget_in_the_layout_moves_it_on_screen()
    {
        // Boots a complete game, reads the counter's position and disposes the host on return. The
        // two boots therefore never overlap, which matters because the position is reached through
        // the static UIController.Instance.
        float CoinsCounterX(string? contentDir)
        {
            using var host = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer, settings: new GameBoot.Settings { ContentDir = contentDir }).RunUntilStarted();
            var counter = (RectTransform)UIController.Instance!.Hud!._coinsCounter!.Transform;
            return counter.AnchoredPosition.X;
        }

        var dir = ShippedContentCopy.Create("poptroop-layout-");
        try
        {
            ShippedContentCopy.Edit(dir, "ui/hud.json", "\"position\": [-28, -36]", "\"position\": [-328, -36]");
            // Moving x from -28 to -328 shifts the counter 300 units to the left. Comparing two
            // boots, to three decimals, proves that the layout file causes the shift.
            Assert.Equal(CoinsCounterX(null) - 300f, CoinsCounterX(dir), 3);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
