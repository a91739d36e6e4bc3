using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Store.Purchases;

/// <summary>
/// The desktop stand-in store's price list (data space "StandInStore": product id → {"USD": price}), which a phone's
/// store would report itself: the one source of the price a product shows and of the price its purchase records.
/// </summary>
public static class StandInPrices
{
    /// <summary>The data space of the price list.</summary>
    public const string Space = "StandInStore";

    /// <summary>The currency of every stand-in price.</summary>
    public const string Currency = "USD";

    /// <summary>The price of <paramref name="productId"/>, or null for a product the list does not price.</summary>
    public static decimal? Of(string productId)
    {
        if (productId.Length == 0)
            return null;
        var price = KVSystem.GetEntity(Space, productId)[Currency];
        return price.IsExist() && price.GetDouble() > 0 ? (decimal)price.GetDouble() : null;
    }

    /// <summary>The price as the store shows it ("US$4.99").</summary>
    public static string Text(decimal price) => "US$" + price.ToString("0.00", CultureInfo.InvariantCulture);
}
