/*
 * Sends hero window, inventory and exceed-store commands through an in-process server and compares
 * three states: the client's `Player`, the views under `Session` and `Knight`, and the stored
 * account from `ServerRecord()`. The constructor prepares a hired Knight on the client, then a
 * test signs in with an account record and copies or deliberately skews the client's numbers.
 * `RunAsync` plays a command, after which asserts read the views, the player and the record.
 * Signing in comes before the client edits, and windows are opened before the commands that act on
 * what they show. `Errors["0"]` is read for a refusal after the steps before it passed.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The hero info window's requests against the local server in process, on our shipped data: badge rerolls drawn by
/// the server's seeded generator and paid in its own promotion experience, exceed traits levelled, placed and reset
/// from its own stones and gems, tokens used and choice tokens spent from its own counts, and exceed-store levels
/// priced from its own data. The client's numbers are set against the server's to show whose count decides.
/// </summary>
public sealed class HeroInfoRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit runs this constructor for each test but shares the class fixture, so the managers
    /// start anew while the server outlives a single test.
    /// </summary>
    public HeroInfoRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new UpgradeTokenManager())
    {
        HeroManager.HireHero("Knight");
        // Rank 30 equals the default in `KnightRecord`, so client and server start from the same
        // hero. It is written before `UpdateHeroes`, which brings the hero entity in line with the
        // player's entry.
        Player["Heroes"]["Knight"]["Rank"] = 30;
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// Looked up again on every access, so an assert after a command reads the manager's current
    /// entity and not a reference taken earlier.
    /// </summary>
    private static KVEntity Knight => HeroManager.GetHero("Knight");

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Builds the account's stored Knight. The extra keys are copied last, so one that shares a
    /// name with a default replaces it.
    /// </summary>
    private static JsonObject KnightRecord(int rank = 30, int promoteExp = 0, JsonObject? extra = null)
    {
        var hero = new JsonObject { ["Level"] = 1, ["Rank"] = rank, ["Promote"] = 1, ["PromoteExp"] = promoteExp, ["Knight01"] = 1 };
        // A `JsonNode` can have one parent, and these values already belong to `extra`; assigning
        // them without the clone would throw.
        foreach (var (key, value) in extra ?? [])
            hero[key] = value?.DeepClone();
        return hero;
    }

    /// <summary>
    /// The callback's values win over the starting fields: gems begin at 0 here, yet a test whose
    /// callback sets 60 ends with 10 after a 50-gem reset.
    /// </summary>
    private Task SignInAsync(Action<JsonObject> record) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 100, ["Gem"] = 0 }, record);

    /// <summary>
    /// The hero must be viewed before the tab is switched, because `BadgeReroll` is run without an
    /// argument and acts on the hero that is open.
    /// </summary>
    private async Task OpenKnightAsync()
    {
        await RunAsync("ViewHero", Knight);
        await RunAsync("TabHeroInfo_Badge");
    }

    /// <summary>
    /// Turns badges into text so two separate trees compare by content, property order included;
    /// comparing the nodes themselves would compare references.
    /// </summary>
    private static string Badges(JsonNode? badges) => badges!.ToJsonString();

    [Fact]
    public async Task ARerollDrawsTheSameBadgesFromTheSameSeedKeepsTheLockedSlotAndTakesTheServersPrice()
    {
        // Slot 1 holds the one known badge. It has to come through the reroll unchanged, while the
        // four other slots are filled by the draw.
        var locked = new JsonObject { ["Slot1"] = new JsonObject { ["Key"] = "BadgeATK", ["Grade"] = 4, ["Tier"] = 2 } };
        await SignInAsync(r => r["Heroes"] = new JsonObject { ["Knight"] = KnightRecord(promoteExp: 100, extra: new JsonObject { ["Badges"] = locked }) });
        Player["Heroes"]["Knight"]["PromoteExp"] = 100;
        // The badges are parsed anew for the player's entry and for the hero entity, so the two do
        // not share one object with each other or with the server's JSON.
        Player["Heroes"]["Knight"]["Badges"] = JsonLoader.Parse(locked.ToJsonString())!;
        Knight["Badges"] = JsonLoader.Parse(locked.ToJsonString())!;
        HeroManager.UpdateHero("Knight");
        await OpenKnightAsync();
        await RunAsync("BadgeLock", Knight["BadgeView"]["Details"]["Slot1"]);
        Assert.Equal(1, Knight["BadgeView"]["LockedCount"].GetInt());
        // One locked slot makes the price 20; without a lock it is 10, as the unlocked reroll in
        // the next test shows.
        Assert.Equal(20, Knight["BadgeView"]["RerollCost"].GetInt());

        await RunAsync("BadgeReroll");

        Assert.False(Errors);
        var first = ServerRecord()["Heroes"]!["Knight"]!;
        // 100 - 20 = 80 in the stored record, and the client's hero shows the same balance after
        // the reply.
        Assert.Equal(80, (int)first["PromoteExp"]!);
        Assert.Equal(80, Knight["PromoteExp"].GetInt());
        Assert.Equal(locked["Slot1"]!.ToJsonString(), first["Badges"]!["Slot1"]!.ToJsonString());
        // Five slots: the locked one and four newly drawn. The hero's badge stats below count five
        // as well.
        Assert.Equal(5, first["Badges"]!.AsObject().Count);
        Assert.Equal("BadgeATK", Knight["BadgeView"]["Details"]["Slot1"]["Key"].ToString());
        Assert.True(Knight["BadgeView"]["Details"]["Slot1"]["Locked"]);
        Assert.Equal(5, Knight["BadgeStats"].Count());

        // The same seed, the same account state and the same count of rerolls draw the same badges.
        Fixture.Server.Accounts.SavePlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id, WithRerolls(ServerRecord(), 0, locked), DateTimeOffset.UtcNow);
        await RunAsync("BadgeReroll");
        // The record was put back to a reroll count of 0, the single locked badge and 100
        // experience, so this draw starts from what the first one had.
        Assert.Equal(Badges(first["Badges"]), Badges(ServerRecord()["Heroes"]!["Knight"]!["Badges"]));
        // The next reroll of the same account draws anew.
        await RunAsync("BadgeReroll");
        Assert.NotEqual(Badges(first["Badges"]), Badges(ServerRecord()["Heroes"]!["Knight"]!["Badges"]));
    }

    /// <summary>
    /// Changes the given record in place and returns it; nothing reaches the server until the
    /// caller saves it. Experience goes back to 100 so the price of 20 can be paid again.
    /// </summary>
    private static JsonObject WithRerolls(JsonObject record, int count, JsonObject badges)
    {
        record["BadgeRerolls"] = count;
        // Cloned because `locked` already has a parent from the sign-in, and a node with a parent
        // cannot be attached to a second one.
        record["Heroes"]!["Knight"]!["Badges"] = badges.DeepClone();
        record["Heroes"]!["Knight"]!["PromoteExp"] = 100;
        return record;
    }

    [Fact]
    public async Task AnUnlockedLegendBadgeAsksOnceMoreAndTheServersPromotionExperienceDecides()
    {
        // Grade 5 in a slot that is not locked is what makes the reroll ask first; the grade 4
        // badge of the test above was locked.
        var legend = new JsonObject { ["Slot2"] = new JsonObject { ["Key"] = "BadgeSpeed", ["Grade"] = 5, ["Tier"] = 0 } };
        await SignInAsync(r => r["Heroes"] = new JsonObject { ["Knight"] = KnightRecord(promoteExp: 5, extra: new JsonObject { ["Badges"] = legend }) });
        // The client holds 50 against the server's 5, so its own check of the price of 10 passes
        // and the refusal has to come from the server.
        Player["Heroes"]["Knight"]["PromoteExp"] = 50;
        Player["Heroes"]["Knight"]["Badges"] = JsonLoader.Parse(legend.ToJsonString())!;
        Knight["Badges"] = JsonLoader.Parse(legend.ToJsonString())!;
        HeroManager.UpdateHero("Knight");
        await OpenKnightAsync();

        // The first command raises the confirm flag and sends nothing, which the check of the sent
        // addresses proves.
        await RunAsync("BadgeReroll");
        Assert.True(Session["BadgeRerollConfirm"]);
        Assert.DoesNotContain(H.SentUrls, u => u.EndsWith("BadgeReroll", StringComparison.Ordinal));
        await RunAsync("BadgeRerollConfirmOff");
        Assert.False(Session["BadgeRerollConfirm"]);

        // After the cancel the question starts over: the first command raises the flag again, and
        // the second, with the flag up, sends the request.
        await RunAsync("BadgeReroll");
        await RunAsync("BadgeReroll");

        // The client believed 50; the server's 5 does not cover 10.
        Assert.Equal("STR_Error_NotEnoughPromoteExp", Errors["0"]["Error"].ToString());
        // A refusal closes the confirmation too, and the legend badge stays on both sides.
        Assert.False(Session["BadgeRerollConfirm"]);
        Assert.Equal(legend.ToJsonString(), ServerRecord()["Heroes"]!["Knight"]!["Badges"]!.ToJsonString());
        Assert.Equal(5, Knight["Badges"]["Slot2"]["Grade"].GetInt());
    }

    [Fact]
    public async Task AnExceedTraitIsLearnedIntoAFreeSlotTakenOutAndResetForTheServersGems()
    {
        await SignInAsync(r =>
        {
            r["Heroes"] = new JsonObject { ["Knight"] = KnightRecord() };
            r["ExceedStone"] = 100;
            r["Gem"] = 60;
        });
        // Stones and gems are given the same values as the server's record, because this test
        // follows successful payments and not a disagreement.
        Player["ExceedStone"] = 100;
        Player["Gem"] = 60;
        Player["MaxClearStage"] = 100;
        await RunAsync("ViewHero", Knight);
        await RunAsync("TabHeroInfo_ExceedTrait");
        Assert.Equal("ExceedTrait", Session["Tabs"]["HeroInfo"].ToString());
        Assert.Equal(2, Knight["ActiveTraits"].Count());
        Assert.Equal(10, Knight["ExceedTraits"]["Knight_Exceed1"]["Cost"].GetInt());

        await RunAsync("HeroExceedTraitUp", Knight["ExceedTraits"]["Knight_Exceed1"]);
        await RunAsync("HeroExceedTraitUp", Knight["ExceedTraits"]["Knight_Exceed1"]);

        Assert.False(Errors);
        // The first level costs 10 and the second 15, so 100 - 10 - 15 = 75.
        Assert.Equal(75, Player["ExceedStone"].GetInt());
        Assert.Equal(2, Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed1"]["Level"].GetInt());
        // Learning the trait also places it: slot 1 was free, and the second level leaves it
        // there.
        Assert.Equal(1, Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed1"]["ActiveSlot"].GetInt());
        Assert.Equal("Knight_Exceed1", Knight["ActiveTraits"]["1"]["ExceedTraitID"].ToString());
        Assert.Equal(20, Knight["ExceedTraits"]["Knight_Exceed1"]["ATKBonus"].GetInt());
        Assert.Equal(50, Knight["ExceedTraitResetCost"].GetInt());

        // On a filled slot this command takes the trait out. On an empty one, as with slot 2
        // below, it remembers the slot and waits for a trait to be picked.
        await RunAsync("HeroExceedTraitActiveSetting", Knight["ActiveTraits"]["1"]);
        Assert.False(Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed1"]["ActiveSlot"]);
        // An unplaced trait has no `ActiveSlot` key in the record at all, rather than a zero.
        Assert.False(ServerRecord()["Heroes"]!["Knight"]!["ExceedTraits"]!["Knight_Exceed1"]!.AsObject().ContainsKey("ActiveSlot"));

        // Into slot 2 by the two-step choice.
        await RunAsync("HeroExceedTraitActiveSetting", Knight["ActiveTraits"]["2"]);
        Assert.Equal(2, Session["ExceedTraitActiveSlot"].GetInt());
        await RunAsync("HeroexceedTraitActive", Knight["ExceedTraits"]["Knight_Exceed1"]);
        Assert.Equal(2, Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed1"]["ActiveSlot"].GetInt());
        Assert.False(Session["ExceedTraitActiveSlot"]);

        // The reset changes nothing yet: it fills `StoreBuy` with the name of the command to run,
        // and `StoreBuyConfirm` carries it out.
        await RunAsync("HeroExceedTraitReset");
        Assert.Equal("HeroExceedTraitResetCommand", Session["StoreBuy"]["Command"].ToString());
        await RunAsync("StoreBuyConfirm");

        Assert.False(Errors);
        // 60 gems - 50 for the reset = 10, and the 25 stones spent on two levels come back: 75 +
        // 25 = 100.
        Assert.Equal(10, Player["Gem"].GetInt());
        Assert.Equal(100, Player["ExceedStone"].GetInt());
        Assert.False(Player["Heroes"]["Knight"]["ExceedTraits"]);
        Assert.False(Knight["ExceedTraits"]["Knight_Exceed1"]["Learned"]);
        Assert.Equal(100, (int)ServerRecord()["ExceedStone"]!);
        Assert.Equal(10, (int)ServerRecord()["Gem"]!);
    }

    [Fact]
    public async Task TheTokenResetSpendsTheServersRefundTokenAndNoGems()
    {
        // One learned level is enough to have something to refund, and both sides are given it so
        // that the client's window and the server's record agree.
        var traits = new JsonObject { ["ExceedTraits"] = new JsonObject { ["Knight_Exceed2"] = new JsonObject { ["Level"] = 1 } } };
        await SignInAsync(r =>
        {
            r["Heroes"] = new JsonObject { ["Knight"] = KnightRecord(extra: traits) };
            r["Tokens"] = new JsonObject { ["ExceedTraitRefundToken"] = 1 };
            r["Gem"] = 500;
        });
        // 500 gems would easily cover a gem reset, so an unchanged balance shows that the token
        // paid.
        Player["Gem"] = 500;
        Player["ExceedTraitRefundToken"] = 1;
        Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed2"]["Level"] = 1;
        Player["MaxClearStage"] = 100;
        HeroManager.UpdateHero("Knight");
        await RunAsync("ViewHero", Knight);
        await RunAsync("TabHeroInfo_ExceedTrait");

        await RunAsync("HeroExceedTraitResetByToken");
        Assert.Equal("Token", Session["StoreBuy"]["PriceType"].ToString());
        await RunAsync("StoreBuyConfirm");

        Assert.False(Errors);
        Assert.Equal(0, Player["ExceedTraitRefundToken"].GetInt());
        Assert.Equal(500, Player["Gem"].GetInt());
        // No gem-use event may be raised either, since the price was a token.
        Assert.False(Session["Events"]["UseGem"]);
        // The account was given no stones, so these 10 are the refund for the one level.
        Assert.Equal(10, Player["ExceedStone"].GetInt());

        // No token left at the server: the second reset is refused and the levels stay.
        Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed2"]["Level"] = 1;
        var record = ServerRecord();
        // The trait is put back but the token is not, so the stored count stays at 0. The clone is
        // needed because `traits` still owns the node.
        record["Heroes"]!["Knight"]!["ExceedTraits"] = traits["ExceedTraits"]!.DeepClone();
        Fixture.Server.Accounts.SavePlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id, record, DateTimeOffset.UtcNow);
        // Runs the command directly, without the confirmation window, so the request reaches the
        // server although no token is left.
        await RunAsync("HeroExceedTraitResetByTokenCommand");
        Assert.Equal("STR_Error_NotEnoughToken", Errors["0"]["Error"].ToString());
        Assert.Equal(1, Player["Heroes"]["Knight"]["ExceedTraits"]["Knight_Exceed2"]["Level"].GetInt());
    }

    [Fact]
    public async Task AnUpgradeTokenRaisesTheServersLevelUntilItsMaxAndACoinTokenPaysItsGemsForEachTokenUsed()
    {
        await SignInAsync(r =>
        {
            // Level 9 is one below the maximum of 10, so the first of the two tokens succeeds and
            // the second has to be refused.
            r["Tokens"] = new JsonObject { ["HeroLevelToken"] = 2, ["GemCoinToken"] = 3 };
            r["UpgradeToken"] = new JsonObject { ["HeroLevelAdd"] = new JsonObject { ["Level"] = 9 } };
        });
        Player["HeroLevelToken"] = 2;
        Player["GemCoinToken"] = 3;
        Player["UpgradeToken"]["HeroLevelAdd"]["Level"] = 9;
        await RunAsync("InventoryOn");
        Assert.Equal("HeroLevelToken", Session["Inventory"]["CurrentToken"]["TokenID"].ToString());

        await RunAsync("RequestTokenReward", Session["Inventory"]["Tokens"]["HeroLevelToken"]);

        Assert.False(Errors);
        Assert.Equal(10, Player["UpgradeToken"]["HeroLevelAdd"]["Level"].GetInt());
        Assert.Equal(1, Player["HeroLevelToken"].GetInt());
        Assert.Equal(1, Session["Inventory"]["Tokens"]["HeroLevelToken"]["RemainToken"].GetInt());
        Assert.Equal(23, Session["Inventory"]["Tokens"]["HeroLevelToken"]["Value"].GetInt());
        // One token remains, yet it is not usable, because the level it raises is at its maximum.
        Assert.False(Session["Inventory"]["Tokens"]["HeroLevelToken"]["Usable"]);
        Assert.Equal(10, (int)ServerRecord()["UpgradeToken"]!["HeroLevelAdd"]!["Level"]!);

        // At its MaxValue the server refuses, whatever the client shows.
        await RunAsync("RequestTokenReward", Session["Inventory"]["Tokens"]["HeroLevelToken"]);
        Assert.Equal("STR_Error_MaxLevel", Errors["0"]["Error"].ToString());

        // The multi-use window counts from the selected token, so the coin token is selected
        // before it is opened.
        await RunAsync("SelectToken", Session["Inventory"]["Tokens"]["GemCoinToken"]);
        await RunAsync("TokenMultiUseOn", Session["Inventory"]["CurrentToken"]);
        // The window starts at one token, so one increase makes two: 3 - 2 = 1 is left, and the
        // two pay 100 gems, 50 apiece.
        await RunAsync("TokenMultiUseIncrease");
        await RunAsync("RequestTokenMultiUseReward", Session["TokenMultiUse"]);

        Assert.Equal(100, Player["Gem"].GetInt());
        Assert.Equal(1, Player["GemCoinToken"].GetInt());
        Assert.Equal(100, (int)ServerRecord()["Gem"]!);
        Assert.False(Session["TokenMultiUse"]);
        // The result popup follows the reward's presentation.
        Assert.Equal("TokenItemOn", Session["RewardConfirm"]["Command"].ToString());
    }

    [Fact]
    public async Task AHeroChoiceTokenHiresTheChosenHeroOrGivesAHiredOnesScrollsAndARelicChoiceGivesTheRelic()
    {
        await SignInAsync(r =>
        {
            r["Heroes"] = new JsonObject { ["Knight"] = KnightRecord() };
            r["Tokens"] = new JsonObject { ["EpicHeroSelect01"] = 3, ["RelicSelectToken"] = 1 };
        });
        Player["EpicHeroSelect01"] = 3;
        Player["RelicSelectToken"] = 1;
        await RunAsync("InventoryOn");

        // Using a choice token opens the hero window first; the token is spent when a hero is
        // confirmed.
        await RunAsync("RequestTokenReward", Session["Inventory"]["Tokens"]["EpicHeroSelect01"]);
        var window = Session["HeroSelect"];
        Assert.True(window["On"]);
        // The first hero listed is preselected. The filter skips plain values among the children
        // and keeps the hero entries.
        Assert.Equal(window["Heroes"].First(e => !e.IsValue)["HeroID"].ToString(), window["CurrentHero"]["HeroID"].ToString());
        Assert.DoesNotContain(window["Heroes"], e => !e.IsValue && e["BasePromote"].GetInt() != 4);
        await RunAsync("HeroSelectOnHero", JsonLoader.Parse("""{ "HeroID": "Lancer" }""")!);
        await RunAsync("HeroSelectBuyHero");

        Assert.False(Errors);
        // The record held Knight alone, so Lancer is newly hired at level 1 and one token goes: 3
        // - 1 = 2.
        Assert.Equal(1, Player["Heroes"]["Lancer"]["Level"].GetInt());
        Assert.Equal(2, Player["EpicHeroSelect01"].GetInt());
        Assert.False(Session["HeroSelect"]);
        Assert.Equal(1, (int)ServerRecord()["Heroes"]!["Lancer"]!["Level"]!);

        // A hired hero: two tokens at once give its scrolls twice (20 a token for an epic hero).
        await RunAsync("RequestTokenReward", Session["Inventory"]["Tokens"]["EpicHeroSelect01"]);
        await RunAsync("HeroSelectOnHero", JsonLoader.Parse("""{ "HeroID": "Lancer" }""")!);
        Assert.Equal(20, Session["HeroSelect"]["Token"]["Scroll"].GetInt());
        await RunAsync("TokenMultiUseOn", Session["Inventory"]["CurrentToken"]);
        await RunAsync("TokenMultiUseIncrease");
        // Two tokens at 20 scrolls make 40, which both sides book as Lancer's `PromoteExp`; the
        // token count falls from 2 to 0.
        Assert.Equal(40, Session["TokenMultiUse"]["Value"].GetInt());
        await RunAsync("RequestTokenMultiUseReward", Session["TokenMultiUse"]);

        Assert.False(Errors);
        Assert.Equal(40, (int)ServerRecord()["Heroes"]!["Lancer"]!["PromoteExp"]!);
        Assert.Equal(40, Player["Heroes"]["Lancer"]["PromoteExp"].GetInt());
        Assert.Equal(0, Player["EpicHeroSelect01"].GetInt());

        await RunAsync("RequestTokenReward", Session["Inventory"]["Tokens"]["RelicSelectToken"]);
        // Archer was never hired in this test, so its relic is shown as locked for want of the
        // hero.
        Assert.Equal("NoHero", Session["RelicSelect"]["Relics"]["Relic_Archer"]["Locked"].ToString());
        // No relic is chosen before buying, so the preselected first one is requested.
        await RunAsync("RelicSelectBuyRelic");
        // The first relic's hero is not hired: the server refuses and the window closes.
        Assert.Equal("STR_Error_NoHero", Errors["0"]["Error"].ToString());
        Assert.False(Session["RelicSelect"]);
        // A refused choice costs nothing: the token is still there.
        Assert.Equal(1, Player["RelicSelectToken"].GetInt());
    }

    [Fact]
    public async Task TheExceedStorePricesTheLevelFromItsOwnDataWhateverCostTheRequestNames()
    {
        // The server holds 22 stones against the client's 1000, so the balance left after buying
        // tells whose count was used.
        await SignInAsync(r => r["ExceedStone"] = 22);
        Player["ExceedStone"] = 1000;
        await RunAsync("ToExceedDungeonStore");
        var entry = Session["ExceedStoresView"]["StoreItems"]["ExceedMedal"];
        Assert.Equal(20, entry["Price"].GetInt());
        // Overwrites the cost in the entry sent with the request; a server that believed it would
        // charge nothing.
        entry["Cost"] = 0;

        await RunAsync("ExceedStoreBuyUpgrade", entry);
        Assert.Equal("ExceedStone", Session["ExceedStoresView"]["StoreBuy"]["PriceType"].ToString());
        await RunAsync("ExceedStoreStoreBuyOK", Session["ExceedStoresView"]["StoreBuy"]);

        Assert.False(Errors);
        // 22 - 20 = 2: neither 980 from the client's count nor 22 from the forged cost of 0.
        Assert.Equal(2, Player["ExceedStone"].GetInt());
        var bought = Session["ExceedStoresView"]["StoreItems"]["ExceedMedal"];
        Assert.Equal(1, bought["Level"].GetInt());
        Assert.Equal(3, bought["Value"].GetInt());
        Assert.Equal(30, bought["Price"].GetInt());
        // The bought level also has to reach the global buffs, with the same bonus of 3 that the
        // store shows.
        Assert.Equal(3, GlobalBuffManager.GetBuffs("MedalBonus")["ExceedStore_ExceedMedal"]["Bonus"].GetInt());

        // The next level costs 30: the server's 2 stones do not cover it, whatever "Cost" says.
        Session["ExceedStoresView"]["StoreItems"]["ExceedMedal"]["Cost"] = 1;
        // Skips the purchase window and sends the request directly, so the server's price check is
        // what answers.
        await RunAsync("ExceedStoreBuyUpgradeCommand", Session["ExceedStoresView"]["StoreItems"]["ExceedMedal"]);
        Assert.Equal("STR_Error_NotEnoughExceedStone", Errors["0"]["Error"].ToString());
        Assert.Equal(1, (int)ServerRecord()["ExceedStore"]!["ExceedMedal"]!["Level"]!);
    }

    [Fact]
    public async Task TheAccountLoadBringsTheStonesStoreLevelsUpgradeLevelsAndTokenCounts()
    {
        // None of these values is set on the client, so finding them below means that the reply
        // carried them.
        await SignInAsync(r =>
        {
            r["ExceedStone"] = 7;
            r["ExceedStore"] = new JsonObject { ["ExceedMedal"] = new JsonObject { ["Level"] = 2 } };
            r["UpgradeToken"] = new JsonObject { ["HeroLevelAdd"] = new JsonObject { ["Level"] = 3 } };
            r["Tokens"] = new JsonObject { ["GemCoinToken"] = 4 };
        });
        KVEntity? account = null;

        Glenspire.Server.KVGameServer.Request("PlayGame", KVEntity.Empty, reply => account = reply, Glenspire.Server.ConnectionCommands.OnReceiveError);
        // The request hands its answer to the callback, so the exchange has to settle first;
        // `account` stays null if no reply came.
        await H.SettleAsync();

        Assert.NotNull(account);
        Assert.Equal(7, account!["ExceedStone"].GetInt());
        Assert.Equal(2, account["ExceedStore"]["ExceedMedal"]["Level"].GetInt());
        Assert.Equal(3, account["UpgradeToken"]["HeroLevelAdd"]["Level"].GetInt());
        // The reply groups token counts under `Tokens`, whereas the client's player keeps a count
        // directly under the token's name.
        Assert.Equal(4, account["Tokens"]["GemCoinToken"].GetInt());
    }
}
