using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Passes;

/// <summary>
/// Claiming a battle pass step: the claim of one reward ("Free" or "Prem") of the pass shown, which the server grants
/// ("BattlePassReward"; whether it is reached, unclaimed or paid is the server's to decide), the claimed flag on the
/// player's and the session's pass, the pass views rebuilt, and the result popup after the reward's presentation.
/// </summary>
public sealed class BattlePassRewardCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The claim of one reward of a step.</summary>
    public const string RewardApi = "BattlePassReward";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BattlePassRewardCommands Of(GameRuntime runtime) => runtime.State<BattlePassRewardCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["SeasonEvent"];

    /// <summary>Claims the reward <paramref name="context"/> (a step row's "Free" or "Prem" member) of the pass shown.</summary>
    [KVCommand]
    public void BattlePassRewardOK(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["ProgressValue"] = context["ProgressValue"].Clone();
        request["Type"] = context.ID ?? "";
        request["Target"] = View["CurrentBattlePass"]["Target"].Clone();
        KVGameServer.Request(RewardApi, request, OnReceiveBattlePassReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The claim's reply: the reward marked received on both copies of the pass, the views rebuilt, the claim noted
    /// ("RewardDetail") and the reward granted with the result popup ("BattlePassRewardOn") after its presentation.
    /// </summary>
    public static void OnReceiveBattlePassReward(KVEntity reply)
    {
        string type = BattlePassLadder.CurrentEvent();
        if (type.Length == 0)
            return;
        string target = reply["Target"].ToString();
        string step = BattlePassLadder.Key(reply["ProgressValue"].GetDouble());
        string kind = reply["Type"].ToString();
        var passes = Player["SeasonEvent"][type]["BattlePasses"];
        passes[target]["List"][step][kind]["Received"] = true;
        View["BattlePasses"][target]["List"][step][kind]["Received"] = true;
        BattlePassLadder.SetBattlePassList(passes);
        var detail = View["RewardDetail"];
        detail["ProgressValue"] = reply["ProgressValue"].Clone();
        detail["Type"] = kind;
        detail["RewardType"] = reply["Reward"]["Type"].Clone();
        double gems = Player["Gem"].GetDouble();
        RewardGrantCommands.GetReward(reply["Reward"], "BattlePassRewardOn");
        KVShared.Log.Info("Battle pass: {0} step {1} {2} claimed, gems {3} -> {4}", target, step, kind, gems, Player["Gem"].GetDouble());
    }

    /// <summary>
    /// The claim's result popup (the reward-confirm context {"Reward", "StoreContext"}): a rune box opens the rune
    /// results instead of listing the reward; the title names the premium track for a premium claim.
    /// </summary>
    [KVCommand]
    public void BattlePassRewardOn(KVEntity context)
    {
        var detail = View["RewardDetail"];
        var purchase = Session["Purchase"];
        if (detail["RewardType"].ToString() == "RuneBox")
            KVGame.Command("RuneGachaResultOn", KVEntity.Empty);
        else
            purchase["Rewards"] = context["Reward"] ? context.Clone() : context["Rewards"].Clone();
        purchase["Type"] = detail["Type"].Clone();
        purchase["Title"] = detail["Type"].ToString() == "Prem" ? "STR_BattlePass_PremiumBuy" : "STR_BattlePass";
        purchase["ProgressValue"] = detail["ProgressValue"].Clone();
        purchase["Msg"] = "STR_BattlePass_RewardDesc";
        purchase["RewardCount"] = purchase["Rewards"].Count(r => !r.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }
}
