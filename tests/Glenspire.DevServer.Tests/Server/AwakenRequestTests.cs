/*
 * Runs the client's awaken commands and compares the outcome with the account record the server
 * keeps. Each test writes the server's side through SignInAsync, gives the client equal or
 * purposely different values, runs a command and then checks Player, the session's windows and
 * often the server's record. The client's state is reached through statics, so a test has to set
 * the values it depends on. After a successful request the server's numbers replace the client's.
 */
using System.Text.Json.Nodes;
using Glenspire.Battle.World.Units;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// Awakening the Knight (grade 3, melee) and its awaken abilities against the local server in process, with our
/// shipped prices: an awakening costs 300 gems or 30 melee stones, the first ability 15 stones and the second 30,
/// refunds 150 gems with one ability on the page; the Knight's one pack weighs Valor ("Normal") 2 against Fury and
/// Haste (special) 1 each.
/// </summary>
public sealed class AwakenRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public AwakenRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // The hero is hired first so that its record exists, then its values are set, and only
        // then does UpdateHeroes build the Knight from them. A value written after that would not
        // show in the built hero until the next update. Promote 2 and stage 100 match what
        // SignInAsync gives the server's account.
        HeroManager.HireHero("Knight");
        Player["Heroes"]["Knight"]["Promote"] = 2;
        Player["MaxClearStage"] = 100;
        Player["MileageMax"] = 100;
        Player["Mileage"] = 0;
        HeroManager.UpdateHeroes(true);
        KVGame.session["HeroInfo"] = Knight.Link()!;
    }

    /// <summary>
    /// Fetched again on each use, so a check after a command sees the hero as last built and not an
    /// older reference.
    /// </summary>
    private static KVEntity Knight => HeroManager.GetHero("Knight");

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Prepares the server's account only; an awakened Knight also needs a call to Awakened for the
    /// client's copy. The record callback runs last, so a test can add to these defaults or
    /// override them.
    /// </summary>
    private Task SignInAsync(Action<JsonObject> record, bool awakened = false, JsonObject? abilities = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 100 }, r =>
        {
            var knight = new JsonObject { ["Level"] = 1, ["Rank"] = 1, ["Promote"] = 2, ["PromoteExp"] = 25 };
            if (awakened)
                knight["Awaken"] = 1;
            if (abilities is not null)
                knight["AwakenAbils"] = abilities;
            r["Heroes"] = new JsonObject { ["Knight"] = knight };
            record(r);
        });

    /// <summary>The client's Knight as the server left it: awakened, with the server's abilities on its first page.</summary>
    private static void Awakened(string abilities = "{}")
    {
        Player["Heroes"]["Knight"]["Awaken"] = 1;
        Player["Heroes"]["Knight"]["AwakenAbils"] = JsonLoader.Parse(abilities)!;
        // Builds the Knight again from the two raw values above, so that its slots and
        // AwakenAbilities are up to date before the tab command uses them.
        HeroManager.UpdateHero("Knight");
        KVGame.Command("TabHeroInfo_Awaken", KVEntity.Empty);
    }

    /// <summary>
    /// A missing key throws here instead of passing as zero.
    /// </summary>
    private double ServerNumber(string key) => ServerRecord()[key]!.GetValue<double>();

    [Fact]
    public async Task A_gem_awakening_with_exactly_the_price_changes_the_look_books_the_spend_and_hands_over_to_the_chances()
    {
        await SignInAsync(r => r["Gem"] = 300);
        // The server could pay the 300 while the client believes it has 299, so the first attempt
        // has to be stopped by the client's own check; the server would have accepted it.
        Player["Gem"] = 299;
        KVGame.Command("OnAwaken", KVEntity.Empty);
        var window = Session["Awaken"];
        Assert.Equal("Hero_Knight Hero_Knight_Awaken 300 30", $"{window["Current"]["UnitBind"]} {window["Next"]["UnitBind"]} {window["GemCost"]} {window["StoneCost"]}");
        // The preview is the current attack times 1.5 plus 10, so 100 would become 160.
        Assert.Equal(Knight["StatATK"].GetDouble() * 1.5 + 10, window["Next"]["ATK"].GetDouble(), 6);
        Assert.Equal(2, window["Next"]["Slot"].GetInt());

        // One gem short: the gem popup, and nothing reaches the server.
        await RunAsync("AwakenHeroByGem", window);
        Assert.True(Session["RequireGem"] || Session["Tutorials"]);
        Assert.Equal(300, ServerNumber("Gem"));

        Player["Gem"] = 300;
        await RunAsync("AwakenHeroByGem", Session["Awaken"]);

        Assert.False(Errors);
        Assert.False(Session["Awaken"]);
        Assert.Equal("Hero_Knight_Awaken", Knight["UnitBind"].ToString());
        Assert.Equal(1, Player["Heroes"]["Knight"]["Awaken"].GetInt());
        Assert.Equal(0, Player["Gem"].GetInt());
        Assert.Equal(300, Session["Events"]["UseGem"].First()["Price"].GetInt());
        Assert.Equal("Knight", Session["AwakenReward"][UnitKeys.HeroID].ToString());
        // The server's record holds this flag as the text "True" and not as a JSON boolean, hence
        // the string comparison.
        Assert.Equal("True", ServerRecord()["Costumes"]!["Knight"]!["Awaken"]!["Active"]!.GetValue<string>());

        // Dismissing the reward is what brings up the ability list, so the list is checked only
        // after this.
        await RunAsync("AwakenRewardOff");

        Assert.False(Session["AwakenReward"]);
        var list = Session["AwakenAbilityList"];
        Assert.True(list["On"]);
        // One pack: listed under its id without a name.
        Assert.False(list["Packs"]["Knight"]["Name"]);
        Assert.Equal(3, list["Packs"]["Knight"]["List"].Count());
    }

    [Fact]
    public async Task A_stone_awakening_books_no_gem_spend_and_one_the_servers_stones_do_not_cover_changes_nothing()
    {
        // The server is one stone short of the 30 while the client shows 100, so the client lets
        // the request go and the refusal comes from the server.
        await SignInAsync(r => { r["Gem"] = 1000; r["MeleeAwakenStone"] = 29; });
        Player["Gem"] = 1000;
        Player["MeleeAwakenStone"] = 100;
        KVGame.Command("OnAwaken", KVEntity.Empty);

        await RunAsync("AwakenHeroByAwakenStone", Session["Awaken"]);

        Assert.Equal("STR_Error_NotEnoughAwakenStone", Errors["0"]["Error"].ToString());
        // A refusal leaves the hero as it was and the window open, which lets the same window be
        // used for the second attempt below.
        Assert.False(Player["Heroes"]["Knight"]["Awaken"]);
        Assert.True(Session["Awaken"]);

        var account = ServerRecord();
        // Now exactly the price. The edited record must be saved back for the server to see it,
        // and the old error is cleared by hand so the second attempt starts without it.
        account["MeleeAwakenStone"] = 30;
        Fixture.Server.Accounts.SavePlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id, account, DateTimeOffset.UtcNow);
        KVGame.session["API"]["Errors"] = false;
        await RunAsync("AwakenHeroByAwakenStone", Session["Awaken"]);

        Assert.Equal(1, Player["Heroes"]["Knight"]["Awaken"].GetInt());
        // The client's 100 stones become 0 and not 70: the server's 30 − 30 replaces the client's
        // number. The gems stay at 1000.
        Assert.Equal("0 1000", $"{Player["MeleeAwakenStone"]} {Player["Gem"]}");
        Assert.False(Session["Events"]["UseGem"]);
    }

    [Fact]
    public async Task A_draw_fills_the_free_slot_with_the_ability_the_servers_seed_picks_and_opens_its_window()
    {
        await SignInAsync(r => r["MeleeAwakenStone"] = 100, awakened: true);
        Awakened();

        await RunAsync("AwakenAbilityPackSelectOn", Knight);

        Assert.False(Errors);
        Assert.Contains(H.SentUrls, u => u.EndsWith("Player/HeroAwakenAbilityBuy", StringComparison.Ordinal));
        long account = Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id;
        // The expected ability comes from the server's own Draw, with the default seed and this
        // account's id, so the test knows the result without fixing a name. The weights 2, 1 and 1
        // make Valor a 50 percent chance and the others 25 percent each.
        var expected = AwakenApis.Draw([("Awaken_Knight_Valor", 2), ("Awaken_Knight_Fury", 1), ("Awaken_Knight_Haste", 1)],
            AwakenApis.DrawSeed(new Glenspire.DevServer.Hosting.DevServerOptions().AwakenSeed, account, 0));
        var owned = Player["Heroes"]["Knight"]["AwakenAbils"];
        Assert.Equal([expected], owned.Select(a => a.ID!));
        Assert.True(Knight["AwakenAbilities"][expected]);
        // One of the two slots is now filled, and the first ability cost 15 stones: 100 − 15 = 85.
        Assert.Equal("1 2 85", $"{Knight["AwakenSlot"]} {Knight["AwakenSlotMax"]} {Player["MeleeAwakenStone"]}");
        var window = Session["AwakenAbility"];
        Assert.Equal(expected, window["AbilityID"].ToString());
        Assert.True(window["Buyed"]);
        Assert.Equal(150, window["RefundCost"].GetInt());
    }

    [Fact]
    public async Task A_lock_keeps_both_refunds_from_being_sent_toggled_twice_it_is_gone_and_a_gem_refund_with_exactly_the_price_goes()
    {
        await SignInAsync(r => { r["Gem"] = 150; r["MeleeAwakenStone"] = 0; }, awakened: true,
            abilities: new JsonObject { ["Awaken_Knight_Fury"] = new JsonObject { ["Level"] = 2 } });
        Awakened("""{ "Awaken_Knight_Fury": { "Level": 2 } }""");
        Player["Gem"] = 150;
        // With a token as well as the 150 gems at hand, neither refund lacks its price on the
        // client, so the lock alone has to hold them back.
        Player["AllAwakenAbilsRefundToken"] = 1;
        KVGame.Command("OnAwakenAbility", Knight["AwakenAbilities"]["Awaken_Knight_Fury"]);
        var window = Session["AwakenAbility"];

        KVGame.Command("ToggleAwakenAbilLock", window);
        Assert.True(window["RefundLocked"]);
        // Comparing the number of sent requests shows that the client itself stopped both refunds;
        // looking for errors would not tell that apart from a refusal by the server.
        int sent = H.SentUrls.Count;
        await RunAsync("AwakenAbilityRefund", window);
        await RunAsync("AwakenAbilityRefundToken", window);
        Assert.Equal(sent, H.SentUrls.Count);

        KVGame.Command("ToggleAwakenAbilLock", window);
        // The second toggle must clear the entry in both places, the player's locks and the
        // session's record of lock changes.
        Assert.False(Player["AwakenAbilLocks"]["Knight"]["AwakenAbils"]["Awaken_Knight_Fury"]);
        Assert.False(Session["AwakenAbilLockChange"]["Knight"]["AwakenAbils"]["Awaken_Knight_Fury"]);

        // The gems cover the price exactly, 150 − 150 = 0. Mileage goes from 0 to 150, past the
        // client's MileageMax of 100, so that maximum does not cap it here.
        await RunAsync("AwakenAbilityRefund", window);

        Assert.False(Errors);
        Assert.False(Player["Heroes"]["Knight"]["AwakenAbils"]["Awaken_Knight_Fury"]);
        Assert.Equal("Awaken_Knight_Fury", Player["Heroes"]["Knight"]["LastRefundedAwakenAbil"].ToString());
        // The stones back: the first slot's 15 and the level 1 to 2 price floor(12 × 1.5^2) = 27.
        Assert.Equal("0 42 150", $"{Player["Gem"]} {Player["MeleeAwakenStone"]} {Player["Mileage"]}");
        Assert.Equal(150, Session["Events"]["UseGem"].First()["Price"].GetInt());
        Assert.False(Knight["AwakenAbilities"]["Awaken_Knight_Fury"]);

        // While a slot is free the last refunded ability shows but cannot come.
        KVGame.Command("AwakenAbilityListOn", Knight);
        var fury = Session["AwakenAbilityList"]["Packs"]["Knight"]["List"]["Awaken_Knight_Fury"];
        Assert.True(fury["LastRefunded"]);
        Assert.Equal(0, fury["Probability"].GetDouble());
        // With Fury out of the draw, Valor weighs 2 of the remaining 2 + 1, so its chance is 200 /
        // 3, about 66.67 percent.
        Assert.Equal(200.0 / 3, Session["AwakenAbilityList"]["Packs"]["Knight"]["List"]["Awaken_Knight_Valor"]["Probability"].GetDouble(), 6);
    }

    [Fact]
    public async Task A_token_refund_spends_the_heros_own_token_first_and_books_no_gems()
    {
        await SignInAsync(r =>
        {
            // The server keeps tokens in a Tokens object while the client holds them directly on
            // Player, so each amount is set up twice, in two shapes.
            r["Gem"] = 5;
            r["Tokens"] = new JsonObject { ["KnightAwakenAbilsRefundToken"] = 2, ["AllAwakenAbilsRefundToken"] = 1 };
        }, awakened: true, abilities: new JsonObject { ["Awaken_Knight_Valor"] = new JsonObject { ["Level"] = 1 } });
        Awakened("""{ "Awaken_Knight_Valor": { "Level": 1 } }""");
        // Five gems could not pay a refund of 150, so a refund that succeeds must have been paid
        // by the token.
        Player["Gem"] = 5;
        Player["KnightAwakenAbilsRefundToken"] = 2;
        Player["AllAwakenAbilsRefundToken"] = 1;

        KVGame.Command("OnAwakenAbility", Knight["AwakenAbilities"]["Awaken_Knight_Valor"]);
        var window = Session["AwakenAbility"];
        // Both kinds of token are at hand and the window must name the Knight's own. The refund
        // then takes that one from 2 to 1 and leaves the general one at 1.
        Assert.Equal("KnightAwakenAbilsRefundToken", window["TokenID"].ToString());
        Assert.Equal("2 1", $"{window["AwakenAbilsRefundToken"]["Value"]} {window["AllAwakenAbilsRefundToken"]["Value"]}");

        await RunAsync("AwakenAbilityRefundToken", window);

        Assert.False(Errors);
        Assert.Equal("1 1 5", $"{Player["KnightAwakenAbilsRefundToken"]} {Player["AllAwakenAbilsRefundToken"]} {Player["Gem"]}");
        Assert.False(Session["Events"]["UseGem"]);
        Assert.False(Player["Heroes"]["Knight"]["AwakenAbils"]["Awaken_Knight_Valor"]);
    }

    [Fact]
    public async Task A_slot_through_the_buy_popup_and_a_page_change_rebuild_the_tab_and_the_same_page_again_changes_nothing()
    {
        await SignInAsync(r => r["Gem"] = 1000, awakened: true);
        Awakened();
        Player["Gem"] = 1000;

        KVGame.Command("BuyAwakenSlot", Knight);
        // BuyAwakenSlot buys nothing yet: it opens the popup, which carries the name of the
        // command for the purchase, and the request follows on confirmation.
        Assert.Equal("BuyAwakenSlotCommand", Session["StoreBuy"]["Command"].ToString());
        await RunAsync("StoreBuyConfirm", Session["StoreBuy"]);

        Assert.False(Errors);
        Assert.Equal(1, Player["Heroes"]["Knight"]["AwakenSlotAddValue"].GetInt());
        // The slot limit goes from 2 to 3, and 1000 − 300 = 700 gems remain.
        Assert.Equal("3 700", $"{Knight["AwakenSlotMax"]} {Player["Gem"]}");
        Assert.Equal(300, Session["Events"]["UseGem"].First()["Price"].GetInt());

        KVGame.Command("AwakenPageBuyOn", Knight);
        Assert.Equal("1 2 300", $"{Session["AwakenPageBuy"]["Before"]} {Session["AwakenPageBuy"]["After"]} {Session["AwakenPageBuy"]["Price"]}");
        await RunAsync("BuyAwakenPage", Session["AwakenPageBuy"]);
        // The second page costs 300 of the 700 gems. It is bought while page 1 is in use, and page
        // 1 stays in use until ChangeAwakenPage is run.
        Assert.Equal("2 1 400", $"{Player["Heroes"]["Knight"]["AwakenPageCount"]} {Player["Heroes"]["Knight"]["CurrentAwakenPage"]} {Player["Gem"]}");
        Assert.False(Session["AwakenPageBuy"]);
        Assert.True(Knight["AwakenPage"]["2"]);

        await RunAsync("ChangeAwakenPage", Knight["AwakenPage"]["2"]);
        Assert.Equal(2, Player["Heroes"]["Knight"]["CurrentAwakenPage"].GetInt());
        Assert.True(Knight["AwakenPage"]["2"]["On"]);
        Assert.False(Knight["AwakenPage"]["1"]["On"]);

        // A marker on the built hero. Building it again would drop the marker, so finding it
        // afterwards shows that choosing the page already in use changed nothing.
        Knight["Rebuilt"] = "no";
        await RunAsync("ChangeAwakenPage", Knight["AwakenPage"]["2"]);
        Assert.Equal("no", Knight["Rebuilt"].ToString());
        Assert.False(Errors);

        // A lock on page 2 lives under that page's key.
        Player["Heroes"]["Knight"]["AwakenAbils2"]["Awaken_Knight_Fury"]["Level"] = 1;
        // The ability was written to the raw record only, so the hero must be built again before
        // the lock command can be given its entry in AwakenAbilities.
        HeroManager.UpdateHero("Knight");
        KVGame.Command("ToggleAwakenAbilLock", Knight["AwakenAbilities"]["Awaken_Knight_Fury"]);
        // Page 1 uses the key AwakenAbils without a number and page 2 uses AwakenAbils2, so a lock
        // under the wrong key would apply to the other page.
        Assert.True(Player["AwakenAbilLocks"]["Knight"]["AwakenAbils2"]["Awaken_Knight_Fury"]);
        Assert.False(Player["AwakenAbilLocks"]["Knight"]["AwakenAbils"]);

        // A page bought while page 2 is in use puts page 1 in use.
        KVGame.Command("AwakenPageBuyOn", Knight);
        await RunAsync("BuyAwakenPage", Session["AwakenPageBuy"]);
        Assert.Equal("3 1", $"{Player["Heroes"]["Knight"]["AwakenPageCount"]} {Player["Heroes"]["Knight"]["CurrentAwakenPage"]}");
    }

    [Fact]
    public async Task A_level_up_takes_the_servers_level_and_stones_and_the_top_level_is_refused()
    {
        await SignInAsync(r => r["MeleeAwakenStone"] = 100, awakened: true,
            abilities: new JsonObject { ["Awaken_Knight_Valor"] = new JsonObject { ["Level"] = 4 } });
        Awakened("""{ "Awaken_Knight_Valor": { "Level": 4 } }""");
        var valor = Knight["AwakenAbilities"]["Awaken_Knight_Valor"];
        // floor(10 × 1.5^(1 + 4)) = 75.
        Assert.Equal(75, valor["Cost"].GetDouble());

        await RunAsync("AwakenAbilityUp", valor);

        Assert.False(Errors);
        Assert.Equal(5, Player["Heroes"]["Knight"]["AwakenAbils"]["Awaken_Knight_Valor"]["Level"].GetInt());
        // The test sets stones on the server only, so the 25 shown by the client, 100 − 75, comes
        // from the server's reply.
        Assert.Equal("5 25", $"{Knight["AwakenAbilities"]["Awaken_Knight_Valor"]["Level"]} {Player["MeleeAwakenStone"]}");
        Assert.True(Knight["AwakenAbilities"]["Awaken_Knight_Valor"]["Max"]);

        // Level 5 is the top, so the same command now ends in an error where it raised the level
        // from 4 before.
        await RunAsync("AwakenAbilityUp", Knight["AwakenAbilities"]["Awaken_Knight_Valor"]);
        Assert.Equal("STR_Error_MaxLevel", Errors["0"]["Error"].ToString());
    }

    [Fact]
    public async Task Scrolls_become_stones_of_the_heros_type_and_the_window_shows_what_came()
    {
        await SignInAsync(r => r["MeleeAwakenStone"] = 3);
        // PromoteExp is the scroll count being spent here, and it is set to the same 25 that
        // SignInAsync gives the server's Knight.
        Player["Heroes"]["Knight"]["PromoteExp"] = 25;
        HeroManager.UpdateHero("Knight");
        var open = KVEntity.Empty;
        open[UnitKeys.HeroID] = "Knight";
        open["BaseATKType"] = "Melee";
        open["ScrollCount"] = 20;
        KVGame.Command("OnScrollToAwakenStone", open);
        var window = Session["ScrollToAwakenStone"];
        // The stones follow the amount the window starts at, not the opening context's.
        Assert.Equal("0 0 25", $"{window["ScrollCount"]} {window["AwakenStoneCount"]} {window["Scroll"]}");

        // Two increases take the amount from 0 to 20. Each scroll gives one stone, so the scrolls
        // go from 25 to 5 and the stones from 3 to 23.
        KVGame.Command("ScrollToAwakenStoneIncrease", window);
        KVGame.Command("ScrollToAwakenStoneIncrease", window);
        await RunAsync("RequestScrollToAwakenStone", window);

        Assert.False(Errors);
        Assert.Equal(5, Player["Heroes"]["Knight"]["PromoteExp"].GetInt());
        Assert.Equal(23, Player["MeleeAwakenStone"].GetInt());
        // The reward entry shows the 20 stones gained and not the new total of 23.
        Assert.Equal("20 Sprites/Icons/Items/MeleeAwakenStone STR_MeleeAwakenStone", $"{window["Rewards"]["AwakenStone"]["Value"]} {window["Rewards"]["AwakenStone"]["Icon"]} {window["Rewards"]["AwakenStone"]["Name"]}");
        Assert.Equal(20, window["ScrollCount"].GetInt());
    }

    [Fact]
    public async Task A_full_mileage_opens_the_pick_list_and_the_pick_spends_the_mileage_not_a_token()
    {
        // The account can pay for a pick with full mileage, 100 of 100, or with its one select
        // token, so the test can tell which was used. The 15 stones are exactly the price of the
        // first ability.
        await SignInAsync(r => { r["Mileage"] = 100; r["MeleeAwakenStone"] = 15; r["Tokens"] = new JsonObject { ["AwakenAbilsSelectToken"] = 1 }; }, awakened: true);
        Awakened();
        Player["Mileage"] = 100;
        Player["AwakenAbilsSelectToken"] = 1;

        KVGame.Command("UseAwakenAbilitySelectToken", Knight);
        KVGame.Command("AwakenAbilityPackSelectOn", Knight);
        // The token was asked for before the list was opened, yet with full mileage its flag must
        // be off by now.
        Assert.False(Session["HeroInfo"]["UseAwakenAbilsSelectToken"]);
        var haste = Session["AwakenAbilitySelectList"]["Packs"]["Knight"]["List"]["Awaken_Knight_Haste"];
        KVGame.Command("WarnSelectAwakenAbilityOn", haste);
        Assert.True(Session["AwakenAbilitySelectList"]["Warn"]);
        Assert.False(Session["AwakenAbilitySelectList"]["SelectTokenWarn"]);
        // The cost is held as a negative amount: 100 − 100 leaves a mileage of 0.
        Assert.Equal(-100, Session["AwakenAbilitySelectList"]["SelectAbility"]["Mileage"].GetDouble());

        await RunAsync("SelectAwakenAbility", Session["AwakenAbilitySelectList"]["SelectAbility"]);

        Assert.False(Errors);
        Assert.False(Session["AwakenAbilitySelectList"]);
        Assert.True(Player["Heroes"]["Knight"]["AwakenAbils"]["Awaken_Knight_Haste"]);
        // The mileage is used up and the token is still there. A picked ability costs its stones
        // like a drawn one, so 15 − 15 = 0.
        Assert.Equal("0 1 0", $"{Player["Mileage"]} {Player["AwakenAbilsSelectToken"]} {Player["MeleeAwakenStone"]}");
    }
}
