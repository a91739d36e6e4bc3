/*
 * Feeds hot-time lists and server replies straight into the command handlers, opens windows with
 * KVGame.Command, and checks the boosts, the running event and the view that result. A hot-time
 * list decides which season event runs, and opening the window then builds the exchange and vote
 * view under the session's SeasonEvent node from the table rows and the player's data. Open
 * performs these steps in the order they depend on. Requests that would go to the server are read
 * back through StoreBed.Asked. Session and tables are static state, set up by the bed and released
 * in Dispose.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Boosts;
using Glenspire.Tests.Store;

namespace Glenspire.Tests.Live;

/// <summary>Hot-time boosts, the running season event, its exchange and its vote on a fixed clock.</summary>
public sealed class SeasonEventTests : IDisposable
{
    /// <summary>
    /// ShowHotTimeBuff names the hot-time type that marks an event's reward period, so FestReward
    /// belongs to Fest. A trait's HotTimeBuff ties it to an event in the same way. The vote ratios
    /// 1 and 3 give shares of 25 and 75 percent.
    /// </summary>
    private const string Rows = """
        "Traits": {
          "Plain": { "Job": "J" },
          "OwnEvent": { "Job": "J", "HotTimeBuff": "Fest" },
          "OtherEvent": { "Job": "J", "HotTimeBuff": "Other" }
        },
        "SeasonEvent": {
          "Fest": {
            "Name": "STR_Fest",
            "Setting": { "ShowHotTimeBuff": "FestReward", "EventCoinName": "STR_FestCoin", "EventCoinIcon": "FestIcon", "VoteCost": 3, "VoteAggregatePeriod": 600 },
            "SeasonEventExchangeReward": {
              "1": { "Price": 30, "PriceType": "EventCoin", "Name": "STR_Gem", "Icon": "Gem", "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "Stack": 5 },
              "2": { "Price": 60, "PriceType": "EventCoin", "Name": "STR_Stone", "Icon": "Stone", "Type": "Coin", "RewardDetail": "GearStone", "Value": 300, "Stack": 3 }
            },
            "Candidates": {
              "A": { "HeroID": "H1", "Name": "STR_A", "RewardDetail": "Gem" },
              "B": { "HeroID": "H2", "Name": "STR_B", "RewardDetail": "GearStone" }
            },
            "VoteRewards": { "1": { "Ratio": 1 }, "2": { "Ratio": 3 } }
          },
          "Other": { "Setting": { "ShowHotTimeBuff": "OtherReward" } }
        }
        """;

    private readonly StoreBed _bed = new(Rows, true, new SeasonEventManager());

    /// <summary>
    /// Stage 20 passes the tutorial gate that stage 5 fails. Without it Receive would take no
    /// entries, and no event would run.
    /// </summary>
    public SeasonEventTests() => Player["MaxClearStage"] = 20;

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Looked up again at each use, so a test sees the view as the last command left it, including
    /// when it is gone.
    /// </summary>
    private static KVEntity View => KVGame.session["SeasonEvent"];

    /// <summary>
    /// Numbers are spliced into JSON text, where a culture's decimal comma would break the parse.
    /// </summary>
    private static string N(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A hot-time entry by UID with its type and its start and end as days from now.</summary>
    private static string Buff(string uid, string type, double start, double end) =>
        $$""" "{{uid}}": { "UID": "{{uid}}", "Type": "{{type}}", "StartTime": {{N(StoreBed.KVNow + start)}}, "EndTime": {{N(StoreBed.KVNow + end)}}, "Bonus": 1 } """;

    /// <summary>
    /// Each call stands for the complete current list. A boost whose entry is missing from it is
    /// ended, so entries that should go on have to be passed again.
    /// </summary>
    private static void Receive(params string[] buffs) =>
        HotTimeBuffCommands.OnReceiveHotTimeBuffs(StoreBed.Json("{" + string.Join(",", buffs) + "}"));

    [Fact]
    public void Hot_time_entries_become_global_boosts_and_one_gone_from_the_list_ends()
    {
        Receive(Buff("u1", "GoldRate", -1, 1), Buff("u2", "GoldRate", -1, 2));

        var boosts = GlobalBuffManager.GetBuffs("GoldRate");
        Assert.True(boosts["HotTimeBuff_u1"]);
        // The start lies a day back and the end a day ahead, yet the duration is 86400 seconds: it
        // counts from now to the end, not the whole two days.
        Assert.Equal(86400, boosts["HotTimeBuff_u1"]["Duration"].GetDouble(), 0);
        Assert.Equal("HotTimeBuff", boosts["HotTimeBuff_u2"][GlobalBuffManager.ContentType].ToString());
        // The later entry of a type wins the type's alias.
        Assert.Equal(StoreBed.KVNow + 2, Session["HotTimeBuffTypes"]["GoldRate"]["EndTime"].GetDouble(), 6);
        Assert.Equal(StoreBed.KVAt(KVSystem.Now.AddMinutes(20)), Session["HotTimeBuffRefreshTime"].GetDouble(), 6);

        Receive(Buff("u2", "GoldRate", -1, 2));

        // An ended boost stays in the collection with its End mark set. The node fetched before
        // the second list shows the change, so it needs no new lookup.
        Assert.True(boosts["HotTimeBuff_u1"][GlobalBuffManager.End]);
        Assert.False(boosts["HotTimeBuff_u2"][GlobalBuffManager.End]);
    }

    [Fact]
    public void Below_the_tutorial_stage_no_hot_time_is_taken_and_the_next_request_is_due_at_once()
    {
        Player["MaxClearStage"] = 5;

        Receive(Buff("u1", "GoldRate", -1, 1));

        Assert.False(Session["HotTimeBuffs"]);
        Assert.False(GlobalBuffManager.GetBuffs("GoldRate"));
        // The refresh time is now, not the twenty minutes ahead that an accepted list gets.
        Assert.Equal(StoreBed.KVNow, Session["HotTimeBuffRefreshTime"].GetDouble(), 6);
    }

    /// <summary>
    /// In the second case Other wins because it comes first in the received list, although Fest
    /// comes first in the table. In the third, Fest ended a day ago while FestReward runs until
    /// tomorrow, so Fest is still the current event. In the last, the reward type has ended too and
    /// the id is empty.
    /// </summary>
    [Theory]
    // A start ahead of now does not matter; the first season event of the list runs.
    [InlineData("Fest", 1, 2, "Other", -1, 1, "Fest", false)]
    [InlineData("Other", -1, 1, "Fest", -1, 1, "Other", false)]
    // Its own boost ended: only the reward period runs.
    [InlineData("Fest", -2, -1, "FestReward", -2, 1, "Fest", true)]
    // Both run: the event runs, it is not in its reward period.
    [InlineData("Fest", -1, 1, "FestReward", -1, 2, "Fest", false)]
    [InlineData("Fest", -2, -1, "OtherReward", -2, -1, "", false)]
    public void The_running_event_and_the_reward_period(string type1, double start1, double end1, string type2, double start2, double end2,
        string current, bool rewardPeriod)
    {
        Receive(Buff("u1", type1, start1, end1), Buff("u2", type2, start2, end2));

        Assert.Equal(current, SeasonEventManager.EventId());
        Assert.Equal(rewardPeriod, SeasonEventManager.InRewardPeriod());
    }

    [Fact]
    public void A_running_event_gives_level_0_entries_to_other_traits_but_not_its_own()
    {
        Receive(Buff("u1", "Fest", -1, 1));

        Assert.Equal(0, Player["Traits"]["Plain"]["Level"].GetDouble());
        // Being tied to an event that is not running does not hold this trait back. The trait tied
        // to Fest gets no entry while Fest runs.
        Assert.True(Player["Traits"]["OtherEvent"].IsExist());
        Assert.False(Player["Traits"]["OwnEvent"].IsExist());
    }

    /// <summary>
    /// The order matters: the balance and stock are in the player's data first, the list then makes
    /// Fest the running event, and the command builds the view from both. With no event running,
    /// the command would remove the view instead.
    /// </summary>
    private void Open(double coins, string list)
    {
        Player["SeasonEvent"] = StoreBed.Json($$"""{ "Fest": { "EventCoin": {{N(coins)}}, "SeasonEventCoinMax": 10, "Exchange": { "List": {{list}} } } }""");
        Receive(Buff("u1", "Fest", -1, 1));
        KVGame.Command("SeasonEventOn", KVEntity.Empty);
    }

    [Fact]
    public void The_exchange_shows_each_rows_stock_and_a_row_without_stock_sold_out_and_last()
    {
        Open(100, """{ "1": { "StackLeft": 2 } }""");

        Assert.True(View["On"]);
        Assert.Equal("Exchange", View["TabType"].ToString());
        Assert.Equal("STR_FestCoin", View["CoinName"].ToString());
        var rows = View["Exchange"]["List"];
        Assert.Equal(1, rows["1"]["Index"].GetDouble());
        Assert.Equal("2 / 5", rows["1"]["StackLeftString"].ToString());
        Assert.False(rows["1"]["SoldOut"]);
        Assert.True(rows["2"]["SoldOut"]);
        // Selling out adds 1000 to the row's index, 2 + 1000, which sorts it behind the rows in
        // stock while its key stays 2.
        Assert.Equal(1002, rows["2"]["Index"].GetDouble());
        // The player's data has no entry for row 2, so nothing stands before the slash. Missing
        // stock counts as sold out.
        Assert.Equal(" / 3", rows["2"]["StackLeftString"].ToString());
        // Opening the window also asks for a refresh and sends the player's coin maximum of 10
        // along.
        Assert.Contains(StoreBed.Asked(), a => a.Api == SeasonEventCommands.RefreshApi && a.Body["SeasonEventCoinMax"].GetDouble() == 10);
    }

    /// <summary>
    /// The price of row 1 is 30, so 29 coins fall one short and 30 are just enough.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void A_buy_below_the_price_sends_nothing_and_keeps_the_popup(double coins, bool sent)
    {
        Open(coins, """{ "1": { "StackLeft": 2 } }""");
        var row = View["Exchange"]["List"]["1"];

        // The first command fills ExchangeBuy from the row, and the second takes that node as its
        // context, so they cannot be swapped.
        KVGame.Command("SeasonEventExchangeBuyOn", row);
        KVGame.Command("SeasonEventExchangeBuyOK", View["ExchangeBuy"]);

        Assert.Equal(sent, StoreBed.Asked().Any(a => a.Api == SeasonEventCommands.BuyApi));
        // The popup closes exactly when the request goes out.
        Assert.Equal(!sent, (bool)View["ExchangeBuy"]["On"]);
    }

    [Fact]
    public void A_buys_reply_sets_the_balance_and_the_stock_a_last_one_sells_out()
    {
        Open(100, """{ "1": { "StackLeft": 1 } }""");

        // The reply goes directly to its handler without a purchase before it, so the new balance
        // of 70 and the stock of 0 come from the reply. The balance has to reach both the player's
        // data and the open view.
        SeasonEventCommands.OnReceiveSeasonEventExchangeBuy(StoreBed.Json("""
            { "PriceType": "EventCoin", "EventCoin": 70, "Index": 1, "StackLeft": 0, "Reward": { "Type": "Coin", "RewardDetail": "Gem", "Value": 50 } }
            """));

        Assert.Equal(70, Player["SeasonEvent"]["Fest"]["EventCoin"].GetDouble());
        Assert.Equal(70, View["EventCoin"].GetDouble());
        Assert.True(View["Exchange"]["List"]["1"]["SoldOut"]);
        Assert.Equal(1001, View["Exchange"]["List"]["1"]["Index"].GetDouble());
    }

    [Fact]
    public void Without_an_event_the_window_opens_nothing_and_the_view_goes()
    {
        // Leaves an old view behind, so that the check proves its removal and not just that none
        // was made.
        Session["SeasonEvent"]["Type"] = "Fest";

        KVGame.Command("SeasonEventOn", KVEntity.Empty);

        Assert.False(View);
    }

    /// <summary>
    /// Show is 0 throughout, so rates other than 0 prove that passing true makes the update count
    /// Value. Without B the score has no entry for it at all, which is not the same as a score of
    /// 0.
    /// </summary>
    private static void Scores(double a, double b, bool withB = true)
    {
        Session["Vote"] = StoreBed.Json($$"""
            { "Type": "Fest", "Score": { "A": { "Value": {{N(a)}}, "Show": 0 } {{(withB ? $", \"B\": {{ \"Value\": {N(b)}, \"Show\": 0 }}" : "")}} } }
            """);
        SeasonEventVoteCommands.UpdateVoteStatistics(true);
    }

    /// <summary>
    /// Candidates are keyed by position from 1, not by their id, so A is 1 and B is 2.
    /// </summary>
    private static double Rate(int position) => View["Vote"]["Candidates"][position.ToString(CultureInfo.InvariantCulture)]["VoteRate"].GetDouble();

    /// <summary>
    /// The first rate is cut down to thousandths, not rounded: 2 of 3 gives 0.666. The second is
    /// the rest, 0.334, so that both add up to 1. With no votes at all both stay 0, and the second
    /// does not take the whole.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0.333, 0.667)]
    [InlineData(2, 1, 0.666, 0.334)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 0.5, 0.5)]
    public void Vote_rates_are_thousandths_and_the_second_makes_up_the_whole(double a, double b, double rateA, double rateB)
    {
        Open(7, "{}");

        Scores(a, b);

        Assert.Equal(rateA, Rate(1), 6);
        Assert.Equal(rateB, Rate(2), 6);
        Assert.Equal(a + b, View["Vote"]["Candidates"]["1"]["TotalVoteScore"].GetDouble());
    }

    [Fact]
    public void A_candidate_without_a_score_keeps_0_and_the_player_sees_own_votes()
    {
        Open(7, "{}");
        // Written after the window is open, so the count must be picked up by the statistics
        // update in Scores.
        Player["SeasonEvent"]["Fest"]["Vote"]["A"] = 4;

        Scores(5, 0, withB: false);

        Assert.Equal(1, Rate(1), 6);
        Assert.Equal(0, View["Vote"]["Candidates"]["2"]["CurrentVoteScore"].GetDouble());
        Assert.Equal(4, View["Vote"]["Candidates"]["1"]["VoteCount"].GetDouble());
        Assert.Equal(0, View["Vote"]["Candidates"]["2"]["VoteCount"].GetDouble());
    }

    [Fact]
    public void The_vote_view_has_the_candidates_by_position_and_the_rewards_probabilities()
    {
        Open(7, "{}");

        var candidates = View["Vote"]["Candidates"];
        Assert.Equal("A", candidates["1"]["Key"].ToString());
        Assert.Equal(4, candidates["2"]["BasePromote"].GetDouble());
        // The probability is the ratio's share of the sum in percent: 1 / (1 + 3) is 25 and 3 / 4
        // is 75.
        Assert.Equal(25, View["Vote"]["VoteRewards"]["1"]["Probability"].GetDouble(), 6);
        Assert.Equal(75, View["Vote"]["VoteRewards"]["2"]["Probability"].GetDouble(), 6);
    }

    /// <summary>
    /// With 7 coins at a cost of 3, two votes fit and use 6. With 2 coins none fits, and a cost of
    /// 0 gives 0 instead of a division by it.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 6)]
    [InlineData(2, 3, 0)]
    [InlineData(7, 0, 0)]
    public void The_confirm_popup_shows_the_whole_multiple_of_the_cost_the_coins_cover(double coins, double cost, double used)
    {
        Open(coins, "{}");
        // Coins and cost are set in the view after opening, since the table would otherwise supply
        // its own cost of 3.
        View["EventCoin"] = coins;
        View["Vote"]["Cost"] = cost;

        KVGame.Command("SeasonEventVoteConfirmOn", View["Vote"]["Candidates"]["2"]);

        Assert.Equal(used, View["Vote"]["Confirm"]["CoinUseValue"].GetDouble());
        Assert.Equal("B", View["Vote"]["Confirm"]["CandidateID"].ToString());
    }

    [Fact]
    public void Reward_weights_summing_to_0_give_probability_0()
    {
        // The table has to change before Open, because the probabilities are worked out when the
        // view is built. The second reward has no ratio and counts as 0, so the sum to divide by
        // is 0.
        KVSystem.GetEntity("SeasonEvent", "Fest")["VoteRewards"] = StoreBed.Json("""{ "1": { "Ratio": 0 }, "2": {} }""");

        Open(7, "{}");

        Assert.Equal(0, View["Vote"]["VoteRewards"]["1"]["Probability"].GetDouble());
        Assert.Equal(0, View["Vote"]["VoteRewards"]["2"]["Probability"].GetDouble());
    }

    /// <summary>
    /// With a period of 600 and now at 1500, the current period runs from 1200 to 1800. A refresh
    /// at 1300 falls inside it and one at 1100 before it.
    /// </summary>
    [Theory]
    // Published this period: the shown counts; the next refresh at the period's end.
    [InlineData(600, 1500, 1300, false, 1800)]
    // Not yet published this period: the true counts.
    [InlineData(600, 1500, 1100, true, 1800)]
    // No period in the data: the true counts, asked again in 60 seconds.
    [InlineData(0, 1500, 1100, true, 1560)]
    public void The_scores_refresh_once_a_period(double period, double sinceStart, double refreshedAfterStart, bool real, double nextAfterStart)
    {
        Open(7, "{}");
        KVSystem.GetEntity("SeasonEvent", "Fest")["Setting"]["VoteAggregatePeriod"] = period;
        // The start is counted back from the fixed now, so that now lies exactly sinceStart
        // seconds into the vote.
        var start = KVSystem.Now.AddSeconds(-sinceStart);
        string At(double seconds) => N(StoreBed.KVAt(start.AddSeconds(seconds)));

        SeasonEventVoteCommands.OnReceiveSeasonEventVoteRefresh(StoreBed.Json($$"""
            { "Vote": { "Type": "Fest", "StartTime": {{At(0)}}, "RefreshTime": {{At(refreshedAfterStart)}},
                        "Score": { "A": { "Value": 9, "Show": 4 } } } }
            """));

        // Value 9 and Show 4 differ so that the result tells which of the two was used.
        Assert.Equal(real ? 9 : 4, View["Vote"]["Candidates"]["1"]["CurrentVoteScore"].GetDouble());
        var expected = period == 0 ? KVSystem.Now.AddSeconds(60) : start.AddSeconds(nextAfterStart);
        Assert.Equal(StoreBed.KVAt(expected), View["Vote"]["NextTime"].GetDouble(), 6);
    }

    /// <summary>
    /// Builds coin rewards under the keys 0, 1, 2 and so on, with values of 1, 2, 3 and so on, so
    /// that a merged sum shows which entries went into it.
    /// </summary>
    private static KVEntity Rewards(params string[] details)
    {
        var list = KVEntity.Empty;
        for (int i = 0; i < details.Length; i++)
        {
            var entry = KVEntity.Empty;
            entry["Type"] = "Coin";
            entry["RewardDetail"] = details[i];
            entry["Value"] = i + 1;
            list[i.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        return list;
    }

    [Fact]
    public void A_reward_absorbs_one_later_duplicate_only()
    {
        // The values are Gem 1, 2 and 3, Stone 4 and Gem 5. The first Gem takes in the second, 1 +
        // 2 = 3. The third is then a line of its own and takes in the last, 3 + 5 = 8.
        var lines = SeasonEventVoteCommands.MergeRewards(Rewards("Gem", "Gem", "Gem", "Stone", "Gem"));

        Assert.Equal(["Gem:3", "Gem:8", "Stone:4"], lines.Select(l => l["RewardDetail"] + ":" + l["Value"].GetDouble()).ToArray());
    }

    [Theory]
    [InlineData(13, 12, 1)]
    [InlineData(12, 12, 0)]
    public void The_reward_popup_shows_12_and_the_rest_on_the_follow_up_page(int count, int first, int rest)
    {
        // The details all differ, so no two entries could merge and change the count.
        var details = Enumerable.Range(0, count).Select(i => "R" + i).ToArray();
        var context = KVEntity.Empty;
        context["Rewards"] = Rewards(details);

        KVGame.Command("SeasonEventVoteRewardsOn", context);

        Assert.Equal(first, Session["Purchase"]["RewardCount"].GetDouble());
        Assert.Equal("STR_Vote", Session["Purchase"]["Title"].ToString());
        Assert.Equal(rest, Session["PurchaseStack"]["RewardCount"].GetDouble());
        // The follow-up page numbers its rewards from 0 again, so its first entry is the
        // thirteenth reward, R12.
        if (rest > 0)
            Assert.Equal("R12", Session["PurchaseStack"]["Rewards"]["0"]["RewardDetail"].ToString());
    }
}
