using System.Globalization;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The button of one product: it shows the catalogue's title, gems and price, and on a press runs the purchase
/// through the store, handing the result to the shop page.
/// </summary>
public sealed class ProductButton : Engine.Component
{
    internal string _productId = "";
    internal ShopPage? _shopPage;
    internal Text? _title;
    internal Text? _gems;
    internal Text? _price;

    protected override void Awake()
    {
        if (SandboxStore.Current?.Find(_productId) is not { } product) return;
        if (_title is not null) _title.Value = product.Metadata.LocalizedTitle;
        if (_gems is not null) _gems.Value = ShopPage.GemsOf(product);
        if (_price is not null) _price.Value = product.Metadata.LocalizedPrice.ToString("0.00", CultureInfo.InvariantCulture) + " " + product.Metadata.IsoCurrencyCode;
    }

    /// <summary>Bound to the button.</summary>
    public void Purchase()
    {
        var page = _shopPage!;
        SandboxStore.Current?.Purchase(_productId, page.OnPurchaseComplete, page.OnPurchaseFailed);
    }
}
