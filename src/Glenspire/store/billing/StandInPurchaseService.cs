using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Store.Purchases;

namespace Glenspire.Store.Billing;

/// <summary>
/// The desktop's stand-in for the phone's store. It sells the products its price list prices (<see cref="PriceOf"/>,
/// <see cref="StandInPrices"/> unless a test gives another), each at that price in US dollars; a product without a
/// price is not on sale. A purchase ends as <see cref="Outcome"/> says: "success" (the default) or "pending" have the game server issue and
/// sign a receipt for this account ("StandInPurchase"; payment state 4 while pending), any
/// <see cref="PurchaseFailureReason"/> name fails it. Issued purchases stay in the ledger (a preference store; the
/// program keeps it in a file of its own) until confirmed and are delivered again at the next start; a pending one is
/// completed then, unless the outcome is still "pending". A receipt the server would not issue fails the purchase as
/// <see cref="PurchaseFailureReason.Unknown"/>.
/// </summary>
public sealed class StandInPurchaseService : IPurchasingService, IStoreController
{
    /// <summary>The request that has the game server issue a receipt.</summary>
    public const string IssueApi = "StandInPurchase";

    /// <summary>The environment variable of <see cref="Outcome"/>.</summary>
    public const string OutcomeVariable = "GLENSPIRE_PURCHASE";

    /// <summary>The ledger's key.</summary>
    public const string LedgerKey = "UnconfirmedPurchases";

    private readonly IPreferenceStore _ledger;
    private readonly List<StoreProduct> _products = [];
    private IStoreListener? _listener;

    /// <summary>A stand-in over <paramref name="ledger"/> (an in-memory one when none is given).</summary>
    public StandInPurchaseService(IPreferenceStore? ledger = null, string? outcome = null)
    {
        _ledger = ledger ?? new MemoryPreferenceStore();
        Outcome = string.IsNullOrWhiteSpace(outcome) ? "success" : outcome.Trim();
    }

    /// <summary>A stand-in whose outcome is the environment's <see cref="OutcomeVariable"/>.</summary>
    public static StandInPurchaseService FromEnvironment(IPreferenceStore ledger) =>
        new(ledger, Environment.GetEnvironmentVariable(OutcomeVariable));

    /// <summary>How purchases end: "success", "pending" or a failure reason's name (any case).</summary>
    public string Outcome { get; set; }

    /// <summary>The price of a product, or null for one that is not on sale.</summary>
    public Func<string, decimal?> PriceOf { get; set; } = StandInPrices.Of;

    /// <summary>How a receipt is issued: the product, the pending transaction to complete (or empty) and whether it stays pending; the answer is the transaction and receipt, or null.</summary>
    public Action<string, string, bool, Action<(string Transaction, string Receipt)?>> Issue { get; set; } = IssueByServer;

    /// <summary>The transactions issued and not confirmed, by id.</summary>
    public IReadOnlyList<string> Unconfirmed => Ledger().Where(e => !e.IsValue).Select(e => e.ID!).ToList();

    /// <inheritdoc/>
    public bool CanRestore => false;

    /// <inheritdoc/>
    public IReadOnlyList<StoreProduct> Products => _products;

