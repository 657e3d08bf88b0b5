/*
 * Boots the game in a headless host and checks what a purchase does to the gem balance, the saves
 * and the log. Some tests call the shop page's purchase callbacks directly; others go through the
 * sandbox store, by tapping a pack and answering its confirmation or by having the store refuse.
 * The helpers look objects up through static instances, so a host must be booted before any of
 * them is read. Balances and save counts are taken before the action and compared afterwards,
 * since booting leaves its own state behind.
 */
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;
using PopTroop.Game.Tests.Ui;

namespace PopTroop.Game.Tests.Shop;

/// <summary>The gem shop and the sandbox store, through the shipped popup.</summary>
public class ShopTests
{
    /// <summary>
    /// Looked up again on each read, so it follows the controller of the host that the running test
    /// booted.
    /// </summary>
    private static ShopPopup Shop => UIController.Instance!.ShopPopup!;

    private static ShopPage Page => Shop._shopPage!;

    /// <summary>
    /// The number completes the product id, so Pack(3) finds the product ending in gems3; the
    /// sandbox store must already be current.
    /// </summary>
    private static Product Pack(int n) => SandboxStore.Current!.Find($"com.korvanent.poptroop.gems{n}")!;

    /// <summary>
    /// Builds a product without asking the store, so a test can choose its id and payouts freely.
    /// The price of 1.99 EUR shows up in the purchase report as "199 EUR".
    /// </summary>
    private static Product Made(string id, params PayoutDefinition[] payouts) => new()
    {
        Definition = new ProductDefinition { Id = id, Payouts = payouts },
        Metadata = new ProductMetadata { LocalizedTitle = "Test Pack", LocalizedPrice = 1.99m, IsoCurrencyCode = "EUR" },
    };

    private static int Gems(GameSceneHost host) => host.Save.GetGlobalData().Money1;

    /// <summary>
    /// Counts log lines since the host was created, so only the difference between two readings
    /// tells how often an action saved.
    /// </summary>
    private static int Saves(GameSceneHost host) => host.Lines("Saved GlobalData").Count;

    [Fact]
    public void A_completed_pack_adds_its_first_payout_saves_once_and_reports_the_purchase()
    {
        using var host = UiScene.BootInMainMenu();
        var (gems, saves) = (Gems(host), Saves(host));
        // Calling the callback directly skips the confirmation popup and tests only the handing
        // out of the gems.
        Page.OnPurchaseComplete(Pack(3));
        Assert.Equal(gems + 480, Gems(host));
        Assert.Equal(saves + 1, Saves(host));
        // The panel must show the new total without the page being reopened.
        Assert.Equal((gems + 480).ToString(), Page._money1Panel!._amount!.Value);
        // The report carries the price in hundredths of the currency, as a whole number followed
        // by the currency code.
        Assert.Contains("Analytics in_app_purchase: com.korvanent.poptroop.gems3 499 USD", host.Log.Messages);

        // a product that is not one of the packs gives nothing, but the purchase is still reported
        Page.OnPurchaseComplete(Made("com.example.other", new PayoutDefinition { Subtype = "Gems", Quantity = 50 }));
        // The product carries a Gems payout of 50, yet the balance stays at the earlier 480 gain,
        // so a payout alone is not enough here: the id has to be a known pack's.
        Assert.Equal(gems + 480, Gems(host));
        Assert.Contains("Analytics in_app_purchase: com.example.other 199 EUR", host.Log.Messages);
    }

    [Fact]
    public void A_pack_handed_out_payout_by_payout_adds_only_its_gem_currency_and_saves_once()
    {
        using var host = UiScene.BootInMainMenu();
        var (gems, saves) = (Gems(host), Saves(host));
        // 30.9 and 12 make 42 because the fraction is dropped. The Coins payout fails on its
        // subtype and the Item payout on its type, and either one would add a visible 99.
        Page.OnPackBought(Made("bundle",
            new PayoutDefinition { Subtype = "Gems", Quantity = 30.9 },
            new PayoutDefinition { Subtype = "Gems", Quantity = 12 },
            new PayoutDefinition { Subtype = "Coins", Quantity = 99 },
            new PayoutDefinition { Type = PayoutType.Item, Subtype = "Gems", Quantity = 99 }));
        Assert.Equal(gems + 42, Gems(host));
        // Two payouts are credited but just one save follows, so saving happens per purchase and
        // not per payout.
        Assert.Equal(saves + 1, Saves(host));
    }

    [Fact]
    public void A_failure_is_logged_with_its_reason_and_a_missing_description_logs_nothing()
    {
        using var host = UiScene.BootInMainMenu();
        // Leaves out the description first and the product next; both calls must return without
        // throwing and without a log line.
        Page.OnPurchaseFailed(Pack(1), null);
        Page.OnPurchaseFailed(null, new PurchaseFailureDescription("x", PurchaseFailureReason.Unknown, "no"));
        Assert.Empty(host.Lines("Could not buy product"));
        Page.OnPurchaseFailed(Pack(1), new PurchaseFailureDescription(ShopPage.GEMS_ID01, PurchaseFailureReason.PaymentDeclined, "the card was refused"));
        // The line is put together from the product's title, the description's message and, in
        // brackets, the reason.
        Assert.Equal(["Could not buy product: Handful of Gemsbecause: the card was refused (PaymentDeclined)"], host.Lines("Could not buy product"));
    }

