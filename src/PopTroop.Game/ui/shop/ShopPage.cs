using System.Globalization;

namespace PopTroop.Game;

/// <summary>
/// The shop: the player's gems and the gem packs, whose product buttons hand it the purchase results. A completed
/// pack adds its gems to the record and saves it, and every gem counter follows through the record's change.
/// </summary>
public sealed class ShopPage : ViewModel
{
    public const string GEMS_ID01 = "com.korvanent.poptroop.gems1";
    public const string GEMS_ID02 = "com.korvanent.poptroop.gems2";
    public const string GEMS_ID03 = "com.korvanent.poptroop.gems3";
    public const string GEMS_ID04 = "com.korvanent.poptroop.gems4";
    public const string GEMS_ID05 = "com.korvanent.poptroop.gems5";
    public const string GEMS_ID06 = "com.korvanent.poptroop.gems6";
    public const string CURRENCY_GEMS_SUBTYPE = "Gems";

    /// <summary>The purchase event's cart for everything bought here.</summary>
    public const string CART_TYPE = "shop";

    private static readonly string[] GemPacks = [GEMS_ID01, GEMS_ID02, GEMS_ID03, GEMS_ID04, GEMS_ID05, GEMS_ID06];

    internal StatusPanel? _money1Panel;

    public override void Show()
    {
        base.Show();
        AudioController.Instance?.PlaySFX("Shop");
    }

    public override void OnGlobalDataChanged(GlobalData globalData) => _money1Panel?.OnGlobalDataChanged(globalData);

    public void OnPurchaseComplete(Product p)
    {
        var id = p.Definition.Id;
        if (Array.IndexOf(GemPacks, id) >= 0) OnCoinsBought((int)(p.Definition.Payout?.Quantity ?? 0), true);
        // hundredths of the currency unit, cut, as the purchase event counts money
        var amount = (int)(p.Metadata.LocalizedPrice * 100m);
        AnalyticsService.Current?.InAppPurchase(p.Metadata.IsoCurrencyCode, amount, p.Definition.Type.ToString(), id, CART_TYPE);
    }

    /// <summary>For a product whose payouts are handed out one by one; the record is saved once, at the end.</summary>
    public void OnPackBought(Product pack)
    {
        DispatchPayouts(pack);
        SaveDataController.Instance!.SaveGlobalData();
    }

    public void OnPurchaseFailed(Product? p, PurchaseFailureDescription? description)
    {
        if (p is null || description is null) return;
        Engine.Log.Error("Could not buy product: " + p.Metadata.LocalizedTitle + "because: " + description.Message + " (" + description.Reason + ")");
    }

    internal void OnCoinsBought(int amount, bool save)
    {
        var store = SaveDataController.Instance!;
        var data = store.GetGlobalData();
        // a huge pack saturates the counter rather than wrapping it round to a debt
        data.Money1 = (int)Math.Min(int.MaxValue, (long)data.Money1 + amount);
        if (save) store.SaveGlobalData();
    }

    internal void DispatchPayouts(Product product)
    {
        foreach (var payout in product.Definition.Payouts)
            if (payout.Type == PayoutType.Currency) DispatchCurrencyPayout(payout);
    }

    internal void DispatchCurrencyPayout(PayoutDefinition payout)
    {
        if (payout.Subtype == CURRENCY_GEMS_SUBTYPE) OnCoinsBought((int)payout.Quantity, false);
    }

    /// <summary>The gems a pack gives, as its button shows them.</summary>
    internal static string GemsOf(Product product) => ((int)(product.Definition.Payout?.Quantity ?? 0)).ToString(CultureInfo.InvariantCulture);
}
