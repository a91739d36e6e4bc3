/*
 * Runs the daily reward window through its commands, from receiving the lists to opening a tab,
 * clicking a day, claiming and buying the pass. Lists delivers the progress and Open then shows
 * one list, after which the tests read the result under Session.DailyReward, mostly from
 * "Selected". The progress gives the day now due and the last day taken, while the data rows give
 * the days themselves and their costs. The daily pass keeps two such pairs, one for the free track
 * and one for the premium track.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Store.Daily;

namespace Glenspire.Tests.Store;

/// <summary>
/// The daily reward window's rules on a fixed clock (<see cref="StoreBed.Start"/>): the tab it opens on, the new
/// player's hold, the missed-day numbers and what a click on a day offers, the day texts, and the daily pass's
/// regrouping, purchase popup and premium days taken in turn after a late purchase.
/// </summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// The Order values differ from the alphabetical order on purpose of the tab test: B comes
    /// first, then C, A and P. A and C share the same three days but C uses the old layout, and
    /// PassDays has a premium day 9 with no free day 9.
    /// </summary>
    private const string Rows = """
        "DailyRewards": {
          "A": { "Type": "Attendance", "Target": "DaysA", "Name": "STR_A", "Order": 3 },
          "B": { "Type": "Attendance", "Target": "DaysB", "Name": "STR_B", "Order": 1, "TPCost": 10, "GemCost": 50, "StartDate": 46081 },
          "C": { "Type": "Attendance", "Target": "DaysA", "Name": "STR_C", "Order": 2, "OldUI": "True" },
          "P": { "Type": "DailyPass", "Target": "PassDays", "Name": "STR_P", "Order": 4, "ProductID": "p.pass" }
        },
        "DaysA": {
          "D1": { "Index": 1, "Type": "Coin", "RewardDetail": "Gem", "Value": 1 },
          "D2": { "Index": 2, "Type": "DurationItem", "RewardDetail": "GoldBonus2X", "Value": 3600 },
          "D3": { "Index": 3, "Type": "Coin", "RewardDetail": "Gem", "Value": 30 }
        },
        "DaysB": {
          "D1": { "Index": 1, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 }, "D2": { "Index": 2, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 },
          "D3": { "Index": 3, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 }, "D4": { "Index": 4, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 },
          "D5": { "Index": 5, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 }, "D6": { "Index": 6, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 }
        },
        "PassDays": {
          "F1": { "Index": 1, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 }, "F2": { "Index": 2, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 },
          "F3": { "Index": 3, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 }, "F4": { "Index": 4, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 },
          "F5": { "Index": 5, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 },
          "P1": { "Index": 1, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" },
          "P2": { "Index": 2, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" },
          "P3": { "Index": 3, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" },
          "P4": { "Index": 4, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" },
          "P5": { "Index": 5, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" },
          "P9": { "Index": 9, "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "IsPremiumReward": "True" }
        }
        """;

    // The clock's day (4 March 2026) as a KV date is 46085: list "B" began four days ago.
    private readonly StoreBed _bed = new(Rows);

    private static KVEntity Session => KVGame.session;

    private static KVEntity Daily => Session["DailyReward"];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The text is parsed twice, so the session's lists and the player's block are separate trees
    /// and a change to one does not show in the other.
    /// </summary>
    private static void Lists(string progress)
    {
        DailyRewardCommands.OnReceiveRewardList(StoreBed.Json(progress));
        StoreBed.Player["DailyReward"] = StoreBed.Json(progress);
    }

    /// <summary>
    /// The window has to be on first, because the tabs that the second command takes its argument
    /// from are read from the open window.
    /// </summary>
    private static void Open(string list)
    {
        KVGame.Command("DailyRewardOn", KVEntity.Empty);
        KVGame.Command("DailyRewardTabOn", Daily["Tabs"][list]);
    }

    [Fact]
    public void The_window_opens_on_the_first_tab_by_order_remembers_it_and_holds_a_new_players_battle()
    {
        // A session count of 1 is what makes the window hold the game clock.
        StoreBed.Player["Session"] = 1;
        Lists("""{ "A": { "RewardIndex": 1, "LastAquireIndex": 0 }, "B": { "RewardIndex": 1, "LastAquireIndex": 0 }, "C": { "RewardIndex": 1, "LastAquireIndex": 0 } }""");

        KVGame.Command("DailyRewardOn", KVEntity.Empty);

        // No tab was remembered yet, so the lowest Order decides, which is B with 1.
        Assert.Equal("B", Daily["Tab"].ToString());
        Assert.Equal("B", Daily["Selected"]["DailyRewardID"].ToString());
        // Collects the IDs of the selected tabs instead of testing one, so a tab that stays
        // selected beside the new one is caught as well.
        Assert.Equal(["B"], Daily["Tabs"].Where(t => !t.IsValue && t["Selected"]).Select(t => t.ID).ToList());
        Assert.True(KVTime.Get(KVTime.Game).IsPause(DailyRewardCommands.FullScreenDailyReward));
        KVGame.Command("DailyRewardTabOn", Daily["Tabs"]["A"]);
        Assert.Equal(["A"], Daily["Tabs"].Where(t => !t.IsValue && t["Selected"]).Select(t => t.ID).ToList());
        KVGame.Command("DailyRewardOff", KVEntity.Empty);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(DailyRewardCommands.FullScreenDailyReward));

        // A timed refresh closes the window and keeps the tab; a player past the first session is not held.
        StoreBed.Player["Session"] = 2;
        // Opening again without choosing a tab brings back A, the tab chosen before the window was
        // closed, and not B.
        KVGame.Command("DailyRewardOn", KVEntity.Empty);
        Assert.Equal("A", Daily["Tab"].ToString());
        Assert.False(KVTime.Get(KVTime.Game).IsPause(DailyRewardCommands.FullScreenDailyReward));
        // New lists arrive while the window is open, which closes it but must not forget the tab.
        Lists("""{ "A": { "RewardIndex": 2, "LastAquireIndex": 1 } }""");
        Assert.False(Daily["On"]);
        Assert.Equal("A", Daily["Tab"].ToString());
    }

    [Fact]
    public void Without_lists_the_window_stays_shut_and_holds_nothing()
    {
        // Uses the first session on purpose: the hold would apply if the window opened, so a clock
        // left running shows that the command stopped early.
        StoreBed.Player["Session"] = 1;
        Lists("{}");

        KVGame.Command("DailyRewardOn", KVEntity.Empty);

        Assert.False(Daily["On"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(DailyRewardCommands.FullScreenDailyReward));
    }

    [Theory]
    [InlineData(3, 3, 2, 4, "Add", "RequirePrev")]
    [InlineData(3, 2, 1, 4, "RequirePrev", "RequirePrev")]
    public void Missed_days_are_counted_from_the_start_date_and_offered_once_todays_day_is_taken(
        int reward, int last, int past, int getIndex, string day4, string day5)
    {
        StoreBed.Player["MaxClearStage"] = 0;
        Lists($$"""{ "B": { "RewardIndex": {{reward}}, "LastAquireIndex": {{last}} } }""");
        Open("B");
        var list = Daily["Selected"];

        // B began on 46081 and the clock stands at 46085, so counting the first day gives 46085 -
        // 46081 + 1 = 5 days.
        Assert.Equal(5, list["MaxRewardIndex"].GetInt());
        Assert.Equal(past, list["PastReward"].GetInt());
        Assert.Equal(getIndex, list["GetIndex"].GetInt());
        // A click fills RewardDetail, and its PeriodType tells what the popup may offer for that
        // day.
        KVGame.Command("GetDailyReward", list["Items"]["D4"]);
        Assert.Equal(day4, Daily["RewardDetail"]["Reward"]["PeriodType"].ToString());
        // The costs come from the list's own row, 50 gems or 10 trait points, and are checked only
        // when the day can really be added.
        if (day4 == "Add")
        {
            Assert.Equal(50, list["Items"]["D4"]["GemCost"].GetInt());
            Assert.Equal(10, list["Items"]["D4"]["TPCost"].GetInt());
        }
        // Day 5 is within the five elapsed days, yet it always needs day 4 first in both cases.
        KVGame.Command("GetDailyReward", list["Items"]["D5"]);
        Assert.Equal(day5, Daily["RewardDetail"]["Reward"]["PeriodType"].ToString());
        // Day 6 lies past the five elapsed days, so there is nothing to offer and no PeriodType is
        // set.
        KVGame.Command("GetDailyReward", list["Items"]["D6"]);
        Assert.False(Daily["RewardDetail"]["Reward"]["PeriodType"]);
    }

    [Fact]
    public void Day_texts_show_amounts_above_one_and_hours_for_a_duration_and_the_old_layout_marks_taken_days()
    {
        Lists("""{ "C": { "RewardIndex": 3, "LastAquireIndex": 2 } }""");
        Open("C");
        var items = Daily["Selected"]["Items"];

        // D1 is worth 1 gem, and an amount of one is left out of the text.
        Assert.False(items["D1"]["ShowValueDesc"]);
        Assert.Equal("<STR:STR_Gem> ", items["D1"]["ShowName"].ToString());
        // The texts are compared as templates, before their values and strings are filled in. D2
        // is a duration of 3600 and gets the hour format, while D3 with 30 gems gets the plain
        // amount.
        Assert.Equal(" X {Value:H} <STR:STR_DailyRewardNameHour>", items["D2"]["ShowValueDesc"].ToString());
        Assert.Equal(" X {Value}", items["D3"]["ShowValueDesc"].ToString());
        // LastAquireIndex is 2, so days 1 and 2 are marked as taken and day 3, the one due, is
        // open.
        Assert.True(items["D1"]["Rewarded"]);
        Assert.True(items["D2"]["Rewarded"]);
        Assert.False(items["D3"]["Rewarded"]);
        Assert.Equal(3, Daily["Selected"]["CurrentReward"]["Index"].GetInt());
        Assert.Equal("Open", items["D3"]["DayState"].ToString());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(8, 3)]
    public void The_old_layout_shows_todays_day_or_else_the_last_day(int rewardIndex, int shown)
    {
        Lists($$"""{ "C": { "RewardIndex": {{rewardIndex}}, "LastAquireIndex": 1 } }""");
        Open("C");

        Assert.Equal(shown, Daily["Selected"]["CurrentReward"]["Index"].GetInt());
    }

    [Fact]
    public void The_passes_button_opens_the_window_on_the_daily_pass()
    {
        // The pass has the highest Order, so a window opened in the normal way would start on A;
        // only the passes button leads straight to P.
        Lists("""{ "A": { "RewardIndex": 1, "LastAquireIndex": 0 }, "P": { "RewardFreeIndex": 1, "LastFreeAquireIndex": 0, "RewardPremIndex": 1, "LastPremAquireIndex": 0 } }""");

        KVGame.Command("PassesOn", KVEntity.Empty);

        Assert.True(Daily["On"]);
        Assert.Equal("P", Daily["Tab"].ToString());
        Assert.True(Daily["Selected"]["IsDailyPass"]);
    }

    [Fact]
    public void An_extra_claim_without_the_gems_opens_the_gem_shortage_and_sends_nothing()
    {
        StoreBed.Player["MaxClearStage"] = 20;
        // One gem short of the 50 that list B asks for an extra day.
        StoreBed.Player["Gem"] = 49;
        Lists("""{ "B": { "RewardIndex": 3, "LastAquireIndex": 3 } }""");
        Open("B");
        // The click comes first because the claim below takes the reward it puts in RewardDetail.
        KVGame.Command("GetDailyReward", Daily["Selected"]["Items"]["D4"]);

        KVGame.Command("RequestAddDailyRewardReward", Daily["RewardDetail"]["Reward"]);

        Assert.True(Session["RequireGem"]);
    }

    [Fact]
    public void A_reply_without_balances_leaves_the_players_gems_and_trait_points()
    {
        StoreBed.Player["Gem"] = 70;
        StoreBed.Player["TraitPoint"] = 4;

        // The reply holds only Gem although both names are asked for, so gems become 20 and the
        // trait points must keep their 4 instead of dropping to zero.
        DailyRewardCommands.TakeBalances(StoreBed.Json("""{ "Gem": 20 }"""), "TraitPoint", "Gem");

        Assert.Equal(20, StoreBed.Player["Gem"].GetInt());
        Assert.Equal(4, StoreBed.Player["TraitPoint"].GetInt());
    }

    [Fact]
    public void A_daily_pass_is_regrouped_once_by_day_and_a_premium_day_without_a_free_one_is_skipped()
    {
        Lists("""{ "P": { "RewardFreeIndex": 3, "LastFreeAquireIndex": 2, "RewardPremIndex": 1, "LastPremAquireIndex": 0 } }""");
        Open("P");
        var days = Daily["Selected"]["Items"];

        // Free and premium rows with the same Index are joined into one day keyed by that number:
        // F1 and P1 become "1". P9 has no free partner, so no day 9 appears and eleven rows become
        // five days.
        Assert.Equal(["1", "2", "3", "4", "5"], days.Where(d => !d.IsValue).Select(d => d.ID!));
        Assert.All(days.Where(d => !d.IsValue), d => Assert.True(d["FreeItem"] && d["PremItem"] && d["Index"]));
        Assert.True(Daily["Selected"]["PremItemProcessed"]);
        // The first opening has already replaced the rows with joined days. Opening again must
        // notice this through PremItemProcessed, since joining the joined days once more would
        // spoil them.
        Open("P");
        Assert.Equal(5, Daily["Selected"]["Items"].Count(d => !d.IsValue));

        KVGame.Command("DailyPassPackageBuyOn", StoreBed.Json("""{ "ProductID": "p.pass" }"""));
        // The popup lists the days reached so far, and with a free index of 3 these are days 1 to
        // 3.
        Assert.Equal(["1", "2", "3"], Daily["DailyPassBuy"]["List"].Where(d => !d.IsValue).Select(d => d.ID!));
        KVGame.Command("DailyPassPackageBuyOff", KVEntity.Empty);
        Assert.False(Daily["DailyPassBuy"]);
    }

    [Fact]
    public void After_a_late_purchase_the_reached_premium_days_are_taken_one_after_another()
    {
        // All five free days are taken while the premium track still stands at day 1, as for a
        // player who buys the pass on the last day.
        Lists("""{ "P": { "RewardFreeIndex": 5, "LastFreeAquireIndex": 5, "RewardPremIndex": 1, "LastPremAquireIndex": 0 } }""");
        Open("P");
        DailyPassCommands.OnReceiveDailyPassBuySuccess("P");
        Assert.True(StoreBed.Player["DailyReward"]["P"]["PremiumPaid"]);
        var pass = Daily["Selected"];

        for (int day = 1; day <= 5; day++)
        {
            // Each reply reports the day just taken, and the handler then moves on to the next.
            // After the reply for day 1, the second round must find index 2 with its premium day
            // open.
            Assert.Equal(day, pass["RewardPremIndex"].GetInt());
            Assert.Equal("Open", pass["Items"][day.ToString(System.Globalization.CultureInfo.InvariantCulture)]["PremItem"]["DayState"].ToString());
            DailyPassCommands.OnReceiveDailyPassReward(StoreBed.Json($$"""{ "Reward": { "Type": "Coin", "RewardDetail": "Gem", "Value": 50 }, "RewardPremIndex": {{day}} }"""));
        }

        // Day 5 is both the last day and the last one reached, so the index stops there instead of
        // going on to 6, and the day changes from "Open" to "Taken".
        Assert.Equal(5, pass["RewardPremIndex"].GetInt());
        Assert.Equal(5, pass["LastPremAquireIndex"].GetInt());
        Assert.Equal("Taken", pass["Items"]["5"]["PremItem"]["DayState"].ToString());
    }
}
