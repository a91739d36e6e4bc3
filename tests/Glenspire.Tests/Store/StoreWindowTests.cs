/*
 * Runs the store window's commands against session state: opening and closing, the tabs, the buy
 * popup, hero chances and gear boxes. The constructor prepares a player who may open the store and
 * fills the store view, which the tab commands then refine. A test adjusts Player or Session, runs
 * a command by name and reads the session entries the window is bound to. Pausing is checked on
 * the game clock, where a hold has a name of its own.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Store;
using Glenspire.Store.Boxes;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

public sealed class StoreWindowTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public StoreWindowTests()
    {
        // Stage 12 is past TutorialStage 10, so the store opens, and Session 1 stands for a player
        // before the first prestige. Both are set before UpdateStores, which builds the view from
        // the player.
        Player["MaxClearStage"] = 12;
        Player["Session"] = 1;
        StoreManager.UpdateStores();
    }

    public void Dispose() => _bed.Dispose();

    private static KVTime GameClock => KVTime.Get(KVTime.Game);

    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    [Fact]
    public void Below_the_tutorial_stage_the_store_shows_its_teaser_and_stays_closed()
    {
        // One below TutorialStage 10: the command must leave a teaser and neither open the window
        // nor pause the battle.
        Player["MaxClearStage"] = 9;

        Run("StoreOn");

        Assert.False(Session["Store"]["On"]);
        Assert.Equal("STR_StoreNewbieTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
        Assert.False(GameClock.IsPause("FullScreenStore"));
    }

    /// <summary>
    /// Only the third row meets all three conditions for Gacha; the others each break at least one
    /// and fall back to Heroes.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "Heroes")]
    [InlineData(false, true, false, "Heroes")]
    [InlineData(true, true, false, "Gacha")]
    [InlineData(true, true, true, "Heroes")]
    [InlineData(true, false, false, "Heroes")]
    public void The_store_opens_on_gacha_only_after_its_tutorial_with_a_free_draw_waiting_and_no_hero_news(
        bool tutorialDone, bool freeDraw, bool heroNews, string tab)
    {
        Player["Tutorials"]["GachaStoreHeroes"] = tutorialDone;
        // Set by hand because HeroBox1 has free draws in the rows and a tick could light its dot.
        // No tick runs before StoreOn reads it.
        Session["RedDots"]["Store"]["Free"]["HeroBox1"] = freeDraw;
        Session["RedDots"]["Store"]["Heroes"] = heroNews;
        Session["GlobalChatView"]["On"] = true;

        Run("StoreOn");

        Assert.True(Session["Store"]["On"]);
        Assert.Equal(tab, Session["Store"]["Tabs"].ToString());
        // Opening the store clears the hero news, even when that news has just chosen the tab.
        Assert.False(Session["RedDots"]["Store"]["Heroes"]);
        Assert.False(Session["GlobalChatView"]);
        if (tab == "Gacha")
            Assert.True(Session["Store"]["GachaRefreshScroll"]);
    }

    [Fact]
    public void Before_the_first_prestige_the_store_holds_the_battle_once_and_closing_it_lets_it_go()
    {
        Run("StoreOn");
        // Opening twice must not stack two holds, or the single StoreOff below would leave the
        // battle paused.
        Run("StoreOn");
        Assert.True(GameClock.IsPause("FullScreenStore"));

        Run("StoreOff");

        Assert.False(GameClock.IsPause("FullScreenStore"));
        Assert.False(GameClock.IsPaused);
        Assert.False(Session["Store"]["On"]);
        Assert.False(Session["Store"]["Tabs"]);

        // From the second session on, the store opens without holding the battle.
        Player["Session"] = 2;
        Run("StoreOn");
        Assert.False(GameClock.IsPause("FullScreenStore"));
    }

    [Fact]
    public void The_gacha_tab_hides_boxes_above_the_best_stage_and_the_item_tab_refreshes_the_items()
    {
        // RuneBox1 has StageLimit 10, so 9 hides it and 10 shows it. UpdateStores is not called in
        // between: the tab command itself works out visibility again.
        Player["MaxClearStage"] = 9;
        Run("StoreTabGacha");
        Assert.True(View["BoxStore"]["RuneBox1"]["Invisible"]);

        Player["MaxClearStage"] = 10;
        // This is the end of the item's purchase period, kept under ItemStore, not the end of a
        // buff under ItemBuffs. While it lies ahead, the Period limit makes the item unbuyable.
        Player["ItemStore"]["GoldBonus2X"]["EndTime"] = KVAt(Start.AddHours(1));
        Run("StoreTabGacha");
        Assert.False(View["BoxStore"]["RuneBox1"]["Invisible"]);
        Run("StoreTabItem");
        Assert.Equal("Item", Session["Store"]["Tabs"].ToString());
        Assert.True(View["ItemStore"]["GoldBonus2X"]["Unbuyable"]);
    }

    /// <summary>
    /// Gem is filled in only when the context gives neither a type nor an icon. With an icon alone
    /// the type stays empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "Price": 30 }""", "Gem", "")]
    [InlineData("""{ "Price": 30, "PriceIcon": "Sprites/Coin" }""", "", "Sprites/Coin")]
    [InlineData("""{ "Price": 30, "PriceType": "RankingCoin" }""", "RankingCoin", "")]
    public void The_buy_popup_shows_a_gem_price_unless_its_context_names_a_price_type_or_icon(string context, string priceType, string icon)
    {
        StoreBuyCommands.StoreBuyOn("Cmd", "Item", Json(context));

        var buy = Session["StoreBuy"];
        Assert.Equal("Item", buy["On"].ToString());
        Assert.Equal(priceType, buy["PriceType"].ToString());
        Assert.Equal(icon, buy["PriceIcon"].ToString());
        Assert.Equal(30, buy["Cost"].GetDouble());
    }

    /// <summary>
    /// ScrollModel wins over UnitBind, so the model is dropped although the context names one. For
    /// a Token price, TokenID names the player field to read, here AwakenStone with 7.
    /// </summary>
    [Fact]
    public void A_hero_shown_as_scrolls_shows_its_scroll_counts_and_no_model_and_a_token_price_its_amount()
    {
        Player["AwakenStone"] = 7;
        StoreBuyCommands.StoreBuyOn("Cmd", "Item", Json("""
            { "Price": 5, "PriceType": "Token", "TokenID": "AwakenStone", "UnitBind": "Models/H1", "ScrollModel": "True",
              "CurrentScroll": 3, "BasePromote": 4, "RemainScroll": 9, "Name": "STR_H1" }
            """));

        var buy = Session["StoreBuy"];
        Assert.True(buy["ScrollModel"]);
        Assert.False(buy["UnitBind"]);
        Assert.Equal(9, buy["RemainScroll"].GetInt());
        Assert.Equal(7, buy["TokenValue"].GetInt());
        Assert.Equal("STR_H1", buy["Name"].ToString());

        Run("StoreBuyOff");
        Assert.False(Session["StoreBuy"]["On"]);
        Assert.False(Session["StoreBuy"]["ScrollModel"]);
        Assert.False(StoreBuyCommands.BuyContext);
    }

    /// <summary>
    /// A balance equal to the price is enough, one less is not. Only a lack of gems raises
    /// RequireGem; with other currencies the command just does not run.
    /// </summary>
    [Theory]
    [InlineData("Gem", 99, "", true, false)]
    [InlineData("Gem", 100, "", false, true)]
    [InlineData("RankingCoin", 99, "", false, false)]
    [InlineData("RankingCoin", 100, "", false, true)]
    [InlineData("Token", 99, "AwakenStone", false, false)]
    [InlineData("Token", 100, "AwakenStone", false, true)]
    public void Confirming_checks_the_price_before_the_popups_command_runs_with_the_kept_context(
        string priceType, int owned, string token, bool shortage, bool runs)
    {
        Player["Gem"] = owned;
        Player["RankingCoin"] = owned;
        Player["AwakenStone"] = owned;
        // The command named reads the kept context: "CouponCodeChanged" marks a code of two characters valid.
        var context = Json($$"""{ "Price": 100, "PriceType": "{{priceType}}", "TokenID": "{{token}}", "Code": "AB" }""");
        StoreBuyCommands.StoreBuyOn("CouponCodeChanged", "Item", context);

        Run("StoreBuyOK", Session["StoreBuy"]);

        // The popup closes and its context is dropped whether or not the price could be paid.
        Assert.False(Session["StoreBuy"]["On"]);
        Assert.False(StoreBuyCommands.BuyContext);
        Assert.Equal(shortage, (bool)Session["RequireGem"]);
        Assert.Equal(runs, (bool)Session["Coupon"]["Valid"]);
    }

    [Fact]
    public void Hero_chances_add_up_to_a_hundred_with_owned_heroes_from_the_scroll_table()
    {
        // A second game is booted because the field's bed lacks these tables, and the commands
        // below run against it. It is disposed at the end of the method, before the class's own
        // bed.
        using var bed = new StoreBed("""
            "NewHeroRatios": { "H1": { "Ratio": 30 }, "H2": { "Ratio": "10.5" } },
            "HeroScrollRatios": { "H1": { "Ratio": 20 }, "H2": { "Ratio": 5 } },
            "HeroProbability": { "New": { "Target": "NewHeroRatios" } }
            """);
        // A level in HeroesView makes H1 an owned hero, so its weight is 20 from the scroll table
        // instead of 30. H2 keeps 10.5, read from a string. The total is 30.5, which gives about
        // 65.57 and 34.43 percent.
        Session["HeroesView"]["H1"]["Level"] = 1;

        Run("StoreHeroProbabilityOn");

        var lots = Session["HeroProbability"]["Probabilities"]["Lots"];
        Assert.True(lots["H1"]["IsScroll"]);
        Assert.False(lots["H2"]["IsScroll"]);
        Assert.Equal(100 * 20 / 30.5, lots["H1"]["Ratio"].GetDouble(), 9);
        Assert.Equal(100, lots["H1"]["Ratio"].GetDouble() + lots["H2"]["Ratio"].GetDouble(), 9);
        Assert.Equal(3, lots["H1"]["BasePromote"].GetInt());
        // The source table keeps its own weight of 30; the choice of the scroll weight shows only
        // in Lots.
        Assert.Equal(30, Session["HeroProbability"]["Probabilities"]["NewHeroRatios"]["H1"]["Ratio"].GetInt());

        Run("StoreHeroProbabilityOff");
        Assert.False(Session["HeroProbability"]);
    }

    /// <summary>
    /// A weight that is not a number counts as 0, so the total is 0 here. A plain division would
    /// then yield NaN, and the shown chance must be 0 instead.
    /// </summary>
    [Fact]
    public void Hero_chances_of_weights_that_add_up_to_nothing_show_zero()
    {
        using var bed = new StoreBed("""
            "NewHeroRatios": { "H1": { "Ratio": 0 }, "H2": { "Ratio": "none" } }
            """);

        Run("StoreHeroProbabilityOn");

        var lots = Session["HeroProbability"]["Probabilities"]["Lots"];
        Assert.Equal(0, lots["H1"]["Ratio"].GetDouble());
        Assert.Equal(0, lots["H2"]["Ratio"].GetDouble());
        Assert.True(double.IsFinite(lots["H2"]["Ratio"].GetDouble()));
    }

    /// <summary>
    /// The tier is 1 plus one per 10 full stages, so stage 25 is tier 3, two above the lowest. A
    /// tier adds CountRate 50 percent of the base: gears 2 + 2 * 1 = 4, stones 100 + 2 * 50 = 200.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 100)]
    [InlineData(25, 4, 200)]
    public void A_gear_box_gives_more_gears_and_stones_with_each_tier(int stage, int count, int stones)
    {
        // The tier follows the gear dungeon's stage, not MaxClearStage, which stays at 12 in both
        // cases.
        Player["GearDungeon"]["GearClearStage"] = stage;
        StoreManager.UpdateStores();

        Run("StoreTabGacha");

        var row = View["BoxStore"]["GearBox1"];
        Assert.Equal(count, row["Count"].GetDouble());
        Assert.Equal(stones, row["GearStone"].GetDouble());
        Assert.Equal("STR_GearBoxCount", row["Detail1"].ToString());
        Assert.Equal("STR_GearStoneCount", row["Detail4"].ToString());
        // With a BaseCount of 0 the box has no gear count, and the stone line moves up from
        // Detail4 to Detail1.
        var stonesOnly = View["BoxStore"]["StoneBox"];
        Assert.False(stonesOnly["Count"]);
        Assert.Equal("STR_GearStoneCount", stonesOnly["Detail1"].ToString());

        Run("StoreGearBoxInfoOn");
        var info = Session["GearBoxInfo"]["GearBoxes"]["GB"];
        // The info window lists the lowest tier's amounts and the gain per tier, so these figures
        // are the same for both stages.
        Assert.Equal(2, info["MinTierGearCount"].GetDouble());
        Assert.Equal(1, info["TierGearCount"].GetDouble());
        Assert.Equal(100, info["MinTierGearStoneCount"].GetDouble());
        Assert.Equal(50, info["TierGearStoneCount"].GetDouble());
    }
}
