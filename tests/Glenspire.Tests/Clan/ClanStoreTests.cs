/*
 * Takes the clan store from listing its items, through the buy popup and the purchase reply, to
 * the result popup. A test fills the ClanStore table, opens the tab with Clan_Store so that the
 * rows are copied into ClanView, and then works on those rows. Purchase replies are handed to
 * ClanStoreCommands directly. Rewards pass through RewardManager, whose confirm step must run
 * before the result popup appears.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Store.Rewards;
using Glenspire.Clan.Buffs;
using Glenspire.Clan.Store;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Clan;

/// <summary>The clan store tab, its buy popup and its result popup.</summary>
public sealed class ClanStoreTests : IDisposable
{
    private readonly ClanBed _bed = new(new ClanManager(), new GlobalBuffManager(), new RewardManager());

    public ClanStoreTests()
    {
        // The managers start with the first tick, about a second in.
        _bed.Headless.Step(90);
        // The rows differ in what the popup has to decide: "Banner" has both a scroll model and a
        // unit, "Plain" names no price type, and "ATKRate" is the row that depends on the flag
        // boost.
        var store = KVSystem.GetEntities("ClanStore");
        store["Banner"] = ClanBed.Json("""{ "Type": "ClanBuff", "Price": 200, "PriceType": "ClanCoin", "PriceIcon": "Coin", "Name": "STR_Banner", "ScrollModel": "True", "UnitBind": "Flagpole" }""");
        store["Plain"] = ClanBed.Json("""{ "Type": "Item", "Price": 30, "Name": "STR_Plain" }""");
        store["ATKRate"] = ClanBed.Json("""{ "Type": "ClanBuff", "RewardDetail": "ATKRate", "Price": 300, "PriceType": "Gem" }""");
        _bed.Join();
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity View => Session["ClanView"];

    private ClanStoreCommands Store => ClanStoreCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A boost of exactly 100 hides the ATKRate row, while values slightly below or above list it.
    /// The comparison is therefore for equality and not a threshold.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(99.9, true)]
    [InlineData(100.1, true)]
    public void The_tab_lists_priced_rows_and_the_flag_item_unless_the_flag_boost_is_exactly_100(double flag, bool listed)
    {
        Session["GlobalBoost"]["ATKFlagRate"] = flag;
        KVGame.Command("Clan_Store", KVEntity.Empty);

        Assert.Equal(listed, (bool)View["Store"]["ATKRate"]);
        // The row's Price arrives in the view as BasePrice.
        Assert.Equal(200, View["Store"]["Banner"]["BasePrice"].GetInt());
        Assert.False(View["Store"]["Flag"], "a row without a price is not sold");
    }

    [Fact]
    public void The_popup_prices_in_gems_without_a_price_type_and_shows_a_scroll_model_in_place_of_the_unit()
    {
        KVGame.Command("Clan_Store", KVEntity.Empty);
        KVGame.Command("ClanStoreBuy", View["Store"]["Plain"]);
        // "On" carries the item's Type instead of a plain true, and Command names what the OK
        // button will run. With no PriceType in the row, the price falls back to Gem.
        Assert.Equal(("Item", "ClanStoreBuyCommand", "Gem", 30), (View["StoreBuy"]["On"].ToString(), View["StoreBuy"]["Command"].ToString(),
            View["StoreBuy"]["PriceType"].ToString(), View["StoreBuy"]["Cost"].GetInt()));

        KVGame.Command("ClanStoreBuy", View["Store"]["Banner"]);
        // The Banner row has both keys, but the scroll model wins and UnitBind is left out.
        Assert.Equal(("ClanCoin", "Coin", true, false), (View["StoreBuy"]["PriceType"].ToString(), View["StoreBuy"]["PriceIcon"].ToString(),
            (bool)View["StoreBuy"]["ScrollModel"], (bool)View["StoreBuy"]["UnitBind"]));
    }

    [Fact]
    public void Too_few_gems_for_a_gem_priced_item_close_the_popup_and_ask_for_gems_and_enough_send_the_item_id()
    {
        // Any boost other than 100 will do; at 100 the ATKRate row used below would not be listed.
        Session["GlobalBoost"]["ATKFlagRate"] = 120;
        KVGame.Command("Clan_Store", KVEntity.Empty);
        Player["Gem"] = 100;
        KVGame.Command("ClanStoreBuy", View["Store"]["ATKRate"]);
        KVGame.Command("ClanStoreBuyOK", View["StoreBuy"]);
        // 100 gems against a price of 300 stop on the client: the popup closes, RequireGem is
        // raised and nothing is sent.
        Assert.False(View["StoreBuy"]["On"]);
        Assert.True(Session["RequireGem"]);
        Assert.DoesNotContain(ClanBed.Asked(), a => a.Path == "Player/ClanStoreBuy");

        // Exactly the price is enough, so the comparison must let equality through.
        Player["Gem"] = 300;
        KVGame.Command("ClanStoreBuy", View["Store"]["ATKRate"]);
        KVGame.Command("ClanStoreBuyOK", View["StoreBuy"]);
        Assert.Equal("ATKRate", ClanBed.Asked().Single(a => a.Path == "Player/ClanStoreBuy").Body["ItemID"].ToString());
    }

    [Fact]
    public void A_buff_the_clan_runs_shows_the_error_and_changes_no_currency()
    {
        Player["Gem"] = 70;
        Player["ClanCoin"] = 400;
        // The reply carries zeros for both currencies. Once State names an error they must be
        // ignored, or the player's 70 gems and 400 coins would be wiped from the display.
        Store.OnReceiveClanStoreBuy(ClanBed.Json("""{ "State": "STR_Clan_ExistBuff", "Gem": 0, "ClanCoin": 0 }"""));

        Assert.Equal(("STR_Clan_ExistBuff", 70, 400), (View["Error"].ToString(), Player["Gem"].GetInt(), Player["ClanCoin"].GetInt()));
    }

    [Fact]
    public void A_purchase_reply_sets_the_currencies_and_points_and_its_rewards_end_in_the_paused_result_popup()
    {
        KVGame.Command("Clan_Store", KVEntity.Empty);
        Store.OnReceiveClanStoreBuy(ClanBed.Json("""
            { "ItemID": "Banner", "Gem": 5, "ClanCoin": 150, "ContributePoint": 20,
              "Rewards": { "0": { "Type": "ClanBuff", "RewardDetail": "Banner", "Value": 1 } } }
            """));
        // The reply alone does not open the result popup; it leaves the command for the reward
        // confirm. RewardConfirmOn then stands in for the player's confirmation, and the popup is
        // checked after it.
        Assert.Equal("ClanStorePurchaseItemOn", Session["RewardConfirm"]["Command"].ToString());
        RewardManager.RewardConfirmOn();

        Assert.Equal((150, 20), (Player["ClanCoin"].GetInt(), Session["Clan"]["Info"]["ContributePoint"].GetInt()));
        Assert.Equal(("STR_PurchaseSuccess", 1), (View["Purchase"]["Title"].ToString(), View["Purchase"]["RewardCount"].GetInt()));
        Assert.True(View["Purchase"]["On"]);
        // The pause is held under the store's own reason, so closing the popup can lift this pause
        // without touching one held for another reason.
        Assert.True(KVTime.Get(KVTime.Game).IsPause(ClanStoreCommands.PurchaseReason));
        // The effect flag is set on the row that was bought, found by the reply's ItemID, which is
        // why the tab had to be opened first.
        Assert.True(View["Store"]["Banner"]["UIEffect"]);

        KVGame.Command("ClanStorePurchaseOff", KVEntity.Empty);
        Assert.False(View["Purchase"]["On"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(ClanStoreCommands.PurchaseReason));
    }

    [Fact]
    public void Closing_the_result_popup_releases_held_back_heroes_but_leaves_held_back_runes()
    {
        // Two heroes and one rune wait in their delay lists. Closing the popup must empty the
        // first list and leave the second as it is.
        Session["HeroRewards"]["DelayList"] = ClanBed.Json("""{ "1": { "HeroID": "A", "RewardID": 1 }, "2": { "HeroID": "B", "RewardID": 2 } }""");
        Session["RuneRewards"]["DelayList"] = ClanBed.Json("""{ "1": { "RuneID": "R", "RewardID": 3 } }""");
        Store.OpenResult("STR_PurchaseSuccess", "STR_PurchaseSuccess_Desc", KVEntity.Empty);

        KVGame.Command("ClanStorePurchaseOff", KVEntity.Empty);

        Assert.False(Session["HeroRewards"]["DelayList"]);
        Assert.True(Session["HeroReward"]["HeroID"], "the first released hero is shown");
        Assert.Equal("HeroGachaResultOn", Session["RewardConfirm"]["Command"].ToString());
        Assert.True(Session["RuneRewards"]["DelayList"]["1"]);
        // The rune is checked in both places: still in DelayList, and not moved to List.
        Assert.False(Session["RuneRewards"]["List"]);
        // Closing clears the On key and not the whole entity, so the title remains readable.
        Assert.True(View["Purchase"]["Title"], "the popup keeps its other keys");
    }
}
