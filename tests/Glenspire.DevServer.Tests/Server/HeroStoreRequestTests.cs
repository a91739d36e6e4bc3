/*
 * Runs the hero store's client commands against the local server and compares the client's player,
 * the session the window works from and the server's stored record. A test signs in through the
 * private SignInAsync, which seeds record and client alike, then opens the store so that the offer
 * fills Session["Store"]["Heroes"], and only then buys or refreshes. Purchases and refreshes share
 * one popup: the first command fills Session["StoreBuy"] and StoreBuyOK confirms it. Some refusals
 * are provoked by skipping that popup, so that the answer is the server's own.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Store.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The hero store against the local server in process: the offer comes from the server, a hire and scrolls are priced
/// and granted by its record, a refresh costs its gems or one ticket, and a scroll count the store cannot sell is refused.
/// </summary>
public sealed class HeroStoreRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>The store's pool: the heroes of the hero box weights of our data.</summary>
    private static IEnumerable<string> Pool =>
        KVSystem.GetEntities("NewHeroRatios").Select(r => r.ID!).Where(id => KVSystem.GetEntity("Heroes", id).IsExist());

    public HeroStoreRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
        // The client takes its time from the fixture's clock, so that times worked out on the
        // client agree with the offer of the server.
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
        // SignInAsync writes the same stage 12 into the server's record; change the two together,
        // or the sides start from different progress.
        Player["MaxClearStage"] = 12;
        Player["Tutorials"]["GachaStoreHeroes"] = true;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Shop => Session["Store"]["Heroes"];

    /// <summary>
    /// Plain values among the errors are skipped and the newest entry is read; with no error the
    /// text is empty, so a comparison fails with readable output instead of an exception.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    /// <summary>Signs in with the gems and tickets given; with <paramref name="ownAll"/> every hero of the store's pool is hired on both sides.</summary>
    private async Task SignInAsync(double gems, double tickets, bool ownAll)
    {
        // Without ownAll this stays an empty object, so the record names no hired hero and the
        // store has heroes left to offer for hire.
        var heroes = new JsonObject();
        if (ownAll)
        {
            foreach (var hero in Pool)
            {
                heroes[hero] = new JsonObject { ["Level"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0 };
                // These values must equal the record's above: the scroll test expects PromoteExp 3
                // on both sides, counted from this common zero.
                Player["Heroes"][hero]["Level"] = 1;
                Player["Heroes"][hero]["Promote"] = 1;
                Player["Heroes"][hero]["PromoteExp"] = 0;
            }
        }
        await SignInAsync(new JsonObject
        {
            ["Name"] = "NewPlayer", ["Gem"] = gems, ["MaxClearStage"] = 12, ["HeroStoreRefreshToken"] = tickets, ["Heroes"] = heroes,
        }, _ => { });
        // The client's own balance is set to the same figures as the record, because the tests
        // subtract one cost from one starting sum on both sides.
        Player["Gem"] = gems;
        Player["HeroStoreRefreshToken"] = tickets;
    }

    /// <summary>
    /// Children that are plain values are passed over, and the lookup throws when no offer matches,
    /// which ends the test at the missing offer.
    /// </summary>
    private static KVEntity First(Func<KVEntity, bool> match) => Shop.First(h => !h.IsValue && match(h));

    [Fact]
    public async Task A_hero_not_owned_is_hired_for_its_price_on_both_sides()
    {
        await SignInAsync(5000, 0, ownAll: false);
        await RunAsync("StoreOn");
        Assert.Equal("Heroes", Session["Store"]["Tabs"].ToString());
        Assert.Equal(4, Shop.Count(h => !h.IsValue));
        // "Hero" marks an offer to hire, and an unset Max one that can still be bought.
        var hire = First(h => h["Type"].ToString() == "Hero" && !h["Max"]);
        string hero = hire["HeroID"].ToString();
        // Read before the purchase, since both balances are checked against it: a price of 300
        // would have to leave 4700 with the client and on the server.
        double price = hire["Price"].GetDouble();
        Assert.True(price > 0);

        await RunAsync("StoreBuyHero", hire);
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);

        Assert.False(Errors);
        Assert.Equal(5000 - price, Player["Gem"].GetDouble());
        Assert.Equal(1, Player["Heroes"][hero]["Level"].GetInt());
        Assert.True(Shop[hero]["Max"]);
        var record = ServerRecord();
        Assert.Equal(5000 - price, record["Gem"]!.GetValue<double>());
        Assert.Equal(1, record["Heroes"]![hero]!["Level"]!.GetValue<double>());
        Assert.True(Session["HeroReward"]["ShowShortcut"]);

        // Hired now: a second hire is refused by the server whatever the client sends.
        var again = KVEntity.Empty;
        again["HeroID"] = hero;
        KVGameServer.Request(HeroStoreCommands.BuyApi, again, HeroStoreCommands.OnReceiveBuyHero, ConnectionCommands.OnReceiveError);
        // The request was sent outside RunAsync, so its reply has to be awaited here before
        // LastError can show the refusal.
        await H.SettleAsync();
        Assert.Equal("STR_Error_SoldOut", LastError);
    }

    [Fact]
    public async Task Scrolls_of_an_owned_hero_cost_what_the_period_count_says_and_a_count_of_nothing_is_refused()
    {
        await SignInAsync(5000, 0, ownAll: true);
        await RunAsync("StoreTabHeroes");
        // With the whole pool owned the store has nobody to hire, so whichever offer comes first
        // sells scrolls; the unset Type below confirms it.
        var offer = First(_ => true);
        string hero = offer["HeroID"].ToString();
        Assert.False(offer["Type"]);

        await RunAsync("StoreBuyHero", offer);
        var popup = Session["StoreBuy"];
        // The popup opens at one scroll, so two increases make three: the cost is three times the
        // offer's price, and PromoteExp and Count both end at 3.
        await RunAsync("HeroScrollIncrease", popup);
        await RunAsync("HeroScrollIncrease", popup);
        double cost = popup["Cost"].GetDouble();
        Assert.Equal(3 * offer["Price"].GetDouble(), cost);
        await RunAsync("StoreBuyOK", popup);

        Assert.False(Errors);
        Assert.Equal(5000 - cost, Player["Gem"].GetDouble());
        Assert.Equal(3, Player["Heroes"][hero]["PromoteExp"].GetInt());
        Assert.Equal(3, Shop[hero]["Count"].GetInt());
        var record = ServerRecord();
        Assert.Equal(5000 - cost, record["Gem"]!.GetValue<double>());
        Assert.Equal(3, record["Heroes"]![hero]!["PromoteExp"]!.GetValue<double>());

        // Nothing, a negative count and one far too large. Were -2 simply multiplied by the price,
        // the purchase would add gems, so the balance is checked once more after the loop.
        foreach (var count in (int[])[0, -2, 1000])
        {
            var request = KVEntity.Empty;
            request["HeroID"] = hero;
            request["CurrentScroll"] = count;
            KVGameServer.Request(HeroStoreCommands.BuyApi, request, HeroStoreCommands.OnReceiveBuyHero, ConnectionCommands.OnReceiveError);
            await H.SettleAsync();
            Assert.Equal("STR_Error_BadCount", LastError);
        }
        Assert.Equal(5000 - cost, ServerRecord()["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_refresh_costs_the_servers_gems_or_one_ticket_and_without_a_ticket_is_refused()
    {
        await SignInAsync(1000, 1, ownAll: false);
        await RunAsync("StoreTabHeroes");
        // Kept before the refresh because the refresh itself raises it: at a cost of 50, the 1000
        // gems become 950 and the next refresh costs 100.
        double cost = Session["Store"]["RefreshCost"].GetDouble();
        Assert.True(cost > 0);

        await RunAsync("StoreRefreshHero");
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);
        Assert.False(Errors);
        Assert.Equal(1000 - cost, Player["Gem"].GetDouble());
        Assert.Equal(2 * cost, Session["Store"]["RefreshCost"].GetDouble());

        // Paying by ticket takes the single ticket and leaves the gems at the sum the first
        // refresh left.
        await RunAsync("StoreRefreshHeroByToken");
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);
        Assert.False(Errors);
        Assert.Equal(0, Player["HeroStoreRefreshToken"].GetInt());
        Assert.Equal(0, ServerRecord()["HeroStoreRefreshToken"]!.GetValue<double>());
        Assert.Equal(1000 - cost, ServerRecord()["Gem"]!.GetValue<double>());

        // Sent without the popup and with the ticket count at zero, so the refusal comes from the
        // request itself.
        await RunAsync("StoreRefreshHeroByTokenCommand");
        Assert.Equal("STR_Error_NotEnoughToken", LastError);
    }
}
