namespace Glenspire.Store.Billing;

/// <summary>Why the store failed a purchase; the popup shows the text "STR_" + the name.</summary>
public enum PurchaseFailureReason
{
    /// <summary>Purchasing is switched off on the device.</summary>
    PurchasingUnavailable,

    /// <summary>Another purchase is still pending.</summary>
    ExistingPurchasePending,

    /// <summary>The store does not sell the product now.</summary>
    ProductUnavailable,

    /// <summary>The receipt's signature failed the store's check.</summary>
    SignatureInvalid,

    /// <summary>The player cancelled.</summary>
    UserCancelled,

    /// <summary>The payment was declined.</summary>
    PaymentDeclined,

    /// <summary>The transaction was already processed.</summary>
    DuplicateTransaction,

    /// <summary>Any other failure.</summary>
    Unknown,
}
