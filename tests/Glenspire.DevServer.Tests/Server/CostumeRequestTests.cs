/*
 * Drives the costume window through KVGame commands and reads the results back from the shared
 * session entity, the client's Player entity and the server's stored record. Show opens the window
 * for a hero and returns it, and Wear first puts the client's costume state in place, so tests
 * call Wear before Show. The first two tests stay with client commands. The last two sign in
 * first, because their requests are judged by the server's record, which Wear does not touch.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The costume window on our shipped costumes (the Knight's Basic, Awaken and battle-pass Parade, orders 1 to 3; the
/// Archer's Ranger from the store for 500 gems) and its requests against the local server in process.
/// </summary>
public sealed class CostumeRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// Both heroes are hired before UpdateHeroes, so the refresh covers the two that Show and Wear
    /// look up by id.
    /// </summary>
    public CostumeRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        HeroManager.HireHero("Knight");
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(true);
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// The popup takes its hero from the session's HeroInfo, so that link is set before the command
    /// runs. The returned entity is the session's own window, which is why later CostumeSelect
    /// commands show up in a variable already held by the test.
    /// </summary>
    private static KVEntity Show(string heroID)
    {
        Session["HeroInfo"] = HeroManager.GetHero(heroID).Link()!;
        KVGame.Command("OnCostumePopup", KVEntity.Empty);
        return Session["Costume"];
    }

    /// <summary>
    /// Makes one costume the worn one on the client only: all Active flags are cleared first so
    /// that two can't be set at once, then the hero is refreshed from the new flags.
    /// </summary>
    private static void Wear(string heroID, string key)
    {
        var costumes = Player["Costumes"][heroID];
        foreach (var costume in costumes)
            costume["Active"] = false;
        costumes[key]["Acquired"] = true;
        costumes[key]["Active"] = true;
        HeroManager.UpdateHero(heroID);
    }

    /// <summary>
    /// Orders 1, 2 and 3 open pages 1, 2 and 2: the page follows the order until it reaches
    /// MaxPage, so Parade, third in order, stays on page 2 instead of asking for a page 3.
    /// </summary>
    [Theory]
    [InlineData("Basic", 1)]
    [InlineData("Awaken", 2)]
    [InlineData("Parade", 2)]
    public void The_window_opens_on_the_page_of_the_worn_costume_and_the_last_one_on_the_last_page(string worn, int page)
    {
        Wear("Knight", worn);

        var window = Show("Knight");

        Assert.Equal(2, window["MaxPage"].GetInt());
        Assert.Equal(page, window["Page"].GetInt());
        Assert.Equal(worn, window["Selected"].ToString());
        Assert.True(window["List"][worn]["Selected"]);
        Assert.Equal(worn, window["SelectedCostume"]["Key"].ToString());
    }

    [Fact]
    public void Unowned_costumes_lead_to_the_awakening_the_store_or_the_current_battle_pass_and_the_awakening_is_closed_before_its_stage()
    {
        // Stage 10 is short of the awakening's stage, so Awaken still names its destination but
        // has its move locked.
        Player["MaxClearStage"] = 10;
        // With the pass pointing at another season, Parade has no place to lead to; the switch to
        // Season1 below gives it one once the window is opened again.
        Session["SeasonEvent"]["BattlePasses"]["0"]["Target"] = "Season2";

        var knight = Show("Knight");
        Assert.Equal("STR_Costume_MoveAwaken", knight["List"]["Awaken"]["RequireCommandDesc"].ToString());
        Assert.True(knight["List"]["Awaken"]["RequirementMoveLock"]);
        Assert.False(knight["List"]["Parade"]["RequireCommandDesc"]);

        Session["SeasonEvent"]["BattlePasses"]["0"]["Target"] = "Season1";
        knight = Show("Knight");
        Assert.Equal("STR_Costume_MoveBattlePass", knight["List"]["Parade"]["RequireCommandDesc"].ToString());

        var archer = Show("Archer");
        Assert.Equal("STR_Costume_MoveStore", archer["List"]["Ranger"]["RequireCommandDesc"].ToString());
        // Selecting an unowned costume moves the selection off Basic but leaves the window not
        // equippable.
        KVGame.Command("CostumeSelect", archer["List"]["Ranger"]);
        Assert.False(archer["Equippable"]);
        Assert.False(archer["List"]["Basic"]["Selected"]);

        // The move closes the window and leaves the store on its Costume tab with the purchase
        // confirmation already filled in, at 500 gems.
        KVGame.Command("CostumeRequirementMove", archer["List"]["Ranger"]);
        Assert.False(Session["Costume"]);
        Assert.Equal("Costume", Session["Store"]["Tabs"].ToString());
        Assert.Equal("StoreBuyCostumeConfirm 500", $"{Session["StoreBuy"]["Command"]} {Session["StoreBuy"]["Cost"]}");
    }

    [Fact]
    public async Task Confirming_the_worn_costume_only_closes_and_another_owned_one_is_worn_with_the_servers_record()
    {
        // The server's hero has Awaken 1, and the client's copy gets the same value below, so both
        // sides agree that the awakened costume is owned.
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer" }, r => r["Heroes"] = new JsonObject
        {
            ["Knight"] = new JsonObject { ["Level"] = 1, ["Promote"] = 2, ["Awaken"] = 1 },
        });
        Player["Heroes"]["Knight"]["Awaken"] = 1;
        Wear("Knight", "Awaken");
        var window = Show("Knight");
        // Counted after sign-in, so that an equal count after the confirmation proves it sent no
        // request.
        int sent = H.SentUrls.Count;

        await RunAsync("RequestCostumeChange", window);
        Assert.Equal(sent, H.SentUrls.Count);
        Assert.False(Session["Costume"]);

        window = Show("Knight");
        KVGame.Command("CostumeSelect", window["List"]["Basic"]);
        Assert.True(window["Equippable"]);
        await RunAsync("RequestCostumeChange", window);

        Assert.False(Errors);
        Assert.False(Session["Costume"]);
        var knight = HeroManager.GetHero("Knight");
        Assert.Equal("Basic Hero_Knight", $"{knight["Costumes"]["Active"]} {knight["UnitBind"]}");
        Assert.True(Player["Costumes"]["Knight"]["Basic"]["Active"]);
        Assert.False(Player["Costumes"]["Knight"]["Awaken"]["Active"]);
        // The hero was not on the field and stays off it.
        Assert.False(knight["Holding"]);

        // A costume the server's record does not hold is refused and changes nothing.
        window = Show("Knight");
        // Parade is missing from the server's record, so the request is refused and Basic, worn
        // since the previous change, must still be active.
        KVGame.Command("CostumeSelect", window["List"]["Parade"]);
        await RunAsync("RequestCostumeChange", window);
        Assert.Equal("STR_Error_NotAcquiredCostume", Errors["0"]["Error"].ToString());
        Assert.True(Player["Costumes"]["Knight"]["Basic"]["Active"]);
    }

    [Fact]
    public async Task A_costume_bought_for_the_servers_gems_is_granted_and_its_result_named_and_short_gems_buy_nothing()
    {
        // The client is given 600 gems and the server 499, one short of the price of 500. The
        // purchase therefore passes on the client's balance and the refusal can only come from the
        // server's.
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = 499 }, r => r["Heroes"] = new JsonObject
        {
            ["Archer"] = new JsonObject { ["Level"] = 1, ["Promote"] = 1 },
        });
        Player["Gem"] = 600;
        KVGame.Command("StoreBuyCostume", Glenspire.Framework.Boot.KVSystem.GetEntity("CostumeStore", "Archer_Ranger"));
        await RunAsync("StoreBuyConfirm", Session["StoreBuy"]);
        Assert.Equal("STR_Error_NotEnoughGem", Errors["0"]["Error"].ToString());
        Assert.False(Player["Costumes"]["Archer"]["Ranger"]["Acquired"]);

        var account = ServerRecord();
        // Exactly the price: 500 - 500 leaves 0, which shows that a balance equal to the cost is
        // enough.
        account["Gem"] = 500;
        Fixture.Server.Accounts.SavePlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id, account, DateTimeOffset.UtcNow);
        // The refusal above would otherwise still be listed and fail the check for no errors after
        // the second purchase.
        Session["API"]["Errors"] = false;
        Player["Gem"] = 500;
        KVGame.Command("StoreBuyCostume", Glenspire.Framework.Boot.KVSystem.GetEntity("CostumeStore", "Archer_Ranger"));
        await RunAsync("StoreBuyConfirm", Session["StoreBuy"]);

        Assert.False(Errors);
        Assert.True(Player["Costumes"]["Archer"]["Ranger"]["Acquired"]);
        Assert.Equal(0, Player["Gem"].GetInt());
        Assert.Equal(500, Session["Events"]["UseGem"].First()["Price"].GetInt());

        // The result popup is fed a hand-built reward, so its title, count and name are tested
        // apart from the purchase; the name's text key ends in the CostumeID.
        var confirm = KVEntity.Empty;
        confirm["Reward"] = JsonLoader.Parse("""{ "Type": "Costume", "Costume": { "HeroID": "Archer", "Key": "Ranger", "CostumeID": "Archer_Ranger" } }""")!;
        KVGame.Command("CostumeBuyResultOn", confirm);
        Assert.Equal("STR_PurchaseSuccess 1 STR_Costume_Archer_Ranger", $"{Session["Purchase"]["Title"]} {Session["Purchase"]["RewardCount"]} {Session["Purchase"]["Rewards"]["0"]["Name"]}");
    }
}
