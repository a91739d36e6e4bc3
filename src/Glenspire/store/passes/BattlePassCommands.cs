using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Purchases;

namespace Glenspire.Store.Passes;

/// <summary>
/// The battle pass of the season event (session "SeasonEvent"): its tab with the event coins refreshed from the server
/// ("SeasonEventCoinRefresh"), and the premium purchase popup ("BattlePassBuy") listing the premium rewards of the steps
/// already reached (every step, marked "NoAvailableList", while none is; refused with a message during the closing
/// period). A purchase receipt naming "BattlePass" marks the pass bought. The account's season event block builds the
/// pass views of the current event (<see cref="BattlePassLadder"/>) when the season event window is rebuilt.
/// </summary>
public sealed class BattlePassCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The event coin refresh.</summary>
    public const string RefreshApi = "SeasonEventCoinRefresh";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BattlePassCommands Of(GameRuntime runtime) => runtime.State<BattlePassCommands>();

    /// <summary>Takes the purchase receipts that name a battle pass; the season event window's rebuild builds the passes.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        PackagePurchases.Of(runtime).ReceiptHandlers["BattlePass"] = OnReceiveBattlePassBuySuccess;
        Live.SeasonEventCommands.Of(runtime).ViewBuilders.Add(entry => BattlePassLadder.SetBattlePassList(entry["BattlePasses"]));
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["SeasonEvent"];

    /// <summary>
    /// Shows the battle pass tab of the season event window on its first pass and asks for the event coins (with the
    /// current event's coin cap while it runs).
    /// </summary>
    [KVCommand]
    public void BattlePassOn(KVEntity context)
    {
        var first = View["BattlePasses"].FirstOrDefault(p => !p.IsValue);
        if (first is not null)
            View["CurrentBattlePass"] = first.Link() ?? first;
        View["TabType"] = "BattlePass";
        View["Title"] = "EventCoin";
        var request = KVEntity.Empty;
        string type = BattlePassLadder.CurrentEvent();
        if (type.Length > 0 && !BattlePassLadder.InRewardPeriod())
            request["SeasonEventCoinMax"] = Player["SeasonEvent"][type]["SeasonEventCoinMax"].Clone();
        KVGameServer.Request(RefreshApi, request, OnReceiveBattlePassRefresh, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The event coin refresh's reply, the player's whole "SeasonEvent" block: taken as the player's, the current
    /// event's coins shown, the passes rebuilt; the rewards reached in the pass shown count as seen (the premium ones
    /// only once paid) and its red dot goes.
    /// </summary>
    public static void OnReceiveBattlePassRefresh(KVEntity reply)
    {
        string type = BattlePassLadder.CurrentEvent();
        if (type.Length == 0)
            return;
        Player["SeasonEvent"] = reply.Clone();
        View["EventCoin"] = reply[type]["EventCoin"].Clone();
        View["AccumEventCoin"] = reply[type]["AccumEventCoin"].Clone();
        BattlePassLadder.SetBattlePassList(reply[type]["BattlePasses"]);
        // A tab opened before the account's block built the views shows the first pass the refresh built.
        if (!View["CurrentBattlePass"] && View["BattlePasses"].FirstOrDefault(p => !p.IsValue) is { } first)
            View["CurrentBattlePass"] = first.Link() ?? first;
        var shown = View["BattlePasses"][View["CurrentBattlePass"]["Target"].ToString()];
        foreach (var row in shown["List"])
        {
            if (row.IsValue || row["Incomplete"])
                continue;
            if (row["Free"])
                row["Free"]["Checked"] = true;
            if (row["Prem"] && shown["PremiumPaid"])
                row["Prem"]["Checked"] = true;
        }
        shown["RedDot"] = false;
        BattlePassLadder.UpdateBadge();
        KVShared.Log.Info("Battle pass: {0} coins, {1} steps", View["AccumEventCoin"].GetDouble(), shown["List"].Count(r => !r.IsValue));
    }

    /// <summary>
    /// Fills the premium purchase popup for the shown pass (<paramref name="context"/> kept as the buy context): the
    /// premium rows of the steps reached by "AccumEventCoin"; with none reached, every step's and "NoAvailableList",
    /// or, during the closing period ("ShowEndTime"), the message "STR_NoRewardBattlePass" and no popup.
    /// </summary>
    [KVCommand]
    public void BattlePassPackageBuyOn(KVEntity context)
    {
        PZGame.Current.buyContext = context.Clone();
        var popup = View["BattlePassBuy"];
        popup["On"] = true;
        double coins = View["AccumEventCoin"].GetDouble();
        var steps = View["CurrentBattlePass"]["List"].Where(s => !s.IsValue).ToList();
        var list = PremiumRows(steps.Where(s => s["Index"].GetDouble() <= coins));
        if (View["ShowEndTime"])
            popup["OnlyReward"] = true;
        if (!list.Any(e => !e.IsValue))
        {
            if (View["ShowEndTime"])
            {
                Session["ErrorView"]["Error"]["Title"] = "STR_BattlePass";
                Session["ErrorView"]["Error"]["Message"] = "STR_NoRewardBattlePass";
                KVGame.Command("BattlePassPackageBuyOff", KVEntity.Empty);
                return;
            }
            popup["NoAvailableList"] = true;
            list = PremiumRows(steps);
        }
        popup["List"] = list;
        popup["InAppStore"] = View["CurrentBattlePass"]["InAppStore"].Clone();
    }

    private static KVEntity PremiumRows(IEnumerable<KVEntity> steps)
    {
        var list = KVEntity.Empty;
        foreach (var step in steps)
        {
            var row = step["Prem"].Clone();
            row["Index"] = step["Index"].Clone();
            list[step["Index"].ToString()] = row;
        }
        return list;
    }

    /// <summary>Closes the premium purchase popup and drops its kept context.</summary>
    [KVCommand]
    public void BattlePassPackageBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        View["BattlePassBuy"] = false;
    }

    /// <summary>Starts the premium purchase of <paramref name="context"/>'s "ProductID" once the connection check passes.</summary>
    [KVCommand]
    public void BuyBattlePassPackage(KVEntity context)
    {
        if (ConnectionCommands.ConnectionCheck("BuyBattlePassPackage", context))
            PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>A receipt of a battle pass: the pass marked bought on the player's and the session's copy; the popup closes.</summary>
    public static void OnReceiveBattlePassBuySuccess(KVEntity reply)
    {
        string pass = reply["BattlePass"].ToString();
        string target = reply["BattlePassTarget"].ToString();
        Player["SeasonEvent"][pass]["BattlePasses"][target]["PremiumPaid"] = true;
        if (View["BattlePasses"][target])
            View["BattlePasses"][target]["PremiumPaid"] = true;
        KVGame.Command("BattlePassPackageBuyOff", KVEntity.Empty);
    }
}