    /// <summary>
    /// Each row gives the button to tap, the gems it adds and the purchases it reports. Pack2 is
    /// worth 260, so buying gives 260 and 1, while cancelling gives 0 and 0.
    /// </summary>
    [Theory]
    [InlineData("BuyButton", 260, 1)]
    [InlineData("CancelButton", 0, 0)]
    public void The_sandbox_asks_before_each_purchase_and_buying_or_cancelling_does_what_it_says(string answer, int added, int purchases)
    {
        using var host = UiScene.BootInMainMenu();
        var gems = Gems(host);
        Shop.Show();
        host.Host.StepSeconds(0.5f);
        UiScene.Tap(host, Page.GetComponentsInChildren<Button>().Single(b => b.Name == "Pack2"));
        // Inactive objects are included so the lookup does not depend on the popup being open; the
        // next line checks that separately.
        var confirm = SceneManager.FindObjectsOfType<StoreConfirmPopup>(includeInactive: true).Single();
        Assert.True(confirm.Showing);
        Assert.Contains("no money is charged", confirm._message!.Value);
        Assert.Contains("260", confirm._message.Value);
        host.Host.StepSeconds(0.4f);

        UiScene.Tap(host, confirm.GetComponentsInChildren<Button>().Single(b => b.Name == answer));
        Assert.False(confirm.Showing);
        // Only the confirmation closes; the shop beneath it stays open after either answer.
        Assert.True(Shop.Showing);
        Assert.Equal(gems + added, Gems(host));
        Assert.Equal(purchases, host.Lines("Analytics in_app_purchase").Count);
        // Evaluates to 0 after buying and 1 after cancelling, so each answer ends in either a
        // purchase or a failure, not both.
        Assert.Equal(1 - purchases, host.Lines("Could not buy product: Pouch of Gemsbecause: the player cancelled (UserCancelled)").Count);
    }

    [Fact]
    public void The_shop_is_a_tab_of_the_menu_with_its_six_packs_and_every_gem_counter_opens_it_over_the_menu()
    {
        using var host = UiScene.BootInMainMenu();
        var audio = new RecordingAudioBackend();
        // Installed after the boot and before the tap, so the tab's sound is recorded.
        Audio.Install(audio);
        var menu = UIController.Instance!.MainMenu!;
        var tabs = menu.TabGroup!;
        var shopTab = tabs.TabButtons.Last();
        UiScene.Tap(host, shopTab);
        // Tabs and pages share their order, so the index of a tab button is also the index of its
        // page.
        var page = Assert.IsType<ShopPage>(menu.Pages[tabs.TabButtons.ToList().IndexOf(shopTab)]);
        Assert.True(page.Showing);
        Assert.Contains(audio.Played, p => p.Clip == "Shop");
        var packs = page.GetComponentsInChildren<ProductButton>();
        Assert.Equal(6, packs.Count);
        // Compares the order as well as the amounts, so rearranging the packs on the page breaks
        // this test.
        Assert.Equal(["80", "260", "480", "1050", "2300", "6500"], packs.Select(p => p._gems!.Value));
        Assert.Equal("0.99 USD", packs[0]._price!.Value);

        // back on the map, the gem counter opens the shop over the menu
        UiScene.Tap(host, tabs.TabButtons[MainMenuViewModel.PLAY_PAGE]);
        var counter = menu.Pages[MainMenuViewModel.PLAY_PAGE].GetComponentsInChildren<StatusPanel>().Single();
        UiScene.Tap(host, counter);
        Assert.True(Shop.Showing);
        // The menu still counts as shown because the shop opens as a popup above it instead of
        // replacing it.
        Assert.True(UIController.Instance.MainMenuShown);
    }

    [Fact]
    public void A_store_set_to_fail_fails_every_purchase_with_its_reason_and_asks_nothing()
    {
        // Both files are written in the prepare step because the host runs it before starting the
        // game. The returning player keeps the launch in the main menu.
        using var host = new GameSceneHost(prepare: dir =>
        {
            SaveFiles.WriteReturningPlayer(dir);
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "Store": "PaymentDeclined" }""");
        }).RunUntilStarted();
        var gems = Gems(host);
        // The shop was not opened, so its buttons may be inactive and the search has to include
        // them. Calling Purchase replaces the tap.
        Page.GetComponentsInChildren<ProductButton>(includeInactive: true).First().Purchase();
        Assert.False(SceneManager.FindObjectsOfType<StoreConfirmPopup>(includeInactive: true).Single().Showing);
        Assert.Equal(gems, Gems(host));
        Assert.Single(host.Lines("Could not buy product: Handful of Gemsbecause: the sandbox store is set to fail every purchase (PaymentDeclined)"));
    }
}
