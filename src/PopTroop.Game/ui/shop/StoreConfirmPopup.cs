using System.Globalization;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The sandbox store's question before a purchase: it says plainly that no money is charged. Buy completes the
/// purchase; Cancel, a tap beside the popup or Escape fails it as cancelled by the player.
/// </summary>
public sealed class StoreConfirmPopup : Popup, IPurchaseConfirmation
{
    internal Text? _message;

    /// <summary>The message, with {0} for the pack's title and {1} for its gems.</summary>
    internal string _messageFormat = "{0}: {1} gems.";

    private Action? _buy;
    private Action? _cancel;
    private bool _broughtBackground;

    public void Ask(Product product, Action buy, Action cancel)
    {
        _buy = buy;
        _cancel = cancel;
        _message!.Value = string.Format(CultureInfo.InvariantCulture, _messageFormat, product.Metadata.LocalizedTitle, ShopPage.GemsOf(product));
        // over the shop the dimming is up already; fading it in again would flicker
        _broughtBackground = _background is not { GameObject.ActiveSelf: true };
        Show(_broughtBackground);
    }

    /// <summary>Bound to the Buy button.</summary>
    public void OnBuyClicked()
    {
        var buy = _buy;
        _buy = _cancel = null;
        Close();
        buy?.Invoke();
    }

    /// <summary>Bound to the Cancel button.</summary>
    public void OnCancelClicked() => Close();

    private void Close() => Hide(_broughtBackground);

    /// <summary>However the popup goes, an unanswered question is a cancelled purchase.</summary>
    protected override void OnDisable()
    {
        var cancel = _cancel;
        _buy = _cancel = null;
        cancel?.Invoke();
    }
}
