namespace Glenspire.Store.Billing;

/// <summary>
/// The phone's in-app purchase service. <see cref="Initialize"/> registers the products (all consumable) and later
/// calls the listener back, initialised with a controller or failed. A completed purchase arrives as
/// <see cref="IStoreListener.ProcessPurchase"/> and stays unconfirmed (the service delivers it again at each start)
/// until <see cref="IStoreController.ConfirmPendingPurchase"/>. Every callback runs on the game thread.
/// </summary>
public interface IPurchasingService
{
    /// <summary>Starts the service for <paramref name="productIds"/> with <paramref name="listener"/>.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<string> productIds);

    /// <summary>Whether earlier purchases can be asked for again (a store that does not re-deliver by itself).</summary>
    bool CanRestore { get; }

    /// <summary>Asks for earlier purchases again; they arrive through <see cref="IStoreListener.ProcessPurchase"/>.</summary>
    void RestoreTransactions();
}

/// <summary>The started service: its products, purchases and confirmations.</summary>
public interface IStoreController
{
    /// <summary>Every product the store knows, in registration order.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product of that id, or null.</summary>
    StoreProduct? WithId(string productId);

    /// <summary>Starts the store's purchase screens for the product.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>The purchase is settled: the store stops delivering it.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>What the service calls back.</summary>
public interface IStoreListener
{
    /// <summary>The service started.</summary>
    void OnInitialized(IStoreController controller);

    /// <summary>The service could not start.</summary>
    void OnInitializeFailed(string reason);

    /// <summary>A paid (or still pending) purchase, new or delivered again; it stays unconfirmed.</summary>
    void ProcessPurchase(StoreProduct product);

    /// <summary>A purchase failed or was cancelled.</summary>
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
