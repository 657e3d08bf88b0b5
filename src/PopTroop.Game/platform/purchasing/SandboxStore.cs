using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>Asks the player to confirm a sandbox purchase; the store's confirmation popup answers it.</summary>
public interface IPurchaseConfirmation
{
    void Ask(Product product, Action buy, Action cancel);
}

/// <summary>
/// The purchase service of a build without a payment provider: it sells the catalogue's products for no money.
/// Each purchase asks the player first, saying no money is charged; Buy completes it, Cancel fails it with
/// <see cref="PurchaseFailureReason.UserCancelled"/>. With a failure reason set (the <c>Store</c> setting) every
/// purchase fails with it, so the failure path can be tried by hand.
/// </summary>
public sealed class SandboxStore
{
    /// <summary>The <c>Store</c> setting that makes purchases ask for confirmation.</summary>
    public const string CONFIRM_MODE = "Confirm";

    static SandboxStore() => Runtime.OnReset(() => Current = null);

    public SandboxStore(IReadOnlyList<Product> products, PurchaseFailureReason? failEveryPurchase)
    {
        Products = products;
        FailEveryPurchase = failEveryPurchase;
    }

    /// <summary>The store of this run; null before the game starts.</summary>
    public static SandboxStore? Current { get; set; }

    public IReadOnlyList<Product> Products { get; }

    public PurchaseFailureReason? FailEveryPurchase { get; }

    /// <summary>Who asks the player; without one, a purchase cannot be confirmed and fails.</summary>
    public IPurchaseConfirmation? Confirmation { get; set; }

    public Product? Find(string productId) => Products.FirstOrDefault(p => p.Definition.Id == productId);

    /// <summary>Runs one purchase: exactly one of the two callbacks is called, now or once the player answers.</summary>
    public void Purchase(string productId, Action<Product> completed, Action<Product, PurchaseFailureDescription> failed)
    {
        if (Find(productId) is not { } product)
        {
            Log.Warning($"The store has no product {productId}");
            return;
        }
        if (FailEveryPurchase is { } reason)
        {
            failed(product, new PurchaseFailureDescription(productId, reason, "the sandbox store is set to fail every purchase"));
            return;
        }
        if (Confirmation is not { } confirmation)
        {
            failed(product, new PurchaseFailureDescription(productId, PurchaseFailureReason.PurchasingUnavailable, "the store cannot ask for confirmation"));
            return;
        }
        confirmation.Ask(product,
            () => completed(product),
            () => failed(product, new PurchaseFailureDescription(productId, PurchaseFailureReason.UserCancelled, "the player cancelled")));
    }
}
