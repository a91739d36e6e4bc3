namespace Glenspire.Store.Billing;

/// <summary>
/// The in-app store's state in one runtime: the started store, the purchases reported and not yet handed to the
/// server (in report order), the one at the server, and those released after a failed answer, which go back to the
/// waiting table at the next player update. Nothing of it is saved: the store delivers unconfirmed purchases again.
/// </summary>
public sealed class PurchaseState
{
    /// <summary>The manager (the store's listener) once it has started.</summary>
    public PZIAPManager? Manager { get; set; }

    /// <summary>The started store.</summary>
    public IStoreController? Controller { get; set; }

    /// <summary>Whether a start was asked for and has not been answered.</summary>
    public bool Initializing { get; set; }

    /// <summary>Reported purchases waiting for the server, one per transaction id.</summary>
    public List<StoreProduct> Pending { get; } = [];

    /// <summary>The purchase whose receipt is at the server.</summary>
    public StoreProduct? InFlight { get; set; }

    /// <summary>Purchases the server did not settle, kept for another try.</summary>
    public List<StoreProduct> Released { get; } = [];
}
