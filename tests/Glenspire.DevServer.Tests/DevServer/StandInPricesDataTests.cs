using Glenspire.DevServer.Apis.Stores;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Store.Purchases;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The stand-in store's price list over the shipped data, both ways: every product the game offers for real money and
/// the local server sells has its price, and every price is of such a product; the game and the server read one price.
/// </summary>
public sealed class StandInPricesDataTests : IDisposable
{
    private static readonly string[] ProductSpaces = ["InAppStore", "TimePackages", "DailyRewards", "GrowthPackages"];

    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    private static List<string> Offered() => ProductSpaces
        .SelectMany(space => KVSystem.GetEntities(space).Where(row => !row.IsValue))
        .Select(row => row["ProductID"].ToString()).Where(id => id.Length > 0).Distinct().Order(StringComparer.Ordinal).ToList();

    private static bool Sold(string product) => PurchaseRules.Shipped.Product(product) is not null || PackageBillingApis.Sells(product);

    [Fact]
    public void Every_product_offered_or_sold_has_one_price_that_the_game_and_the_server_read_alike()
    {
        var offered = Offered();
        Assert.NotEmpty(offered);
        Assert.Equal([], offered.Where(p => StandInPrices.Of(p) is null).ToList());
        Assert.Equal([], offered.Where(p => !Sold(p)).ToList());
        var listed = KVSystem.GetEntities(StandInPrices.Space).Where(row => !row.IsValue).Select(row => row.ID!).ToList();
        Assert.Equal([], listed.Where(p => !Sold(p)).ToList());
        Assert.All(listed, p => Assert.Equal((double)StandInPrices.Of(p)!.Value, PurchaseRules.Shipped.StandInPrice(p), 6));
    }

    [Fact]
    public void A_gem_pack_that_gives_more_gems_costs_more()
    {
        var packs = KVSystem.GetEntities("InAppStore").Where(row => !row.IsValue && row["Type"].ToString() == "Gem")
            .Select(row => (Gems: row["Value"].GetDouble() + row["BonusValue"].GetDouble(), Price: StandInPrices.Of(row["ProductID"].ToString()) ?? 0))
            .OrderBy(p => p.Gems).ToList();
        Assert.True(packs.Count >= 2);
        for (int i = 1; i < packs.Count; i++)
            Assert.True(packs[i].Price > packs[i - 1].Price, $"{packs[i].Gems} gems cost {packs[i].Price}, {packs[i - 1].Gems} gems {packs[i - 1].Price}");
    }
}
