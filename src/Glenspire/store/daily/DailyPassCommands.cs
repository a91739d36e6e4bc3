using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Purchases;

namespace Glenspire.Store.Daily;

/// <summary>
/// The daily pass: a daily reward list with a free and a premium reward per day. Its days are regrouped once into
/// {"Index", "FreeItem", "PremItem"}; each track is claimed on its own ("DailyPassReward"); the premium side is bought
/// with real money ("BuyDailyPassPackage") and unlocked by the purchase receipt
/// (<see cref="OnReceiveDailyPassBuySuccess"/>), after which the premium days already reached are taken one by one.
/// </summary>
public sealed class DailyPassCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The "Type" of a daily reward list that is a pass.</summary>
    public const string DailyPass = "DailyPass";

    /// <summary>The claim of one track's day.</summary>
    public const string RewardApi = "DailyPassReward";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static DailyPassCommands Of(GameRuntime runtime) => runtime.State<DailyPassCommands>();

    /// <summary>Takes the purchase receipts that name a daily pass.</summary>
    public void OnAttach(GameRuntime runtime) =>
        PackagePurchases.Of(runtime).ReceiptHandlers["DailyPass"] = reply => OnReceiveDailyPassBuySuccess(reply["DailyPass"].ToString());

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["DailyReward"];

    /// <summary>
    /// Prepares list <paramref name="id"/> as a pass, once per list entry: its premium items ("IsPremiumReward") and
    /// free items regrouped by day "Index", and "PremiumPaid" from the player's progress. A premium item of a day that
    /// has no free item is dropped with a log line (such a day could be neither shown nor claimed).
    /// </summary>
    public static void SetDailyPassRewardList(string id)
    {
        var entry = View["List"][id];
        entry["IsDailyPass"] = true;
        if (entry["PremItemProcessed"])
            return;
        var items = entry["Items"].Where(i => !i.IsValue).ToList();
        var days = KVEntity.Empty;
        foreach (var free in items.Where(i => !i["IsPremiumReward"]))
        {
            string day = free["Index"].GetInt().ToString(CultureInfo.InvariantCulture);
            days[day]["FreeItem"] = free.Clone();
            days[day]["Index"] = free["Index"].Clone();
        }
        foreach (var prem in items.Where(i => i["IsPremiumReward"]))
        {
            string day = prem["Index"].GetInt().ToString(CultureInfo.InvariantCulture);
            if (!days[day]["Index"].IsExist())
            {
                days[day] = false;
                KVShared.Log.Warn("Daily pass {0}: day {1} has a premium reward but no free one; skipped", id, day);
                continue;
            }
            days[day]["PremItem"] = prem.Clone();
        }
        entry["Items"] = days;
        entry["PremiumPaid"] = Player["DailyReward"][id]["PremiumPaid"].Clone();
        entry["PremItemProcessed"] = true;
    }

    /// <summary>The shown pass's targets: "NextRewardTime" (tomorrow's start) and the days reached on each track.</summary>
    public static void UpdateDailyPassTargetReward()
    {
        var s = View["Selected"];
        s["NextRewardTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(Framework.Boot.KVSystem.Now));
        s["GetFreeIndex"] = s["RewardFreeIndex"].Clone();
        s["GetPremIndex"] = s["RewardPremIndex"].Clone();
        UpdateDayStates();
    }

    /// <summary>Each day's "DayState" on both tracks (<see cref="DailyRewardCommands.DayState"/>); the premium track only once bought.</summary>
    public static void UpdateDayStates()
    {
        var s = View["Selected"];
        foreach (var day in s["Items"].Where(d => !d.IsValue))
        {
            int index = day["Index"].GetInt();
            if (day["FreeItem"])
                day["FreeItem"]["DayState"] = DailyRewardCommands.DayState(index, s["RewardFreeIndex"].GetInt(), s["LastFreeAquireIndex"].GetInt());
            if (day["PremItem"])
                day["PremItem"]["DayState"] = s["PremiumPaid"] ? DailyRewardCommands.DayState(index, s["RewardPremIndex"].GetInt(), s["LastPremAquireIndex"].GetInt()) : null;
        }
    }

    /// <summary>Claims a pass reward (<paramref name="context"/>: "FreeItem" or "PremItem") on its track.</summary>
    [KVCommand]
    public void RequestDailyPassReward(KVEntity context) => SendDailyPassReward(context);

    /// <summary>Sends "DailyPassReward" for the track of <paramref name="context"/> with that track's claimable day.</summary>
    public static void SendDailyPassReward(KVEntity context)
    {
        var selected = View["Selected"];
        string key = context.ID == "PremItem" ? "RewardPremIndex" : "RewardFreeIndex";
        var request = KVEntity.Empty;
        request["RewardID"] = selected["DailyRewardID"].ToString();
        request[key] = selected[key].GetInt();
        KVGameServer.Request(RewardApi, request, OnReceiveDailyPassReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The claim's reply: granted and shown as a daily reward; the track's indexes move to the day claimed; a premium
    /// track behind the free one moves on one day, so a pass bought late takes its reached premium days in turn.
    /// </summary>
    public static void OnReceiveDailyPassReward(KVEntity reply)
    {
        string track = reply["RewardFreeIndex"].IsExist() ? "Free" : "Prem";
        var day = reply["Reward" + track + "Index"];
        DailyRewardCommands.TakeClaim(reply, day);
        var s = View["Selected"];
        s["Reward" + track + "Index"] = day.Clone();
        s["Last" + track + "AquireIndex"] = day.Clone();
        if (track == "Prem" && s["GetPremIndex"].GetInt() < s["GetFreeIndex"].GetInt())
        {
            s["GetPremIndex"] = s["GetPremIndex"].GetInt() + 1;
            s["RewardPremIndex"] = s["RewardPremIndex"].GetInt() + 1;
        }
        s["NextRewardTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(Framework.Boot.KVSystem.Now));
        UpdateDayStates();
        BeginnerQuestCommands.UpdateBeginnerQuest();
    }

    /// <summary>The premium purchase popup: the premium rewards of the days already reached, the context kept to buy.</summary>
    [KVCommand]
    public void DailyPassPackageBuyOn(KVEntity context)
    {
        PZGame.Current.buyContext = context.Clone();
        var popup = View["DailyPassBuy"];
        popup["On"] = true;
        var s = View["Selected"];
        var list = KVEntity.Empty;
        foreach (var day in s["Items"].Where(d => !d.IsValue && d["Index"].GetInt() <= s["GetFreeIndex"].GetInt()))
        {
            if (!day["PremItem"])
                continue;
            var copy = day["PremItem"].Clone();
            copy["Index"] = day["Index"].Clone();
            list[day.ID!] = copy;
        }
        popup["List"] = list;
        popup["ProductID"] = context["ProductID"].Clone();
    }

    /// <summary>Closes the premium purchase popup and drops its kept context.</summary>
    [KVCommand]
    public void DailyPassPackageBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        View["DailyPassBuy"] = false;
    }

    /// <summary>Starts the premium purchase of <paramref name="context"/>'s "ProductID" once the connection check passes.</summary>
    [KVCommand]
    public void BuyDailyPassPackage(KVEntity context)
    {
        if (!ConnectionCommands.ConnectionCheck("BuyDailyPassPackage", context))
            return;
        PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>The receipt unlocked list <paramref name="id"/>'s premium side: marked bought on both copies; the popup closes.</summary>
    public static void OnReceiveDailyPassBuySuccess(string id)
    {
        Player["DailyReward"][id]["PremiumPaid"] = true;
        View["List"][id]["PremiumPaid"] = true;
        if (View["Selected"]["DailyRewardID"].ToString() == id)
            UpdateDayStates();
        KVGame.Command("DailyPassPackageBuyOff", KVEntity.Empty);
    }
}
