/*
 * Drives the luck item popup over a running level and checks how it pauses the game, prices
 * rerolls, marks what the player can afford and shows item levels as stars. Tests reach it by
 * three ways: collecting a luck token, asking UIController for an offer, or handing chosen items
 * to the popup through Open. Prices, colours and durations are read from or written to the popup's
 * own fields, so the checks do not hang on the shipped values. The popup animates on unscaled
 * time, so stepping the host moves it on while the game is paused.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;
using static PopTroop.Game.Tests.Luck.LuckItems;

namespace PopTroop.Game.Tests.Luck;

/// <summary>The luck item choice of the shipped screens, over a level of the shipped game.</summary>
public class LuckItemsPopupTests
{
    private static UIController Ui => UIController.Instance!;

    private static LuckItemsPopup Popup => Ui.LuckItemsPopup!;

    /// <summary>
    /// Derives the state from the last of three log lines; only the pause line means paused. It
    /// throws if none of them has been logged, so the level must have started.
    /// </summary>
    private static GameController.GameState.GameStep Step(GameSceneHost host) =>
        host.Log.Messages.Last(m => m is "Game paused..." or "Game resumed..." or "Gameplay Started...") == "Game paused..."
            ? GameController.GameState.GameStep.Paused
            : GameController.GameState.GameStep.Playing;

    /// <summary>
    /// Skips the controller's choice of items, so a test knows which item sits in which panel. The
    /// levels run parallel to the items, one for each.
    /// </summary>
    private static void Open(List<LuckItemSO> items, List<int> levels)
    {
        Popup.Initialize(items, levels, true);
        Popup.Show(true);
    }

    [Fact]
    public void A_luck_token_pauses_the_game_under_the_offer_and_skip_resumes_it()
    {
        using var host = InLevelWithCoins(0);
        PlayerController.Instance!.CollectCollectible(new Collectible { Type = Collectible.TYPE.LUCK });
        // The offer comes half a second after the token, so 0.6 seconds is enough to see it open.
        host.Host.StepSeconds(0.6f);
        Assert.True(Popup.Showing);
        Assert.Equal(GameController.GameState.GameStep.Paused, Step(host));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(3, Popup.Panels.Count(p => p.GameObject.ActiveSelf));

        // the extra buttons pop in on unscaled time while the game stands still
        host.Host.StepSeconds(Popup._extraButtonsDelay + LuckItemsPopup.EXTRA_BUTTON_APPEAR_DURATION + 0.1f);
        UiScene.Tap(host, Popup.SkipButton!);
        Assert.False(Popup.Showing);
        Assert.Equal(GameController.GameState.GameStep.Playing, Step(host));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Rerolls_cost_each_price_of_the_list_in_turn_then_the_last_again_and_a_new_token_starts_over()
    {
        using var host = InLevelWithCoins(200);
        // Set before the offer opens, so that the first price shown already comes from this list.
        Popup._rerollPrices = [10, 20, 40];
        Ui.ShowLuckItemsPopup(true);
        var paid = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Popup.RerollButton!.Interactable);
            var before = LevelController.Instance!.GetCoins();
            Assert.Equal(before.ToString(), Popup._coinsText!.Value);
            Popup.OnRerollButtonClicked();
            paid.Add(before - LevelController.Instance.GetCoins());
        }
        // The fourth reroll runs past the end of the list and pays the last price again; together
        // they cost 110 of the 200 coins, so money never stops the loop.
        Assert.Equal([10, 20, 40, 40], paid);
        Assert.Equal(4, Popup.Rerolls);
        Assert.True(Popup.Showing);

        // Closing and asking again stands for a new token: the price returns to the first entry
        // although four rerolls were paid before.
        Popup.Hide(true);
        Ui.ShowLuckItemsPopup(true);
        Assert.Equal(10, Popup.RerollPrice);
        Assert.Equal("10", Popup._rerollPriceText!.Value);
    }

    [Fact]
    public void A_reroll_dearer_than_the_coins_is_red_unusable_and_does_nothing_when_called()
    {
        using var host = InLevelWithCoins(25);
        Popup._rerollPrices = [10, 20, 40];
        Ui.ShowLuckItemsPopup(true);
        Assert.Equal(Popup._canRerollTextColor, Popup._rerollPriceText!.Color);
        Popup.OnRerollButtonClicked();
        // The first reroll leaves 25 - 10 = 15 coins, and the next price of 20 is now out of
        // reach.
        Assert.Equal((15, 20), (LevelController.Instance!.GetCoins(), Popup.RerollPrice));

        Assert.False(Popup.RerollButton!.Interactable);
        Assert.Equal(Popup._cannotRerollTextColor, Popup._rerollPriceText.Color);
        Assert.Equal(Popup._cannotRerollTextColor, Popup._rerollButtonText!.Color);
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse: coins stay at 15 and the count at 1.
        Popup.OnRerollButtonClicked();
        Assert.Equal((15, 1), (LevelController.Instance.GetCoins(), Popup.Rerolls));
    }

    [Fact]
    public void Two_items_hide_the_third_panel_and_an_unaffordable_one_cannot_be_bought()
    {
        using var host = InLevelWithCoins(30);
        // With 30 coins the prices of 20 and 40 fall on either side of what can be paid.
        Open([Priced(20), Priced(40)], [0, 0]);
        Assert.Equal([true, true, false], Popup.Panels.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal([true, false], Popup.Panels.Take(2).Select(p => p.BuyButton!.Interactable));
        Assert.Equal([Popup.Panels[0]._buyablePriceTextColor, Popup.Panels[1]._unbuyablePriceTextColor], Popup.Panels.Take(2).Select(p => p.Price!.Color));
    }

    [Fact]
    public void An_item_at_level_two_of_three_shows_two_lit_stars_and_its_third_level_then_three_after_buying_it()
    {
        using var host = InLevelWithCoins(100);
        var audio = new RecordingAudioBackend();
        // Replaces the audio backend after boot and before the tap, so that the purchase sound is
        // recorded.
        Audio.Install(audio);
        var item = Item([10, 20, 30], maxLevel: 3);
        var single = Item([5], maxLevel: 1, loop: true);
        var luck = LuckItemsController.Instance!;
        // Brings the item to level 2 and the single to level 1 for 10 + 20 + 5, leaving 65 coins.
        foreach (var bought in new[] { item, item, single }) luck.ApplyLuckItem(bought);
        List<int> levels = [];
        luck.GetItemsLevels([single, item], levels);
        Open([single, item], levels);
        host.Host.StepSeconds(0.8f);
        var panel = Popup.Panels[1];
        // Reads the colour at each call, so the same helper serves before and after the purchase.
        Color Lit(int k) => panel.Stars[k].Color;
        Assert.Equal(("Level 3", "30"), (panel.Description!.Value, panel.Price!.Value));
        Assert.Equal([Color.White, Color.White, panel._starDisabledColor], [Lit(0), Lit(1), Lit(2)]);
        // an item of one level bought once: its single middle star is lit
        Assert.Equal([false, true, false], Popup.Panels[0].Stars.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(Color.White, Popup.Panels[0].Stars[1].Color);

        UiScene.Tap(host, panel.BuyButton!);

        // The third star must be lit before the select pulse has run, while the popup is still
        // open.
        Assert.Equal([Color.White, Color.White, Color.White], [Lit(0), Lit(1), Lit(2)]);
        // The third level costs 30, so 65 - 30 = 35 coins remain.
        Assert.Equal((3, 35), (luck.GetItemLevel(item), LevelController.Instance!.GetCoins()));
        Assert.False(Popup.Panels[0].GameObject.ActiveSelf);
        Assert.Contains(audio.Played, p => p.Clip == "LuckItemSelected");
        Assert.True(Popup.Showing);
        // the select pulse runs on unscaled time over the paused game, then the popup closes
        host.Host.StepSeconds(panel._selectDuration + 0.1f);
        Assert.False(Popup.Showing);
        Assert.Equal(GameController.GameState.GameStep.Playing, Step(host));
    }
}
