using System.Text.Json;

namespace Glenspire.Store.Billing;

/// <summary>
/// A store receipt read in its phone-store layout: an outer object with "Store" and "Payload" (text), the payload an
/// object with "json" (the purchase data, text) and "signature" (text), the purchase data an object of which
/// "purchaseState" (a whole number) and "orderId" (text) are read when present.
/// </summary>
public sealed record PurchaseReceipt(string PurchaseData, string? Signature, int? PurchaseState, string? OrderId)
{
    /// <summary>The payment state of a purchase still waiting for its payment at the store.</summary>
    public const int PendingState = 4;

    /// <summary>
    /// Reads <paramref name="receipt"/>; null when it is not JSON of that layout or a value has the wrong kind. A missing
    /// "signature" gives a receipt without one (which cannot be turned into a record).
    /// </summary>
    public static PurchaseReceipt? Read(string receipt)
    {
        try
        {
            using var outer = JsonDocument.Parse(receipt);
            var payloadText = outer.RootElement.GetProperty("Payload").GetString();
            if (payloadText is null)
                return null;
            using var payload = JsonDocument.Parse(payloadText);
            var data = payload.RootElement.GetProperty("json").GetString();
            if (data is null)
                return null;
            string? signature = payload.RootElement.TryGetProperty("signature", out var s) ? s.GetString() : null;
            using var purchase = JsonDocument.Parse(data);
            var root = purchase.RootElement;
            int? state = root.TryGetProperty("purchaseState", out var st) ? st.GetInt32() : null;
            string? order = root.TryGetProperty("orderId", out var o) ? o.GetString() : null;
            return new PurchaseReceipt(data, signature, state, order);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }
}
