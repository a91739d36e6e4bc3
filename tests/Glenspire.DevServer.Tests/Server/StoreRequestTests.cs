/*
 * Plays the store's commands as the game would and compares three places afterwards: the client's
 * Player, the session state and the server's stored record. Signing in seeds only the server's
 * record, and a test sets the client's Player itself, so the two can be made to disagree on
 * purpose. RunAsync returns once the requests are answered, so the checks can follow directly. The
 * game does not step its managers here, which is why the tests call UpdateStores and UpdateReward
 * by hand.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The store's box openings and coupons against the local server in process: the game sends which box and whether it
/// is free, or the typed code, and takes the server's draw, gems and free state; whatever the client believes, the
/// server's record decides.
/// </summary>
public sealed class StoreRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public StoreRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
        // The base constructor has already set up the player, and 12 matches the stage that
        // SignInAsync stores on the server.
        Player["MaxClearStage"] = 12;
        Player["Tutorials"]["GachaStoreHeroes"] = true;
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Looks the box up again on each use, so a check made after a command reads the view as it
    /// then stands.
    /// </summary>
    private static KVEntity Box(string id) => StoreManager.StoresView["BoxStore"][id];

    /// <summary>
    /// The slash and the ordinal comparison make the whole last path segment count, so a longer API
    /// name with the same ending is not included.
    /// </summary>
    private int Sent(string api) => H.SentUrls.Count(u => u.EndsWith("/" + api, StringComparison.Ordinal));

    private Task SignInAsync(double gems) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = gems, ["MaxClearStage"] = 12, ["CheckFreeBox"] = 3 }, _ => { });

    [Fact]
    public async Task A_free_hero_box_reveals_its_hero_and_the_free_draws_left_go_down_on_both_sides()
    {
        // No gems on either side, so the draw can only succeed as a free one.
        await SignInAsync(0);
        Player["CheckFreeBox"] = 3;
        StoreManager.UpdateStores();
        // What the store's tick marks while a free draw waits.
        Box("HeroBox1")["Free"] = true;
        Session["RedDots"]["Store"]["Free"]["HeroBox1"] = true;
        await RunAsync("StoreOn");
        Assert.Equal("Gacha", Session["Store"]["Tabs"].ToString());

        await RunAsync("StoreBuyBoxConfirm", Box("HeroBox1"));

        Assert.False(Errors);
        // One of three free draws is used: 2 remain in the view, the used count is 1, and
        // CheckFreeBox goes from 3 to 2.
        Assert.Equal(2, Box("HeroBox1")["RemainFreeCount"].GetInt());
        Assert.Equal(1, Player["HeroesStore"]["Free"]["HeroBox1"]["FreeCount"].GetInt());
        Assert.Equal(2, Player["CheckFreeBox"].GetInt());
        var shown = Session["HeroReward"];
        Assert.True(shown["ShowShortcut"]);
        // The server draws the hero, so the test takes the id from the reveal and looks for that
        // same hero on both sides.
        string hero = shown["HeroID"].ToString();
        Assert.True(Player["Heroes"][hero]["Level"].GetDouble() > 0);
        var record = ServerRecord();
        Assert.Equal(1, record["HeroesStore"]!["Free"]!["HeroBox1"]!["FreeCount"]!.GetValue<double>());
        Assert.True(record["Heroes"]![hero]!["Level"]!.GetValue<double>() >= 1);
        Assert.Equal(0, Player["Gem"].GetDouble());
    }

    [Fact]
    public async Task A_paid_box_goes_through_the_buy_popup_and_takes_the_servers_gems()
    {
        await SignInAsync(3000);
        Player["Gem"] = 3000;
        StoreManager.UpdateStores();

        await RunAsync("StoreBuyBox", Box("HeroBox2"));
        Assert.Equal("Gacha", Session["StoreBuy"]["On"].ToString());
        Assert.Equal(2700, Session["StoreBuy"]["Cost"].GetDouble());
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);

        Assert.False(Errors);
        // 3000 gems less the cost of 2700 leave 300, on the client and in the record.
        Assert.Equal(300, Player["Gem"].GetDouble());
        Assert.Equal(300, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(2700, Session["Events"]["UseGem"].First(e => !e.IsValue)["Price"].GetDouble());
        // A paid draw leaves the free counter alone.
        Assert.Equal(3, Player["CheckFreeBox"].GetInt());
        Assert.True(Session["HeroReward"]);
        Assert.False(Session["HeroReward"]["ShowShortcut"]);
        Assert.True(Session["RewardConfirm"]["Command"]);
    }

    [Fact]
    public async Task A_box_the_servers_gems_do_not_cover_is_refused_and_leaves_the_game_as_it_was()
    {
        // The box costs 2700: the client's 5000 gets past the popup, and the server's 100 does not
        // cover it.
        await SignInAsync(100);
        // The client believes it is rich.
        Player["Gem"] = 5000;
        StoreManager.UpdateStores();

        await RunAsync("StoreBuyBox", Box("HeroBox2"));
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);

        Assert.Equal("STR_Error_NotEnoughGem", Errors["0"]["Error"].ToString());
        // The refusal does not correct the client's gems to the server's 100 either.
        Assert.Equal(5000, Player["Gem"].GetDouble());
        Assert.Equal(3, Player["CheckFreeBox"].GetInt());
        Assert.False(Session["HeroReward"]);
        Assert.Equal(100, ServerRecord()["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_coupon_too_short_is_refused_without_a_request_and_a_good_one_pays_once()
    {
        await SignInAsync(10);
        Player["Gem"] = 10;
        await RunAsync("CouponOn");
        var field = Session["Coupon"];
        field["Code"] = "W";
        await RunAsync("CouponCodeChanged", field);
        await RunAsync("CouponUse");

        Assert.Equal("STR_Error_InvalidCouponLength", Errors["0"]["Error"].ToString());
        // The length is checked on the client, so the one-letter code sends nothing.
        Assert.Equal(0, Sent("CouponUse"));

        field["Code"] = "welcome2glenspire";
        await RunAsync("CouponCodeChanged", field);
        await RunAsync("CouponUse");
        // Handles the waiting reward, which nothing else does while the managers are not stepped.
        RewardManager.UpdateReward(0);

        // The 10 gems from the start plus the coupon's 300.
        Assert.Equal(310, Player["Gem"].GetDouble());
        Assert.False(Session["Coupon"]["On"]);
        Assert.False(Session["Coupon"]["Code"]);
        Assert.Equal("STR_UseCouponSuccess", Session["Purchase"]["Title"].ToString());
        Assert.Equal("STR_Coupon_Welcome", Session["Purchase"]["Msg"].ToString());
        Assert.True(Session["Purchase"]["On"]);

        await RunAsync("StorePurchaseOff");
        field = Session["Coupon"];
        // The same code in capitals counts as the same coupon, so case does not allow a second
        // use.
        field["Code"] = "WELCOME2GLENSPIRE";
        await RunAsync("CouponCodeChanged", field);
        await RunAsync("CouponUse");
        // Errors are numbered as they arrive; "0" is still the length error from above.
        Assert.Equal("STR_Error_AlreadyUsedCoupon", Errors["1"]["Error"].ToString());
        Assert.Equal(310, ServerRecord()["Gem"]!.GetValue<double>());
    }
}
