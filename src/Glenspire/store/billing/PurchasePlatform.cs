using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store.Billing;

/// <summary>
/// The in-app purchase service of a runtime. A runtime starts with the stand-in store over an in-memory ledger
/// (<see cref="StandInPurchaseService"/>); the program gives it a file ledger and its outcome setting, a test its own.
/// </summary>
public sealed class PurchasePlatform
{
    /// <summary>The runtime's platform.</summary>
    public static PurchasePlatform Of(GameRuntime runtime) => runtime.State<PurchasePlatform>();

    /// <summary>The service the in-app store starts.</summary>
    public IPurchasingService Service { get; set; } = new StandInPurchaseService();

    /// <summary>
    /// The attribution service's revenue events, recorded and logged (this desktop has no attribution service): the
    /// configured event token, the amount and its currency.
    /// </summary>
    public List<(string Token, double Amount, string Currency)> RevenueEvents { get; } = [];

    /// <summary>Tracks one revenue event with the configured token (the configuration's "RevenueEventToken").</summary>
    public void TrackRevenue(string token, double amount, string currency)
    {
        RevenueEvents.Add((token, amount, currency));
        KVShared.Log.Info("Revenue event [{0}]: {1} {2}", token, amount, currency);
    }
}
