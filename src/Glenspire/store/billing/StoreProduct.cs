namespace Glenspire.Store.Billing;

/// <summary>
/// A product of the phone's store as the in-app store reads it: its id, whether it can be bought now, its localised
/// price and, once bought, the purchase's transaction id and receipt text.
/// </summary>
public sealed record StoreProduct
{
    /// <summary>The product id.</summary>
    public required string ProductId { get; init; }

    /// <summary>The transaction of a purchase of it (empty for a listed product).</summary>
    public string TransactionId { get; init; } = "";

    /// <summary>The receipt of that purchase (empty for a listed product).</summary>
    public string Receipt { get; init; } = "";

    /// <summary>Whether the store sells it now.</summary>
    public bool AvailableToPurchase { get; init; } = true;

    /// <summary>The price as the store shows it ("US$0.99").</summary>
    public string PriceText { get; init; } = "";

    /// <summary>The price as a number in <see cref="Currency"/>.</summary>
    public decimal Price { get; init; }

    /// <summary>The price's ISO currency code.</summary>
    public string Currency { get; init; } = "";
}
