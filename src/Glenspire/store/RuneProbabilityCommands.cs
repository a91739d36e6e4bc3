using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Store;

/// <summary>
/// The rune chance popup (session "RuneProbability"): each rune type's chance in a rune box, a wished type's weight
/// raised by global "RuneWishlistMultiplier" (the account's wishlist, linked as "Wishlist"), and, for an expanded type,
/// the chance of each of its tiers within the type.
/// </summary>
public sealed class RuneProbabilityCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RuneProbabilityCommands Of(GameRuntime runtime) => runtime.State<RuneProbabilityCommands>();

    private static KVEntity Popup => KVGame.session["RuneProbability"];

    /// <summary>Builds the popup's type rows (percent chances that add up to 100 with the wished weights).</summary>
    [KVCommand]
    public void StoreRuneProbabilityOn(KVEntity context)
    {
        var wishlist = KVGame.session["Player"]["RuneWishlist"];
        Popup["On"] = true;
        Popup["Wishlist"] = wishlist ? wishlist.Link() ?? KVEntity.Empty : KVEntity.Empty;
        double m = KVSystem.GetGV("RuneWishlistMultiplier").GetDouble();
        var ratios = KVSystem.GetEntities("RuneTypeRatios");
        double total = 0;
        foreach (var ratio in ratios)
        {
            double w = wishlist[ratio.ID!] ? Math.Truncate(m) : 1;
            total += Math.Truncate(ratio["Ratio"].GetDouble() * w);
        }
        int tiers = KVSystem.GetEntities("RuneTierRatios").Count();
        int b = 0;
        foreach (var type in KVSystem.GetEntities("RuneTypes"))
        {
            var id = type["Type"].ToString();
            var row = KVEntity.Empty;
            row["IsType"] = true;
            row["Name"] = type["Name"];
            row["Type"] = id;
            row["Icon"] = KVSystem.GetEntity("Runes", id + "7")["Icon"];
            row["Order"] = b++ * tiers;
            double chance = total > 0 ? 100 * ratios[id]["Ratio"].GetDouble() / total : 0;
            if (wishlist[id])
            {
                chance *= m;
                row["Wishlist"] = true;
            }
            row["Ratio"] = chance;
            Popup["Probabilities"][id] = row;
        }
    }

    /// <summary>Closes the popup.</summary>
    [KVCommand]
    public void StoreRuneProbabilityOff(KVEntity context) => KVGame.session["RuneProbability"] = false;

    /// <summary>Shows or hides the tier rows of a type row: each tier's chance within the type.</summary>
    [KVCommand]
    public void StoreRuneProbabilityTierExpand(KVEntity row)
    {
        var type = row["Type"].ToString();
        var runes = KVSystem.GetEntities("Runes").Where(r => r["Type"].ToString() == type && type.Length > 0).ToList();
        if (row["Expand"])
        {
            row["Expand"] = false;
            foreach (var rune in runes)
                Popup["Probabilities"][rune["RuneID"].ToString()] = false;
            return;
        }
        row["Expand"] = true;
        var tierRatios = KVSystem.GetEntities("RuneTierRatios");
        double tierTotal = tierRatios.Sum(t => Math.Truncate(t["Ratio"].GetDouble()));
        foreach (var rune in runes)
        {
            var tier = KVEntity.Empty;
            tier["Name"] = rune["Name"];
            tier["Icon"] = rune["Icon"];
            tier["Tier"] = rune["Tier"];
            tier["Order"] = row["Order"].GetInt() + rune["Tier"].GetInt() - 1;
            tier["Ratio"] = tierTotal > 0 ? 100 * tierRatios[rune["Tier"].ToString()]["Ratio"].GetDouble() / tierTotal : 0;
            Popup["Probabilities"][rune["RuneID"].ToString()] = tier;
        }
    }
}
