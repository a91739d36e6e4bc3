/*
 * Plays the event quests, the season event's exchange and vote, the notices and the hot time
 * boosts through client commands, and checks session and server record after each. SignInAsync
 * gives both sides stage 60 and the same coins, then requests the hot time list, on which the
 * later steps build. A refusal that the client logs is announced to the headless log before the
 * command that causes it. Session is read anew on each use, so a test sees the state after the
 * latest reply.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The live features against the local server in process, on the shipped data's winter festival and event quests: a
/// mission is paid once, the exchange sells while stock lasts, a vote spends the coins it covers and moves the scores,
/// and a notice page is read as text.
/// </summary>
public sealed class LiveRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public LiveRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new SeasonEventManager())
    {
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
        // The session carries the time in the game's own date form; it is set from the same
        // instant as KVSystem.Now so that the two cannot disagree about which event is running.
        Session["Now"] = Framework.Time.KVDateTimeUtil.ToKVDate(KVSystem.Now);
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// The newest error entry wins and plain values are skipped; with no error the text is empty.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private async Task SignInAsync(double coins)
    {
        await SignInAsync(new JsonObject
        {
            ["Name"] = "Festive", ["Gem"] = 0, ["MaxClearStage"] = 60, ["ClearStage"] = 60,
            ["SeasonEvent"] = new JsonObject { ["Season1"] = new JsonObject { ["EventCoin"] = coins, ["AccumEventCoin"] = coins, ["SeasonEventCoinMax"] = 10 } },
        }, _ => { });
        Player["MaxClearStage"] = 60;
        Player["ClearStage"] = 60;
        // The client's coins are set to the record's amount, because the tests compare what is
        // left on both sides.
        Player["SeasonEvent"]["Season1"]["EventCoin"] = coins;
        // Part of the sign-in because the boost test asserts on this list without sending any
        // request of its own.
        await RunAsync("RequestHotTimeBuffs");
    }

    [Fact]
    public async Task A_reached_mission_pays_once_and_one_not_reached_is_refused()
    {
        await SignInAsync(0);

        await RunAsync("EventQuestOn");
        var quest = Session["EventQuest"]["CurrentQuest"];
        Assert.Equal("Q_WinterClimb", quest["UID"].ToString());
        // The quest's progress is the cleared stage 60 seeded at sign-in, which is enough for
        // mission 1 and too little for mission 3.
        Assert.Equal(60, quest["CurrentValue"].GetDouble());

        await RunAsync("GetEventQuestReward", quest["Missions"]["1"]);
        Assert.False(Errors);
        Assert.True(Session["EventQuest"]["CurrentQuest"]["Missions"]["1"]["Acquire"]);
        // The record began with no gems, so the 30 are the mission's reward alone.
        Assert.Equal(30, ServerRecord()["Gem"]!.GetValue<double>());

        // Announced first, since the refusal is logged while the command runs.
        Headless.Log.ExpectError("Player/EventQuestReward refused: STR_Error_AlreadyRewarded");
        // The mission is taken from the session again, so the one sent is in its state after the
        // reward.
        await RunAsync("GetEventQuestReward", Session["EventQuest"]["CurrentQuest"]["Missions"]["1"]);
        Assert.Equal("STR_Error_AlreadyRewarded", LastError);

        Headless.Log.ExpectError("Player/EventQuestReward refused: STR_Error_EventQuestCondition");
        await RunAsync("GetEventQuestReward", Session["EventQuest"]["CurrentQuest"]["Missions"]["3"]);
        Assert.Equal("STR_Error_EventQuestCondition", LastError);
        // Still 30: neither refused request has paid anything.
        Assert.Equal(30, ServerRecord()["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_exchange_sells_its_last_piece_and_refuses_the_next()
    {
        // The piece costs 120 coins, so 250 become 130. That would pay for a second one, which
        // makes the missing stock the only reason for the refusal below.
        await SignInAsync(250);
        Assert.Equal("Season1", SeasonEventManager.EventId());

        await RunAsync("SeasonEventOn");
        await RunAsync("SeasonEventExchangeOn");
        var row = Session["SeasonEvent"]["Exchange"]["List"]["3"];
        Assert.Equal("1 / 1", row["StackLeftString"].ToString());

        await RunAsync("SeasonEventExchangeBuyOn", row);
        await RunAsync("SeasonEventExchangeBuyOK", Session["SeasonEvent"]["ExchangeBuy"]);
        Assert.False(Errors);
        Assert.True(Session["SeasonEvent"]["Exchange"]["List"]["3"]["SoldOut"]);
        Assert.Equal(130, Session["SeasonEvent"]["EventCoin"].GetDouble());
        Assert.Equal(2000, ServerRecord()["Medal"]!.GetValue<double>());

        Headless.Log.ExpectError("Player/SeasonEventExchangeBuy refused: STR_Error_SoldOut");
        await RunAsync("SeasonEventExchangeBuyOn", Session["SeasonEvent"]["Exchange"]["List"]["3"]);
        await RunAsync("SeasonEventExchangeBuyOK", Session["SeasonEvent"]["ExchangeBuy"]);
        Assert.Equal("STR_Error_SoldOut", LastError);
        // The refused purchase has taken no coins from the record.
        Assert.Equal(130, ServerRecord()["SeasonEvent"]!["Season1"]!["EventCoin"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_vote_spends_the_coins_it_covers_and_counts()
    {
        // A vote costs 3 coins: 7 cover two votes, which use 6 and leave 1, so the confirmation
        // shows 6 and the score rises by 2.
        await SignInAsync(7);
        await RunAsync("SeasonEventOn");
        await RunAsync("SeasonEventVoteOn");
        Assert.Equal("Season1", Session["Vote"]["Type"].ToString());
        // Kept so that the score can be checked by its rise, whatever total the server starts
        // from.
        double before = Session["Vote"]["Score"]["1"]["Value"].GetDouble();
        // The session holds a coin count beside the player's; it gets the same 7, since the
        // confirmation works out from it how many votes are covered.
        Session["SeasonEvent"]["EventCoin"] = 7;

        await RunAsync("SeasonEventVoteConfirmOn", Session["SeasonEvent"]["Vote"]["Candidates"]["1"]);
        Assert.Equal(6, Session["SeasonEvent"]["Vote"]["Confirm"]["CoinUseValue"].GetDouble());
        await RunAsync("RequestSeasonEventVote");

        Assert.False(Errors);
        Assert.Equal(before + 2, Session["Vote"]["Score"]["1"]["Value"].GetDouble());
        Assert.Equal(2, Player["SeasonEvent"]["Season1"]["Vote"]["1"].GetDouble());
        Assert.Equal(1, Session["SeasonEvent"]["EventCoin"].GetDouble());
        Assert.Equal(1, ServerRecord()["SeasonEvent"]!["Season1"]!["EventCoin"]!.GetValue<double>());
        // A vote that went through clears the confirmation, so the next one has to open it again.
        Assert.False(Session["SeasonEvent"]["Vote"]["Confirm"]);

        // The one coin left is less than the 3 a vote costs.
        Headless.Log.ExpectError("Player/SeasonEventVote refused: STR_Error_NotEnoughCoin");
        await RunAsync("SeasonEventVoteConfirmOn", Session["SeasonEvent"]["Vote"]["Candidates"]["1"]);
        await RunAsync("RequestSeasonEventVote");
        Assert.Equal("STR_Error_NotEnoughCoin", LastError);
    }

    [Fact]
    public async Task A_notice_page_of_the_server_is_read_as_text_and_the_banner_shows_the_servers_messages()
    {
        await SignInAsync(0);
        var notices = NoticeCommands.Of(Headless.Runtime);
        // The server's notice list is handed straight to the receiver, built for the fixture's
        // address so that the page is fetched from this very server.
        notices.OnReceiveNoticeURL(JsonLoader.Parse(LiveApis.Notices(Fixture.Server.BaseAddress).ToJsonString())!);

        await RunAsync("NoticeOn");
        // The page comes over a connection of its own: frames run until it is in (a few seconds at most).
        for (int i = 0; i < 200 && Session["Notice"]["Loading"]; i++)
        {
            // The wait gives the connection real time and the frame then lets the client take in
            // what arrived; 200 rounds of 25 ms make 5 seconds.
            await Task.Delay(25);
            H.FrameNoWait();
        }

        Assert.True(Session["Notice"]["On"]);
        // The base address may end in a slash, which would otherwise be doubled before "Notices".
        Assert.StartsWith(Fixture.Server.BaseAddress.TrimEnd('/') + "/Notices/1", Session["Notice"]["URL"].ToString());
        Assert.Contains("Festival coins drop in battle", Session["Notice"]["Text"].ToString());
        // No angle bracket may be left, which shows that the page's markup was removed and not
        // just displayed.
        Assert.DoesNotContain("<", Session["Notice"]["Text"].ToString());

        await RunAsync("RequestRollingNotice");
        Assert.True(Session["RollingNotice"]["On"]);
        Assert.Equal("N_Vote", Session["RollingNotice"]["Current"]["UID"].ToString());
    }

    [Fact]
    public async Task The_hot_time_list_carries_the_festival_and_its_reward_period_as_global_boosts()
    {
        await SignInAsync(0);

        Assert.True(GlobalBuffManager.GetBuffs("Season1")["HotTimeBuff_Season1"]);
        // The reward period's boost is already in the list although that period has not begun, as
        // the last assertion shows; being listed does not mean being in force.
        Assert.True(GlobalBuffManager.GetBuffs("Season1Reward")["HotTimeBuff_Season1Reward"]);
        Assert.Equal(1, Session["GlobalBoost"]["EventCoinDropValue"].GetDouble());
        Assert.False(SeasonEventManager.InRewardPeriod());
    }
}
