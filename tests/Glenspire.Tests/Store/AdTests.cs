/*
 * Plays rewarded ads from load and offer to watch, skip or failure, and checks what they leave in
 * the session, the player, the sound and the game clock. xUnit builds a new instance for each test
 * case, so the constructor sets the waits, the attribution recorder and the clock afresh, and
 * Dispose releases the bed afterwards. A test moves time by assigning KVSystem.Now, so an expected
 * duration is the difference between two assigned times. Ads are finished through the
 * StandInAdWatch and StandInAdSkip commands, which take the place of a player's action.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Store;
using Glenspire.Store.Ads;

namespace Glenspire.Tests.Store;

/// <summary>
/// The rewarded ads on the stand-in ad service and a fixed clock: what every ad does to the sound, the game clock and
/// the play time, the wait before the next offer, a skipped ad, a failed load tried again after a growing wait, and the
/// attribution events.
/// </summary>
public sealed class AdTests : IDisposable
{
    private const string Rows = """
        "ADReward": {
          "AD1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 50, "RewardLimit": 3 },
          "AD2": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10, "Max": "True", "AdjustToken": "tok1" }
        }
        """;

    private readonly StoreBed _bed = new(Rows);

    private readonly Recording _attribution = new();

    /// <summary>
    /// The bed is built by a field initializer, so its game and runtime already exist when this
    /// body reaches for the global variables and the ad state.
    /// </summary>
    public AdTests()
    {
        var gv = KVSystem.GetEntities("GlobalVariable");
        // The first pair bounds the ordinary wait in seconds and the last pair the longer one,
        // which applies once the daily count has come to 6. The range test below passes counts of
        // 1 and 6 to get one case of each.
        gv["ADRewardMinShowTime"] = 300;
        gv["ADRewardMaxShowTime"] = 600;
        gv["ADRewardCoolDownLimitCount"] = 6;
        gv["ADRewardCoolDownMinTime"] = 1800;
        gv["ADRewardCoolDownMaxTime"] = 3600;
        AdHelper.State.Of(_bed.Game.Runtime).Attribution = _attribution;
        KVSystem.Now = StoreBed.Start;
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// The ad state must hold its service before AdHelper.Init runs, because the failure tests set
    /// FailLoads through this property ahead of the first load.
    /// </summary>
    private StandInAdService Ads => (StandInAdService)AdHelper.State.Of(_bed.Game.Runtime).Service!;

    private static KVTime Game => KVTime.Get(KVTime.Game);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Reads the newest entry and passes over children that are plain values, since an entry with
    /// fields is needed to find "Value". Last throws when no entry was booked, so a missing event
    /// fails the test too.
    /// </summary>
    private static double PlayedTime() => Session["Events"]["PlayedTime"].Last(e => !e.IsValue)["Value"].GetDouble();

    [Fact]
    public void An_ad_watched_for_30_seconds_mutes_the_sound_holds_the_game_and_takes_30_seconds_off_the_play_time()
    {
        AdHelper.Init();
        bool rewarded = false;
        AdCommands.ShowRewardAds(() => rewarded = true);
        Assert.True(Session["StandInAd"]["On"]);
        Assert.True(Game.IsPause(AdCommands.PopupAD));
        Assert.True(KVSound.IsMuteTag("UI_Click"));

        // The clock has to move before the watch command, because closing the ad measures the time
        // it was open: 30 seconds open gives a PlayedTime entry of -30.
        KVSystem.Now = StoreBed.Start.AddSeconds(30);
        KVGame.Command("StandInAdWatch", KVEntity.Empty);

        Assert.True(rewarded);
        Assert.Equal(-30, PlayedTime(), 3);
        Assert.False(Game.IsPause(AdCommands.PopupAD));
        Assert.False(KVSound.IsMuteTag("UI_Click"));
        Assert.Equal([("glenspire_standin_ads", 0.012f, "USD")], _attribution.Revenue);
        // A new ad loaded after the close.
        Assert.True(AdHelper.IsLoaded());
    }

    [Fact]
    public void A_skipped_offer_closes_its_popup_grants_nothing_and_still_corrects_the_play_time()
    {
        AdHelper.Init();
        KVGame.Command("ShowADRewards", KVEntity.Empty);
        // The offer is the AD1 row with its 50 gems, not AD2 with 10.
        Assert.Equal(50, Session["ADRewards"]["Reward"]["Value"].GetInt());
        AdCommands.ShowOfferAd(Session["ADRewards"]);
        KVSystem.Now = StoreBed.Start.AddSeconds(4);

        KVGame.Command("StandInAdSkip", KVEntity.Empty);

        Assert.False(Session["ADRewards"]);
        Assert.False(Session["ADRewardSuccess"]);
        // Four seconds passed before the skip, so the correction is -4 even though no reward or
        // revenue was recorded.
        Assert.Equal(-4, PlayedTime(), 3);
        Assert.Empty(_attribution.Revenue);
    }

    [Theory]
    [InlineData(1, 300, 600)]
    [InlineData(6, 1800, 3600)]
    public void The_next_offer_waits_a_whole_number_of_seconds_from_its_range(int dailyCount, int min, int max)
    {
        // The wait is drawn at random, so one pass could land in range by luck; twenty draws make
        // a wrong range likely to show.
        for (int i = 0; i < 20; i++)
        {
            StoreBed.Player["DailyADRewardCount"] = dailyCount;
            // Set again on each pass because the command clears it, as the last assertion of the
            // loop checks.
            Session["ShowADReward"] = true;
            KVGame.Command("CloseADRewardsSuccess", KVEntity.Empty);

            double seconds = (KVDateTimeUtil.ToDateTime(StoreBed.Player["ADRewardShowTime"]) - KVSystem.Now).TotalSeconds;
            // The upper bound is exclusive: a range of 300 to 600 gives 599 at most.
            Assert.InRange(seconds, min, max - 1);
            // The show time is stored as a KV date and converted back, so the whole number is
            // compared to three decimals and not exactly.
            Assert.Equal(Math.Round(seconds), seconds, 3);
            Assert.False(Session["ShowADReward"]);
        }
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_a_wait_that_doubles()
    {
        // Two failures give the waits 5 and then 10 seconds: the retries fall at 5 and at 5 + 10 =
        // 15, and the third load succeeds.
        Ads.FailLoads = 2;
        AdHelper.Init();
        Assert.False(AdHelper.IsLoaded());
        Assert.Equal(StoreBed.Start.AddSeconds(5), AdHelper.RetryAt);

        // One second too early, the update must neither load nor push the retry time back.
        KVSystem.Now = StoreBed.Start.AddSeconds(4);
        AdHelper.Update();
        Assert.Equal(StoreBed.Start.AddSeconds(5), AdHelper.RetryAt);
        KVSystem.Now = StoreBed.Start.AddSeconds(5);
        AdHelper.Update();
        Assert.Equal(StoreBed.Start.AddSeconds(15), AdHelper.RetryAt);
        KVSystem.Now = StoreBed.Start.AddSeconds(15);
        AdHelper.Update();

        Assert.True(AdHelper.IsLoaded());
        // A successful load clears the retry time, so later updates have nothing left to wait for.
        Assert.Null(AdHelper.RetryAt);
    }

    [Fact]
    public void Without_a_loaded_ad_the_failure_step_runs_and_the_game_is_not_held()
    {
        // The single failure is used up by Init, which leaves no ad loaded when the offer is
        // accepted.
        Ads.FailLoads = 1;
        AdHelper.Init();
        KVGame.Command("ShowADRewards", KVEntity.Empty);

        AdCommands.ShowOfferAd(Session["ADRewards"]);

        Assert.False(Session["ADRewards"]);
        Assert.False(Game.IsPause(AdCommands.PopupAD));
    }

    [Theory]
    [InlineData("AD2", "tok1")]
    [InlineData("AD1", null)]
    public void The_grant_tracks_an_attribution_event_only_when_the_reply_names_a_token(string row, string? token)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert values. The
        // AdjustToken property is left out altogether for a null token, so the test covers a
        // missing property and not an empty one.
        var reply = StoreBed.Json($$"""
            { "DailyADRewardCount": 4, "DailyADRewardCountResetTime": 46086, "RewardID": "{{row}}",
              "Reward": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10 } {{(token is null ? "" : $", \"AdjustToken\": \"{token}\"")}} }
            """);

        AdCommands.OnReceivedADReward(reply);

        Assert.Equal(token is null ? [] : [token], _attribution.Tracked);
        Assert.Equal(4, StoreBed.Player["DailyADRewardCount"].GetInt());
        Assert.Equal("NPC_ADReward_Raccoon", Session["ADRewardSuccess"]["UnitBind"].ToString());
        // The balance equals the reward of 10, so the grant is added once to a player who starts
        // without gems.
        Assert.Equal(10, StoreBed.Player["Gem"].GetInt());
    }

    /// <summary>
    /// Keeps the calls in order in plain lists, so a test can compare both what was reported and
    /// how often.
    /// </summary>
    private sealed class Recording : IAdAttribution
    {
        public List<(string, float, string)> Revenue { get; } = [];

        public List<string> Tracked { get; } = [];

        public void AdRevenue(string source, float revenue, string currency) => Revenue.Add((source, revenue, currency));

        public void TrackEvent(string token) => Tracked.Add(token);
    }
}
