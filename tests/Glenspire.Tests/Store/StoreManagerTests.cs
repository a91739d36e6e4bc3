/*
 * Checks what the store manager derives from the player's data, the store rows and the clock: item
 * buffs, upgrades, free draws, packages, gem packs and ad items. A test writes player or session
 * values, then calls a StoreManager update or moves KVSystem.Now and ticks the bed. Results are
 * read from the session's view entries, its red dots and the boosts in GlobalBuffManager. Session
 * and clock are static, so a test works on the game its own bed booted. Moving the clock alone
 * changes nothing in the view; a tick has to follow.
 */
using Glenspire.Framework.Boot;
using Glenspire.Progression.Boosts;
using Glenspire.Store;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

public sealed class StoreManagerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_bought_item_buff_is_a_boost_until_its_end_and_is_gone_within_half_a_second_after()
    {
        // Pins the clock again after the bed's boot steps, so that the end time below lies 60
        // seconds ahead and the duration can be checked closely.
        KVSystem.Now = Start;
        var entry = Json($$"""{ "Type": "DurationItem", "RewardDetail": "GoldBonus2X", "BuffEndTime": {{KVAt(Start.AddSeconds(60))}} }""");

        StoreManager.UseItemBuff(entry);

        // The entry names only the reward "GoldBonus2X"; the manager turns it into a GoldRate
        // boost of 200 keyed "ItemBuff_" plus that name.
        var boost = GlobalBuffManager.GetBuffs("GoldRate")["ItemBuff_GoldBonus2X"];
        Assert.Equal(200, boost["Bonus"].GetDouble());
        Assert.Equal("UseItem", boost["CheckActive"].ToString());
        Assert.InRange(boost["Duration"].GetDouble(), 59.9, 60.1);
        Assert.True(Session["ItemBuffs"]["GoldBonus2X"]["Active"]);

        // Just past the end, so the one manager tick that follows has to notice it.
        KVSystem.Now = Start.AddSeconds(60.01);
        _bed.Tick();

        Assert.False(Session["ItemBuffs"]["GoldBonus2X"]["Active"]);
        var ended = GlobalBuffManager.GetBuffs("GoldRate")["ItemBuff_GoldBonus2X"];
        // An ended boost may be gone or still listed with its End mark; both count as over.
        Assert.True(!ended || ended["End"]);
    }

    [Fact]
    public void Ending_the_item_buffs_removes_every_boost_and_the_next_update_installs_the_running_ones_again()
    {
        // Three cases side by side: a running buff, one that ended an hour ago, and a running one
        // whose name stands for no boost but which is still marked active.
        Player["ItemBuffs"]["ATKRate2X"]["EndTime"] = KVAt(Start.AddHours(1));
        Player["ItemBuffs"]["MedalBonus2X"]["EndTime"] = KVAt(Start.AddHours(-1));
        Player["ItemBuffs"]["Unknown"]["EndTime"] = KVAt(Start.AddHours(1));
        StoreManager.UpdateItemBuffs();
        Assert.True(GlobalBuffManager.GetBuffs("ATKRate")["ItemBuff_ATKRate2X"]);
        Assert.False(GlobalBuffManager.GetBuffs("MedalBonus2X")["ItemBuff_MedalBonus2X"]);
        Assert.True(Session["ItemBuffs"]["Unknown"]["Active"]);

        // Only the session flags and boosts are ended. The player's EndTime stays, which is why
        // the next update can install the running buff again.
        StoreManager.EndItemBuffs();
        Assert.False(Session["ItemBuffs"]["ATKRate2X"]["Active"]);
        Assert.True(GlobalBuffManager.GetBuffs("ATKRate")["ItemBuff_ATKRate2X"]["End"]);

        StoreManager.UpdateItemBuffs();
        Assert.True(Session["ItemBuffs"]["ATKRate2X"]["Active"]);
    }

    /// <summary>
    /// The Gold row gives 0 at level 0 and 10 + 5 * (level - 1) from level 1, so level 3 gives 20
    /// and level 10 gives 55. The first step is therefore 10 and later ones 5. The price is 100 +
    /// 50 * level, held at MaxPrice: level 3 costs 250, level 10 would cost 600 but shows 300.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 100, false)]
    [InlineData(1, 10, 5, 15, 150, false)]
    [InlineData(3, 20, 5, 25, 250, false)]
    [InlineData(10, 55, 5, 60, 300, true)]
    public void An_upgrade_shows_its_value_next_step_and_price_by_level(int level, double value, double increase, double next, double price, bool max)
    {
        // Exactly the row's RequireStage, which is already enough to make it buyable.
        Player["MaxClearStage"] = 5;

        StoreManager.UpdateUpgrade("Gold", level);

        var entry = View["UpgradeStore"]["Gold"];
        Assert.Equal(value, entry["Value"].GetDouble());
        Assert.Equal(increase, entry["Increase"]["Value"].GetDouble());
        Assert.Equal(next, entry["Next"]["Value"].GetDouble());
        Assert.Equal(level + 1, entry["Next"]["Level"].GetInt());
        Assert.Equal(price, entry["Price"].GetDouble());
        Assert.Equal(max, (bool)entry["MaxUpgrade"]);
        Assert.True(entry["Buyable"]);
        var boost = GlobalBuffManager.GetBuffs("GoldRate")["UpgradeStore_Gold"];
        // Level 0 must leave no live boost, whether it is absent or marked as ended.
        Assert.Equal(level > 0, boost && !boost["End"]);
        if (level > 0)
            Assert.Equal(value, boost["Bonus"].GetDouble());
    }

    /// <summary>
    /// Exceed rows count differently from upgrade rows: the value is BaseValue + BonusValue *
    /// level, so Mul shows 2 at level 0, 5 at level 1 and 8 at level 2. At level 0 the 2 is only
    /// shown and no boost is installed.
    /// </summary>
    [Fact]
    public void An_exceed_upgrade_at_level_zero_shows_its_base_value_and_an_unlisted_stat_grants_nothing()
    {
        StoreManager.UpdateExceedUpgrade("Mul", 0);
        var entry = Session["ExceedStoresView"]["StoreItems"]["Mul"];
        Assert.Equal(2, entry["Value"].GetDouble());
        Assert.Equal(5, entry["Next"]["Value"].GetDouble());
        Assert.Equal(100, entry["Price"].GetDouble());
        Assert.False(GlobalBuffManager.GetBuffs("MeleeMaxLevelAddValue")["ExceedStore_Mul"]);
        // The row has no MaxLevel, so it does not count as fully upgraded.
        Assert.False(entry["MaxUpgrade"]);

        StoreManager.UpdateExceedUpgrade("Mul", 2);
        Assert.Equal(8, GlobalBuffManager.GetBuffs("MeleeMaxLevelAddValue")["ExceedStore_Mul"]["Bonus"].GetDouble());

        // Odd reaches 1 + 1 * 2 = 3 in the view, but its stat is not a known boost, so nothing is
        // granted.
        StoreManager.UpdateUpgrade("Odd", 3);
        Assert.Equal(3, View["UpgradeStore"]["Odd"]["Value"].GetDouble());
        Assert.False(GlobalBuffManager.GetBuffs("NotABoost")["UpgradeStore_Odd"]);
    }

    [Fact]
    public void A_box_whose_free_draws_are_used_up_counts_down_to_the_later_of_its_reset_and_next_free_time()
    {
        // The player's FreeCount holds draws used, not draws left: 3 used of the row's 3 leaves 0.
        // The next free time has passed, so the reset at midnight is the later one and becomes the
        // countdown's target.
        var free = Player["HeroesStore"]["Free"]["HeroBox1"];
        free["FreeCount"] = 3;
        free["CanFreeTime"] = KVAt(Start.AddHours(-1));
        free["ResetTime"] = KVAt(Start.Date.AddDays(1));
        StoreManager.UpdateStores();
        _bed.Tick();

        var box = View["BoxStore"]["HeroBox1"];
        Assert.Equal(0, box["RemainFreeCount"].GetDouble());
        Assert.Equal(KVAt(Start.Date.AddDays(1)), box["FreeTime"].GetDouble());
        Assert.False(Session["RedDots"]["Store"]["Free"]["HeroBox1"]);
        Assert.False(box["Free"]);
        // A box whose row has no FreeCount gets no remaining count at all, rather than a zero.
        Assert.False(View["BoxStore"]["HeroBox2"]["RemainFreeCount"]);

        // One second past the reset, the tick clears the used draws, moves the reset on by a day
        // and offers all 3 again. The entities fetched earlier are read again here, so the manager
        // must update them in place.
        KVSystem.Now = Start.Date.AddDays(1).AddSeconds(1);
        _bed.Tick();

        Assert.Equal(0, free["FreeCount"].GetDouble());
        Assert.Equal(KVAt(Start.Date.AddDays(2)), free["ResetTime"].GetDouble());
        Assert.Equal(3, box["RemainFreeCount"].GetDouble());
        Assert.True(Session["RedDots"]["Store"]["Free"]["HeroBox1"]);
        Assert.True(box["Free"]);
    }

    [Fact]
    public void The_store_timers_stand_still_outside_the_normal_game_but_item_buffs_do_not()
    {
        Session["PlayMode"]["NormalGame"] = false;
        StoreManager.UpdateStores();
        // Set after UpdateStores, so only the tick can mark the buff active.
        Player["ItemBuffs"]["GoldBonus2X"]["EndTime"] = KVAt(Start.AddHours(1));
        _bed.Tick();

        Assert.False(Session["RedDots"]["Store"]["Free"]["HeroBox1"]);
        Assert.True(Session["ItemBuffs"]["GoldBonus2X"]["Active"]);
    }

    [Fact]
    public void A_daily_gem_package_of_thirty_days_shows_day_two_a_day_after_its_purchase_and_is_buyable_again_at_its_end()
    {
        // An end 30 days ahead means a purchase at Start, since BuyableValue is 2592000 seconds,
        // or 30 days of 86400. The daily coin time has passed, so one coin is waiting and is
        // counted.
        var owned = Player["InAppStore"]["Daily"];
        owned["EndTime"] = KVAt(Start.AddDays(30));
        owned["CanDailyCoinTime"] = KVAt(Start.AddHours(-1));
        StoreManager.UpdateStores();

        var entry = View["InAppStore"]["Daily"];
        Assert.Equal(30, entry["DailyCoin"]["TotalDay"].GetDouble());
        Assert.Equal(100, entry["DailyCoin"]["Value"].GetDouble());
        Assert.True(entry["Unbuyable"]);
        Assert.Equal(1, View["DailyCoinCount"].GetInt());

        KVSystem.Now = Start.AddHours(24);
        _bed.Tick();
        Assert.Equal(2, entry["DailyCoin"]["CurrentDay"].GetDouble());
        Assert.True(Session["RedDots"]["MailBox"]["DailyGem"]["Daily"]);

        // At the end of the period the package can be bought again and its daily coin entry is
        // removed.
        KVSystem.Now = Start.AddDays(30);
        _bed.Tick();
        Assert.False(entry["Unbuyable"]);
        Assert.False(entry["DailyCoin"]);
    }

    [Fact]
    public void Packages_hide_once_bought_when_they_hire_an_owned_hero_and_below_their_stage_whatever_else_holds()
    {
        // Stage 20 is below the 50 that Staged asks for and below BeginnerPackageStage 30. Staged
        // therefore hides although it was never bought, and Once is listed among the beginner
        // packages.
        Player["MaxClearStage"] = 20;
        StoreManager.UpdateStores();
        Assert.False(View["InAppStore"]["Once"]["Invisible"]);
        Assert.False(View["InAppStore"]["HaveNot"]["Invisible"]);
        Assert.True(View["InAppStore"]["Staged"]["Invisible"]);
        Assert.True(Session["BeginnerPackages"]["Once"]);

        Player["InAppStore"]["Once"]["BuyTime"] = KVNow;
        Player["Heroes"]["H2"]["Level"] = 1;
        // Reaches the StageLimit of 50 exactly, which is enough to show Staged.
        Player["MaxClearStage"] = 50;
        StoreManager.UpdateStores();

        Assert.True(View["InAppStore"]["Once"]["Invisible"]);
        Assert.True(View["InAppStore"]["HaveNot"]["Invisible"]);
        Assert.False(View["InAppStore"]["Staged"]["Invisible"]);
        Assert.False(Session["BeginnerPackages"]);
    }

    [Fact]
    public void A_gem_pack_shows_double_gems_until_its_first_purchase_and_again_while_the_hot_time_doubling_runs()
    {
        // First purchases are recorded by product ID, not by row ID. Gem2 thus shows its plain
        // 500, while Gem1 still shows 100 doubled to 200 with 100 as the event part.
        Player["FirstBuy"]["p.gem2"] = KVNow;
        StoreManager.UpdateStores();
        _bed.Tick();
        Assert.Equal(200, View["InAppStore"]["Gem1"]["ShowValue"].GetDouble());
        Assert.Equal(100, View["InAppStore"]["Gem1"]["EventValue"].GetDouble());
        Assert.Equal(500, View["InAppStore"]["Gem2"]["ShowValue"].GetDouble());
        Assert.False(View["InAppStore"]["Gem2"]["EventValue"]);
        Assert.False(View["InAppStore"]["Gem2"]["NoBonus"]);

        Session["HotTimeBuffs"]["H"] = Json($$"""{ "Type": "GemPurchase2X", "StartTime": {{KVAt(Start.AddHours(-1))}}, "EndTime": {{KVAt(Start.AddHours(1))}} }""");
        _bed.Tick();
        Assert.Equal(1000, View["InAppStore"]["Gem2"]["ShowValue"].GetDouble());
    }

    [Fact]
    public void The_hot_time_free_hero_box_shows_the_draws_left_today_and_starts_the_next_day_with_all_of_them()
    {
        // Bonus is the number of free draws a day. The row of HeroBox2 has none of its own, so its
        // Free mark comes from this event alone.
        Session["HotTimeBuffs"]["Daily2"] = Json($$"""{ "Type": "DailyFreeHeroBox2", "Bonus": 2, "StartTime": {{KVAt(Start.AddDays(-1))}}, "EndTime": {{KVAt(Start.AddDays(3))}} }""");
        // Stored as draws used, while the view's FreeCount is draws left: 2 - 1 = 1 today, and 2
        // again after midnight.
        Player["HotTimePurchase"]["Daily2"]["FreeCount"] = 1;
        Player["HotTimePurchase"]["Daily2"]["ResetTime"] = KVAt(Start.Date.AddDays(1));
        StoreManager.UpdateStores();
        _bed.Tick();

        var box = View["BoxStore"]["HeroBox2"];
        Assert.Equal(1, box["HotTimePurchase"]["FreeCount"].GetDouble());
        Assert.Equal(2, box["HotTimePurchase"]["TotalFreeCount"].GetDouble());
        Assert.True(box["Free"]);

        KVSystem.Now = Start.Date.AddDays(1).AddMinutes(1);
        _bed.Tick();
        Assert.Equal(2, box["HotTimePurchase"]["FreeCount"].GetDouble());
    }

    [Fact]
    public void An_ad_item_is_sold_out_while_no_ad_is_loaded_and_while_its_own_buff_runs()
    {
        StoreManager.UpdateStores();
        _bed.Tick();
        Assert.True(View["ItemStore"]["GameSpeed2X"]["SoldOut"]);

        AdHelper.isLoaded = true;
        _bed.Tick();
        Assert.False(View["ItemStore"]["GameSpeed2X"]["SoldOut"]);

        // The ad is still loaded, so only the row's SoldOutCondition, its own running buff, can
        // sell the item out now.
        Player["ItemBuffs"]["GameSpeed2X"]["EndTime"] = KVAt(Start.AddMinutes(5));
        _bed.Tick();
        Assert.True(View["ItemStore"]["GameSpeed2X"]["SoldOut"]);
    }
}