    /// <inheritdoc/>
    public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds)
    {
        _listener = listener;
        _products.Clear();
        foreach (var id in productIds.Distinct(StringComparer.Ordinal))
        {
            if (Product(id) is { } product)
                _products.Add(product);
        }
        KVShared.Log.Info("Stand-in store: {0} products, purchases end as [{1}]", _products.Count, Outcome);
        listener.OnInitialized(this);
        foreach (var entry in Ledger().Where(e => !e.IsValue).ToList())
            Redeliver(entry);
    }

    /// <inheritdoc/>
    public void RestoreTransactions()
    {
    }

    /// <summary>
    /// The product of that id: one the store started with, or any other its price list prices (packages offered later
    /// included); null for a product without a price.
    /// </summary>
    public StoreProduct? WithId(string productId)
    {
        if (productId.Length == 0)
            return null;
        var product = _products.FirstOrDefault(p => p.ProductId == productId);
        if (product is null && Product(productId) is { } priced)
        {
            product = priced;
            _products.Add(product);
        }
        return product;
    }

    private StoreProduct? Product(string productId) => PriceOf(productId) is { } price
        ? new StoreProduct { ProductId = productId, PriceText = StandInPrices.Text(price), Price = price, Currency = StandInPrices.Currency }
        : null;

    /// <inheritdoc/>
    public void InitiatePurchase(StoreProduct product)
    {
        if (Failure() is { } reason)
        {
            KVShared.Log.Info("Stand-in store: the purchase of [{0}] fails as [{1}]", product.ProductId, reason);
            _listener?.OnPurchaseFailed(product, reason);
            return;
        }
        bool pending = IsPending;
        Issue(product.ProductId, "", pending, issued => Deliver(product, issued, pending));
    }

    /// <inheritdoc/>
    public void ConfirmPendingPurchase(StoreProduct product)
    {
        var ledger = Ledger();
        ledger[product.TransactionId] = false;
        Save(ledger);
    }

    private bool IsPending => Outcome.Equals("pending", StringComparison.OrdinalIgnoreCase);

    private PurchaseFailureReason? Failure() =>
        !Outcome.Equals("success", StringComparison.OrdinalIgnoreCase) && !IsPending
            && Enum.TryParse<PurchaseFailureReason>(Outcome, ignoreCase: true, out var reason)
            ? reason
            : null;

    private void Deliver(StoreProduct product, (string Transaction, string Receipt)? issued, bool pending)
    {
        if (issued is not { } receipt)
        {
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        var ledger = Ledger();
        var entry = ledger[receipt.Transaction];
        entry["ProductID"] = product.ProductId;
        entry["Receipt"] = receipt.Receipt;
        entry["Pending"] = pending;
        Save(ledger);
        _listener?.ProcessPurchase(product with { TransactionId = receipt.Transaction, Receipt = receipt.Receipt });
    }

    /// <summary>An unconfirmed purchase at a start: delivered as it was, or a pending one completed first.</summary>
    private void Redeliver(KVEntity entry)
    {
        var product = WithId(entry["ProductID"].ToString());
        if (product is null)
            return;
        if (entry["Pending"] && !IsPending)
        {
            string transaction = entry.ID!;
            Issue(product.ProductId, transaction, false, issued => Deliver(product, issued, false));
            return;
        }
        _listener?.ProcessPurchase(product with { TransactionId = entry.ID!, Receipt = entry["Receipt"].ToString() });
    }

    private KVEntity Ledger()
    {
        var text = _ledger.GetString(LedgerKey);
        var parsed = text.Length > 0 ? JsonLoader.Parse(text) : null;
        if (parsed is null && text.Length > 0)
            KVShared.Log.Warn("Stand-in store: the ledger of unconfirmed purchases could not be read; it starts empty");
        return parsed ?? KVEntity.Empty;
    }

    private void Save(KVEntity ledger)
    {
        if (ledger.Any(e => !e.IsValue))
            _ledger.SetString(LedgerKey, JsonLoader.SaveToJsonNoIndent(ledger));
        else
            _ledger.DeleteKey(LedgerKey);
        _ledger.Save();
    }

    private static void IssueByServer(string productId, string transaction, bool pending, Action<(string, string)?> done)
    {
        var request = KVEntity.Empty;
        request["ProductID"] = productId;
        request["TransactionID"] = transaction;
        request["Pending"] = pending;
        KVGameServer.Request(IssueApi, request,
            reply => done(reply["TransactionID"] && reply["Receipt"] ? (reply["TransactionID"].ToString(), reply["Receipt"].ToString()) : null),
            _ => done(null));
    }
}
