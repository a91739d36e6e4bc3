using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Items.Relics;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Items.Relics.Window;

/// <summary>
/// Three small server-backed relic flows: the upgrade popup over one relic view (session "RelicUpgradeInfo", a live
/// link to the view, closed once the relic is complete or can be upgraded no more), the daily relic stone (session
/// "DailyRelic": the expected amount, claimed plainly, doubled for gems or with a token; its state refreshed in the
/// background at most once a minute, by <see cref="KVSystem.Now"/>), and the one-time relic guide reward.
/// </summary>
public sealed class RelicUpgradeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicUpgradeCommands Of(GameRuntime runtime) => runtime.State<RelicUpgradeCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Opens the upgrade popup over the context's relic ("RelicID").</summary>
    [KVCommand]
    public void RelicUpgradeOn(KVEntity context)
    {
        var view = Session[RelicManager.RelicsView][context["RelicID"].ToString()];
        if (!view)
            return;
        Session["RelicUpgradeInfo"] = view.Link() ?? view;
    }

    /// <summary>Closes the upgrade popup.</summary>
    [KVCommand]
    public void RelicUpgradeOff(KVEntity context) => Session["RelicUpgradeInfo"] = false;

    /// <summary>Asks for the relic view's next level, unless its copies fall short of "MaxExp" or it is at "MaxLevel".</summary>
    [KVCommand]
    public void RelicsUpgrade(KVEntity view)
    {
        if (view["Exp"] < view["MaxExp"] || view["Level"] >= view["MaxLevel"])
            return;
        var request = KVEntity.Empty;
        request["RelicID"] = view["RelicID"];
        KVGameServer.Request("RelicUpgrade", request, OnReceiveRelicsUpgrade, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The upgrade's reply: the relic's level, copies and the relic stones left; the relic views and then the heroes
    /// are rebuilt, and the popup closes when its relic is now complete or cannot be upgraded.
    /// </summary>
    public static void OnReceiveRelicsUpgrade(KVEntity reply)
    {
        string id = reply["RelicID"].ToString();
        if (id.Length == 0)
            return;
        Player["Relics"][id]["Level"] = reply["RelicLevel"];
        Player["Relics"][id]["Exp"] = reply["RelicExp"];
        RelicBalances.CopyPresent(Player, reply, "RelicStone");
        RelicManager.UpdateRelics();
        HeroManager.UpdateHeroes(true);
        var info = Session["RelicUpgradeInfo"];
        if (info["Complete"] || info["CantUpgrade"])
            KVGame.Command("RelicUpgradeOff", KVEntity.Empty);
        KVShared.Log.Info("Relic upgrade: {0} level {1}, relic stones {2}", id, Player["Relics"][id]["Level"], Player["RelicStone"]);
    }

    /// <summary>The background refresh of the daily relic state: sent at most once a minute while no reply came.</summary>
    [KVCommand]
    public void RequestDailyRelic(KVEntity context)
    {
        var now = KVSystem.Now;
        var mark = Session["SyncDailyRelicTime"];
        if (mark && mark.GetDouble() > KVDateTimeUtil.ToKVDate(now))
            return;
        Session["SyncDailyRelicTime"] = KVDateTimeUtil.ToKVDate(now.AddMinutes(1));
        KVGameServer.RequestAsync("DailyRelicInit", KVEntity.Empty, reply => PZGame.Current.OnReceiveDailyRelicInfo(reply), null);
    }

    /// <summary>
    /// Opens the daily relic popup: "Base" (the global "DailyRelicStone"), "Bonus", "Rate" (100 without one; times an
    /// active "RelicStoneRate" hot time's rate; a stored 0 stays 0), "Final" = Base × (1 + Bonus %) × Rate %, the doubling price and the
    /// doubling tokens when there are any.
    /// </summary>
    [KVCommand]
    public void DailyRelicOn(KVEntity context)
    {
        var popup = Session["DailyRelic"];
        var state = Player["DailyRelic"];
        popup["On"] = true;
        popup["Base"] = KVSystem.GetGV("DailyRelicStone");
        popup["Bonus"] = state["DailyRelicBonus"];
        double rate = KVMath.ToKVRate(state["DailyRelicRate"]) * 100;
        if (HotTimeBuffUtil.GetHotTimeBuff(Session["HotTimeBuffs"], "RelicStoneRate") is { } hotTime)
            rate *= KVMath.ToKVRate(hotTime["Bonus"]);
        popup["Rate"] = rate;
        // The stored rate's form: a rate of 0 gives nothing, where the plain number's form would read it as 100 %.
        popup["Final"] = popup["Base"].GetDouble() * KVMath.ToKVBonus(popup["Bonus"]) * KVMath.ToKVRate(popup["Rate"]);
        popup["RelicStone2XCost"] = KVSystem.GetGV("RelicStone2XCost");
        popup["RelicStoneDaily2XToken"] = false;
        if (Player["RelicStoneDaily2XToken"].GetDouble() > 0)
            popup["RelicStoneDaily2XToken"] = Player["RelicStoneDaily2XToken"];
    }

    /// <summary>Closes the daily relic popup.</summary>
    [KVCommand]
    public void DailyRelicOff(KVEntity context) => Session["DailyRelic"]["On"] = false;

    /// <summary>Claims the daily stone plainly.</summary>
    [KVCommand]
    public void RequestDailyRelicReward(KVEntity context) => Claim(KVEntity.Empty);

    /// <summary>Claims it doubled for gems; too few gems for the doubling price gets the not-enough-gems reaction.</summary>
    [KVCommand]
    public void RequestDailyRelicReward2X(KVEntity context)
    {
        if (Player["Gem"].GetDouble() < Session["DailyRelic"]["RelicStone2XCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request["DailyRelic2X"] = true;
        Claim(request);
    }

    /// <summary>Claims it doubled with a token (the server checks the count).</summary>
    [KVCommand]
    public void RequestDailyRelicReward2XToken(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["DailyRelic2X"] = true;
        request["RelicStoneDaily2XToken"] = true;
        Claim(request);
    }

    private static void Claim(KVEntity request) =>
        KVGameServer.Request("DailyRelicReward", request, OnReceiveDailyRelicReward, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// The claim's reply: the popup gives way to the result ("DailyRelicResult"."Value"), the new state and the balances
    /// it names are taken (a balance it leaves out stays), and the gems spent are recorded.
    /// </summary>
    public static void OnReceiveDailyRelicReward(KVEntity reply)
    {
        Session["DailyRelic"]["On"] = false;
        Session["DailyRelicResult"]["On"] = true;
        Session["DailyRelicResult"]["Value"] = reply["Value"];
        if (reply["DailyRelic"].IsExist())
            Player["DailyRelic"] = reply["DailyRelic"];
        RelicBalances.CopyPresent(Player, reply, "RelicStone");
        if (reply["Gem"].IsExist())
            GemCommands.MakeUseGemEvent("DailyRelic", reply);
        RelicBalances.CopyPresent(Player, reply, "Gem", "RelicStoneDaily2XToken");
        Session["DailyRelic"]["RelicStoneDaily2XToken"] = Player["RelicStoneDaily2XToken"];
        KVShared.Log.Info("Daily relic stones: +{0}, relic stones {1}", reply["Value"], Player["RelicStone"]);
    }

    /// <summary>Closes the claim's result.</summary>
    [KVCommand]
    public void EndDailyRelicResult(KVEntity context) => Session["DailyRelicResult"] = false;

    /// <summary>Asks for the relic guide's reward.</summary>
    [KVCommand]
    public void RelicGuideReward(KVEntity context) =>
        KVGameServer.Request("RelicGuideReward", KVEntity.Empty, OnReceiveRelicGuideReward, ConnectionCommands.OnReceiveError);

    /// <summary>The guide reward's reply: the guide is marked learned, each entry applied (no reveal) and listed in the result popup.</summary>
    public static void OnReceiveRelicGuideReward(KVEntity reply)
    {
        Player["RelicLearned"] = true;
        var rewards = reply["Rewards"];
        foreach (var entry in rewards.ToList())
        {
            if (!entry.IsValue)
                RewardGrantHook.Reward(entry);
        }
        var purchase = Session["Purchase"];
        purchase["Title"] = "STR_Reward";
        purchase["Msg"] = false;
        purchase["Rewards"] = false;
        purchase["Rewards"] = rewards;
        purchase["RewardCount"] = rewards.Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }
}
