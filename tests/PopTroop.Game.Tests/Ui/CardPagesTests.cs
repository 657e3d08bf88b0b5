/*
 * Works the card pages of the main menu through a booted game: it changes the save data, saves,
 * and reads what the cards, the deck strip and the files then show. Saving is what makes the cards
 * redraw, so a changed value shows only after SaveCardsData or SaveGlobalData. Own, SetGems and
 * ShowTab prepare a state, CardNamed finds the card to look at, and taps go either through the
 * screen with UiScene.Tap or straight to the card's handler. Everything is reached through static
 * instances, so the host comes first in each test.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The troops, cannon and items pages: what a card shows, equipping, the deck strip and upgrades.</summary>
public class CardPagesTests
{
    private static MainMenuViewModel Menu => UIController.Instance!.MainMenu!;

    /// <summary>
    /// Single throws unless the menu has exactly one items page, so a missing or doubled page fails
    /// here.
    /// </summary>
    private static ItemsPage Items => Menu.Pages.OfType<ItemsPage>().Single();

    private static SaveDataController Save => SaveDataController.Instance!;

    private static CardsData Cards => Save.GetCardsData();

    /// <summary>The card of that name on the pages, not a deck slot.</summary>
    private static Card CardNamed(string name) =>
        SceneManager.FindObjectsOfType<Card>(includeInactive: true).Single(c => c.Data?.Name == name && !c._isItemDeck);

    private static List<int> Deck => Cards.GetDeck();

    /// <summary>
    /// Writes the owned amount straight into the save data instead of going through a reward, then
    /// saves once after the last name so that the pages pick all of them up together.
    /// </summary>
    private static void Own(params string[] names)
    {
        foreach (var name in names) Cards.GetCardData(CardNamed(name).Data!.Id).Amount = 1;
        Save.SaveCardsData(true);
    }

    /// <summary>
    /// Sets the balance to the amount given and does not add to it; the save that follows refreshes
    /// prices and buttons.
    /// </summary>
    private static void SetGems(int gems)
    {
        Save.GetGlobalData().Money1 = gems;
        Save.SaveGlobalData();
    }

    /// <summary>
    /// The wait after the tap gives the page time to settle, so that later taps find its cards in
    /// place.
    /// </summary>
    private static void ShowTab(GameSceneHost host, string tab)
    {
        UiScene.Tap(host, Menu.TabGroup!.TabButtons.Single(t => t.GameObject.Name == tab));
        host.Host.StepSeconds(0.4f);
    }

    [Fact]
    public void A_card_at_its_top_level_reads_MAX_and_has_no_upgrade_button()
    {
        using var host = UiScene.BootInMainMenu();
        var farmer = CardNamed("Farmer");
        // With plenty of gems, a missing upgrade button below can come only from the level and not
        // from the price.
        SetGems(10000);
        Assert.Equal("1", farmer._levelText!.Value);
        Assert.True(farmer.BuyButton!.GameObject.ActiveSelf);
        Cards.GetCardData(farmer.Data!.Id).Level = farmer.Data.MaxLevel;
        Save.SaveCardsData(true);
        Assert.Equal("MAX", farmer._levelText.Value);
        Assert.False(farmer.BuyButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unowned_cards_hide_their_numbers_and_a_tap_shows_when_a_unit_and_a_cannon_with_the_same_unlock_level_unlock()
    {
        using var host = UiScene.BootInMainMenu();
        var crow = CardNamed("Crow");
        var cannon = CardNamed("Double Cannon");
        // Both cards get the same unlock level so that the difference in their texts comes from
        // the kind of card alone.
        crow.Data!.UnlocksAt = 5;
        cannon.Data!.UnlocksAt = 5;
        Save.SaveCardsData(true);
        var levels = LevelController.Instance!;
        // For an unlock level of 5 the unit names the level at index 4, the one to reach, and the
        // cannon the level at index 3, the one to finish. The fixed texts 1.5 and 1.4 below pin
        // the index down, which a comparison through GetLevelPrefix alone would not.
        Assert.Equal("Reach Lvl " + levels.GetLevelPrefix(4), crow.UnlockText!.Value);
        Assert.Equal("Finish Lvl " + levels.GetLevelPrefix(3), cannon.UnlockText!.Value);
        Assert.Equal("Reach Lvl 1.5", crow.UnlockText.Value);
        Assert.Equal("Finish Lvl 1.4", cannon.UnlockText.Value);
        Assert.Equal("???", crow._damageText!.Value);
        Assert.Equal("???", crow._healthText!.Value);
        Assert.False(crow.BuyButton!.GameObject.ActiveSelf);
        Assert.Equal(crow._notOwnedColor, crow._icon!.Color);

        // The unlock text is filled in while still hidden; a tap only switches whether it is seen.
        Assert.False(crow.UnlockText.GameObject.ActiveSelf);
        crow.OnClicked();
        Assert.True(crow.UnlockText.GameObject.ActiveSelf);
        crow.OnClicked();
        Assert.False(crow.UnlockText.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Gems_equal_to_the_price_afford_the_upgrade(int gemsOverPrice, bool affordable)
    {
        using var host = UiScene.BootInMainMenu();
        var farmer = CardNamed("Farmer");
        // With 0 the balance equals the price and is enough; with -1 it is one gem short.
        SetGems(farmer.Data!.LevelUpPrice(1) + gemsOverPrice);
        Assert.Equal(affordable, farmer.BuyButton!.Interactable);
        Assert.Equal(affordable ? farmer._canBuyColor : farmer._cannotBuyColor, farmer._buyButtonText!.Color);
        Assert.Equal(farmer.Data.LevelUpPrice(1).ToString(System.Globalization.CultureInfo.InvariantCulture), farmer._buyButtonText.Value);
    }

    [Fact]
    public void An_upgrade_spends_the_price_raises_the_level_refreshes_every_page_and_is_stored()
    {
        using var host = UiScene.BootInMainMenu();
        ShowTab(host, "TabTroops");
        // The recorder is installed after the tab was opened, so it holds sounds from the upgrade
        // and not from the tab.
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        var farmer = CardNamed("Farmer");
        var price = farmer.Data!.LevelUpPrice(1);
        // Seven gems over the price leave 7 after the purchase, a number easy to find again in the
        // panels and the file.
        SetGems(price + 7);
        UiScene.Tap(host, farmer.BuyButton!);
        Assert.Equal(2, Cards.GetCardData(farmer.Data.Id).Level);
        Assert.Equal(7, Save.GetGlobalData().Money1);
        Assert.Equal("2", farmer._levelText!.Value);
        // Panels on hidden pages are included, since they too must show the new balance when their
        // page is opened.
        foreach (var panel in SceneManager.FindObjectsOfType<StatusPanel>(includeInactive: true).Where(p => p.Transform.IsChildOf(Menu.Transform)))
            Assert.Equal("7", panel._amount!.Value);
        Assert.Contains("Analytics upgrade: 1000 to level 2", host.Log.Messages);
        Assert.Contains("Upgrade", audio.Played.Select(p => p.Clip));
        Assert.True(farmer._upgradeParticleSystem!.IsPlaying);

        // Reading the files back shows that the upgrade has reached the disk while the game is
        // still running.
        var cards = SaveFiles.ReadJson(SaveFiles.CardsPath(host.DataDir));
        Assert.Equal(2, cards.GetProperty("cardsData").GetProperty("1000").GetProperty("Level").GetInt32());
        Assert.Equal(7, SaveFiles.ReadJson(SaveFiles.GlobalPath(host.DataDir)).GetProperty("Money1").GetInt32());
    }

    [Fact]
    public void Upgrading_a_spawning_power_up_whose_unit_is_at_its_top_level_raises_only_the_power_up()
    {
        using var host = UiScene.BootInMainMenu();
        var fence = CardNamed("Fence");
        var wall = ((PowerupSO)fence.Data!).Damager!.SpawnUnitSO!;
        // The case needs a spawned unit that cannot go any higher; should the wall ever get more
        // levels, this fails first and tells why.
        Assert.Equal(1, wall.MaxLevel);
        Own("Fence");
        SetGems(1000);
        // The handler is called directly, so the items page need not be open.
        fence.OnUpgradeButtonClicked();
        Assert.Equal(2, Cards.GetCardData(fence.Data.Id).Level);
        Assert.Equal(1, Cards.GetCardData(wall.Id).Level);
    }

    [Fact]
    public void A_power_up_goes_into_the_deck_strip_and_a_tap_in_the_group_or_the_strip_takes_it_out()
    {
        using var host = UiScene.BootInMainMenu();
        ShowTab(host, "TabItems");
        Own("Missile", "Dynamite");
        var missile = CardNamed("Missile");
        // The slots are fetched once, hidden ones included, because empty slots are not showing
        // yet and are looked at again after the taps.
        var slots = Items.DeckGroup!.GetComponentsInChildren<Card>(includeInactive: true);

        UiScene.Tap(host, missile);
        Assert.Equal([missile.Data!.Id], Deck);
        Assert.True(missile._selectedPanel!.ActiveSelf);
        // The strip fills from its first slot, which takes over the card's data but leaves its
        // stats panel hidden.
        Assert.Same(missile.Data, slots[0].Data);
        Assert.True(slots[0].Showing);
        Assert.False(slots[1].Showing);
        Assert.Equal("Missile", slots[0]._nameText!.Value);
        Assert.False(slots[0]._statsPanel!.ActiveSelf);

        UiScene.Tap(host, slots[0]);
        Assert.Empty(Deck);
        Assert.False(slots[0].Showing);
        Assert.False(missile._selectedPanel.ActiveSelf);

        // A second tap on the same card in the group undoes the first, just as a tap on its slot
        // does.
        UiScene.Tap(host, missile);
        UiScene.Tap(host, missile);
        Assert.Empty(Deck);
    }

    [Fact]
    public void The_deck_never_holds_more_than_three_power_ups()
    {
        using var host = UiScene.BootInMainMenu();
        string[] names = ["Missile", "Dynamite", "Grenade", "Ice Bomb"];
        Own(names);
        foreach (var name in names) CardNamed(name).OnClicked();
        // The order matters as well: the first three stay in the order they were tapped, and the
        // fourth is turned away instead of pushing one out.
        Assert.Equal(names.Take(3).Select(n => CardNamed(n).Data!.Id), Deck);
        Assert.False(CardNamed("Ice Bomb")._selectedPanel!.ActiveSelf);
    }

    [Fact]
    public void Exactly_one_cannon_is_equipped_and_tapping_the_equipped_one_changes_nothing()
    {
        using var host = UiScene.BootInMainMenu();
        var single = CardNamed("Single Cannon");
        var twin = CardNamed("Double Cannon");
        Own("Double Cannon");
        // The single cannon is equipped without any setup, which makes it the starting cannon
        // here.
        Assert.True(single._selectedPanel!.ActiveSelf);
        twin.OnClicked();
        Assert.Equal(twin.Data!.Id, Cards.Cannon);
        Assert.True(twin._selectedPanel!.ActiveSelf);
        Assert.False(single._selectedPanel.ActiveSelf);
        // Saves are counted by their log lines, so an unchanged count shows that the second tap
        // did not even write the same choice again.
        var saves = host.Lines("Saved CardsData").Count;
        twin.OnClicked();
        Assert.Equal(saves, host.Lines("Saved CardsData").Count);
    }

    [Fact]
    public void A_new_unit_card_takes_one_tap_that_clears_its_mark_and_saves()
    {
        using var host = UiScene.BootInMainMenu();
        ShowTab(host, "TabTroops");
        var farmer = CardNamed("Farmer");
        // A card that is owned and not new has nothing to do on a tap, so its button is off until
        // the mark is set.
        Assert.False(farmer.CardButton!.Interactable);
        Cards.GetCardData(farmer.Data!.Id).IsNew = true;
        Save.SaveCardsData(true);
        Assert.True(farmer.CardButton.Interactable);
        Assert.True(farmer._newPanel!.ActiveSelf);
        var troops = (TroopsPage)Menu.Pages[MainMenuViewModel.TROOPS_PAGE];
        // The page carries a mark of its own while one of its cards is new, and loses it with the
        // card's.
        Assert.True(troops._notificationPanel!.ActiveSelf);

        UiScene.Tap(host, farmer);
        Assert.False(Cards.GetCardData(farmer.Data.Id).IsNew);
        Assert.False(farmer.CardButton.Interactable);
        Assert.False(farmer._newPanel.ActiveSelf);
        Assert.False(troops._notificationPanel.ActiveSelf);
        Assert.False(SaveFiles.ReadJson(SaveFiles.CardsPath(host.DataDir)).GetProperty("cardsData").GetProperty("1000").GetProperty("IsNew").GetBoolean());
    }

    [Fact]
    public void Stat_lines_read_the_card_asset_at_the_card_level()
    {
        using var host = UiScene.BootInMainMenu();
        var farmer = CardNamed("Farmer");
        var unit = (UnitSO)farmer.Data!;
        Cards.GetCardData(unit.Id).Level = 3;
        Save.SaveCardsData(true);
        var p = unit.LevelPercentage(3);
        // Damage per second is the damage at this level divided by the attack period, with a
        // decimal only where needed: 2.5 reads "2.5/s" and 3 reads "3/s". The invariant culture
        // keeps the point on any machine.
        var dps = (unit.Damager!.Damage(p) / unit.Damager.AttackPeriod).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "/s";
        Assert.Equal(dps, farmer._damageText!.Value);
        Assert.Equal(unit.Damageable!.Health(p).ToString(System.Globalization.CultureInfo.InvariantCulture), farmer._healthText!.Value);
        // A cannon has no health to show, so the same text field holds its "x1" instead.
        Assert.Equal("x1", CardNamed("Single Cannon")._healthText!.Value);
    }

    [Fact]
    public void The_troops_page_scrolls_back_to_its_top()
    {
        using var host = UiScene.BootInMainMenu();
        ShowTab(host, "TabTroops");
        var troops = (TroopsPage)Menu.Pages[MainMenuViewModel.TROOPS_PAGE];
        var scroll = troops.ScrollRect!;
        // A normalized position of 1 is the top of the page and 0 its bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.01f);
        scroll.VerticalNormalizedPosition = 0f;
        host.Host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 0.01f);
        UIController.Instance!.ScrollTroopsPageToTop();
        host.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 0.01f);
    }
}
