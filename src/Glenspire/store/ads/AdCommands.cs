using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Ads;

/// <summary>
/// What the game does around every rewarded ad (sound muted, the application pause ignored, the clock "Game" held under
/// "PopupAD", the time spent in the ad taken off the play time) and the ad offer: the offer popup ("ADRewards"), the
/// ad, the server's "ADReward" grant, its result popup ("ADRewardSuccess") and the wait before the next offer. The
/// stand-in ad service is installed when no other is, and an ad loads at every game start.
/// </summary>
public sealed class AdCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause every ad holds.</summary>
    public const string PopupAD = "PopupAD";

    /// <summary>The model of the offer's character.</summary>
    public const string OfferModel = "NPC_ADReward_Raccoon";

    /// <summary>The request of the offer's reward.</summary>
    public const string RewardApi = "ADReward";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static AdCommands Of(GameRuntime runtime) => runtime.State<AdCommands>();

    /// <summary>Installs the stand-in ad service (unless another is) and loads an ad at each game start.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        _runtime = runtime;
        var ads = AdHelper.State.Of(runtime);
        ads.Service ??= new StandInAdService();
        GameHooks.Of(runtime).StartViewRebuilders.Add(() => InitializeAds(KVEntity.Empty));
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>Initialises the ad service and loads an ad.</summary>
    [KVCommand]
    public void InitializeAds(KVEntity context) => AdHelper.Init();

    /// <summary>The stand-in ad overlay's "watch to the end".</summary>
    [KVCommand]
    public void StandInAdWatch(KVEntity context) => StandInAdService.WatchToEnd();

    /// <summary>The stand-in ad overlay's close before the end.</summary>
    [KVCommand]
    public void StandInAdSkip(KVEntity context) => StandInAdService.Close();

    /// <summary>
    /// Shows an ad with the game's start and end steps around it; <paramref name="onRewarded"/>, <paramref name="onFailed"/>
    /// and <paramref name="onSkipped"/> are the caller's (a store item passes only the first).
    /// </summary>
    public static void ShowRewardAds(Action? onRewarded, Action? onFailed = null, Action? onSkipped = null) =>
        AdHelper.ShowReward(OnAdsStart, onRewarded, onFailed, onSkipped, OnAdsFinish);

    /// <summary>An ad opened: sound off, the next application pause ignored, its start time kept, "Game" held.</summary>
    public static void OnAdsStart()
    {
        KVSound.MuteSounds(true);
        PZGameSaver.SkipNextPauseEvent();
        Session["Ads"]["StartTime"] = Now;
        if (!Game.IsPause(PopupAD))
            Game.Pause(PopupAD);
    }

    /// <summary>An ad closed: sound back, the seconds spent in it taken off the play time ("PlayedTime"), "Game" released.</summary>
    public static void OnAdsFinish()
    {
        KVSound.MuteSounds(false);
        double seconds = (KVSystem.Now - KVDateTimeUtil.ToDateTime(Session["Ads"]["StartTime"])).TotalSeconds;
        var played = KVEntity.Empty;
        played["StatType"] = "Accum";
        played["Value"] = -seconds;
        KVGame.SessionEvent("PlayedTime", played);
        if (Game.IsPause(PopupAD))
            Game.Resume(PopupAD);
    }

    /// <summary>Fills the offer popup: the reward row of the player's daily count, the character, the display rows.</summary>
    [KVCommand]
    public void ShowADRewards(KVEntity context)
    {
        var offer = Session["ADRewards"];
        var row = PlayerInfoUtil.GetADReward(Player);
        offer["Reward"] = row.Clone();
        RewardRows.MakePackageDetail(offer["Reward"], KVEntity.Empty);
        offer["UnitBind"] = OfferModel;
        foreach (var entry in offer["RewardList"].Where(e => !e.IsValue).ToList())
            RewardRows.MakePackageDetail(entry, KVEntity.Empty);
    }

    /// <summary>Shows an ad for the offer (after the connection check); its reward asks the server for the offer's grant.</summary>
    [KVCommand]
    public void UseNPC(KVEntity context)
    {
        if (ConnectionCommands.ConnectionCheck("UseNPC", context))
            ShowOfferAd(context);
    }

    /// <summary>The offer's ad: its reward runs "RequestADReward", a failure "FailedADReward", a skip "SkippedADReward", each with the offer.</summary>
    public static void ShowOfferAd(KVEntity context)
    {
        var offer = context.Clone();
        ShowRewardAds(
            () => KVGame.Command("RequestADReward", offer),
            () => KVGame.Command("FailedADReward", offer),
            () => KVGame.Command("SkippedADReward", offer));
    }

    /// <summary>Closes the offer popup.</summary>
    [KVCommand]
    public void CloseADRewards(KVEntity context) => Session["ADRewards"] = false;

    /// <summary>The ad failed to show, or the request failed: the offer popup closes.</summary>
    [KVCommand]
    public void FailedADReward(KVEntity context) => Session["ADRewards"] = false;

    /// <summary>The ad closed before its reward: the offer popup closes; nothing is asked of the server.</summary>
    [KVCommand]
    public void SkippedADReward(KVEntity context) => Session["ADRewards"] = false;

    /// <summary>Asks the server for the offer's reward (a failure only closes the popup).</summary>
    [KVCommand]
    public void RequestADReward(KVEntity context) =>
        KVGameServer.Request(RewardApi, KVEntity.Empty, OnReceivedADReward, _ => KVGame.Command("FailedADReward", KVEntity.Empty));

    /// <summary>
    /// The server's grant: the daily count and its reset time taken, the reward granted, the result popup filled from
    /// the granted row, the events "ADEnd" and "StartADBuff", and the reply's attribution token tracked when it has one.
    /// </summary>
    public static void OnReceivedADReward(KVEntity reply)
    {
        Session["ADRewards"] = false;
        Player["DailyADRewardCount"] = reply["DailyADRewardCount"].Clone();
        Player["DailyADRewardCountResetTime"] = reply["DailyADRewardCountResetTime"].Clone();
        RewardGrantCommands.GetReward(reply["Reward"].Clone(), null);
        var row = KVSystem.GetEntity("ADReward", reply["RewardID"].ToString()).Clone();
        RewardRows.MakePackageDetail(row, KVEntity.Empty);
        row["UnitBind"] = OfferModel;
        Session["ADRewardSuccess"] = row;
        if (!Session["ADRewardSuccess"])
            Session["ADRewardSuccess"]["UnitBind"] = OfferModel;
        var end = KVEntity.Empty;
        end["RetentionType"] = "NPC";
        KVGame.SessionEvent("ADEnd", end);
        KVGame.SessionEvent("StartADBuff", KVEntity.Empty);
        string token = reply["AdjustToken"].ToString();
        if (token.Length > 0)
            AdHelper.State.Of(PZGame.Current.Runtime).Attribution.TrackEvent(token);
    }

    /// <summary>
    /// Closes the result popup and the offer; the next offer waits a whole number of seconds drawn from
    /// "ADRewardMinShowTime" (included) to "ADRewardMaxShowTime" (excluded), or from the cool-down range once the daily
    /// count reached "ADRewardCoolDownLimitCount".
    /// </summary>
    [KVCommand]
    public void CloseADRewardsSuccess(KVEntity context)
    {
        Session["ADRewardSuccess"] = false;
        Session["ShowADReward"] = false;
        bool cool = Player["DailyADRewardCount"].GetDouble() >= KVSystem.GetGV("ADRewardCoolDownLimitCount").GetDouble();
        int min = KVSystem.GetGV(cool ? "ADRewardCoolDownMinTime" : "ADRewardMinShowTime").GetInt();
        int max = KVSystem.GetGV(cool ? "ADRewardCoolDownMaxTime" : "ADRewardMaxShowTime").GetInt();
        int seconds = max > min ? (_runtime ?? PZGame.Current.Runtime).Random.Range(min, max) : min;
        Player["ADRewardShowTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(seconds));
        KVShared.Log.Info("Ad offer: next in {0} s", seconds.ToString(CultureInfo.InvariantCulture));
    }
}
