using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Items.Expeditions;

/// <summary>
/// The server's actions on an area once its party is chosen: the recall (with its confirmation), the collect of a
/// finished expedition (its result popup "Result", the box it opens and the reward popup) and the reroll of the
/// area's party-bonus rules. The client sends these without conditions of its own; the server decides.
/// </summary>
public sealed class FellowshipResultCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static FellowshipResultCommands Of(GameRuntime runtime) => runtime.State<FellowshipResultCommands>();

    /// <summary>The hot-time bonus icon beside a reward.</summary>
    public const string HotTimeIcon = "Sprites/Icons/Common/superhottime_small";

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => Session[FellowshipCommands.View];

    private static KVEntity Target(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Target"] = context["Target"];
        return request;
    }

    /// <summary>Asks whether to call the context's area ("Target") back.</summary>
    [KVCommand]
    public void FellowshipCancelOn(KVEntity context) => View["CornfirmCancel"]["Target"] = context["Target"];

    /// <summary>Closes the recall confirmation.</summary>
    [KVCommand]
    public void FellowshipCancelOff(KVEntity context) => View["CornfirmCancel"] = false;

    /// <summary>Calls the context's area back.</summary>
    [KVCommand]
    public void FellowshipCancel(KVEntity context) =>
        KVGameServer.Request("FellowshipCancel", Target(context), OnReceiveFellowshipCancel, ConnectionCommands.OnReceiveError);

    private void OnReceiveFellowshipCancel(KVEntity contents)
    {
        FellowshipCancelOff(KVEntity.Empty);
        FellowshipCommands.OnReceiveFellowship(contents);
        Session["ErrorView"]["Error"]["Message"] = "STR_Fellowship_Canceled";
    }

    /// <summary>Collects the context's area.</summary>
    [KVCommand]
    public void FellowshipGetReward(KVEntity context) =>
        KVGameServer.Request("GetFellowshipReward", Target(context), OnReceiveFellowshipReward, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// The collect's reply: "FellowshipReward" is raised, the block applied, and the result popup filled: each party
    /// hero's "Icon", expedition "Exp" (a hero whose experience earned its reward shows a full bar more), the "MaxExp"
    /// of its grade and "Get"; the area's name and box; the bonus icons of entry "1". The rewards wait in
    /// "Result"."RewardContext" for the box to be opened.
    /// </summary>
    public static void OnReceiveFellowshipReward(KVEntity contents)
    {
        KVGame.SessionEvent("FellowshipReward", KVEntity.Empty);
        FellowshipCommands.OnReceiveFellowship(contents);
        double expBase = KVSystem.GetGV("FellowshipRequireScrollExpBase").GetDouble() * KVSystem.GetGV("FellowshipRequireScrollExpRate").GetDouble();
        var result = Session["Result"]["Fellowship"];
        var lines = new List<string>();
        foreach (var member in contents["Heroes"])
        {
            string id = member.ToString();
            if (id.Length == 0)
                continue;
            var hero = HeroManager.GetHero(id);
            var row = result["Heroes"][id];
            row["Icon"] = hero["FullIcon"];
            row["Exp"] = Session["Fellowships"]["Heroes"][id].GetDouble();
            double step = expBase * (hero["BasePromote"].GetDouble() - 1);
            row["MaxExp"] = step;
            if (contents["RewardHeroes"][id])
                row["Exp"] = row["Exp"].GetDouble() + step;
            row["Get"] = row["Exp"].GetDouble() >= row["MaxExp"].GetDouble();
            lines.Add($"{id} exp {row["Exp"]}/{row["MaxExp"]}");
        }
        var area = KVSystem.GetEntity("FellowshipArea", contents["Target"].ToString());
        result["Area"]["Name"] = area["Name"];
        result["ClearReward"]["Name"] = area["RewardBoxName"];
        result["ClearReward"]["Image"] = area["RewardImage"];
        MarkBonus(contents["Rewards"]["1"], contents["FellowshipRewardBonus"]);
        Session["Result"]["RewardContext"] = contents["Rewards"];
        KVShared.Log.Info("Expedition reward: {0}, {1}", contents["Target"].ToString(), string.Join(", ", lines));
    }

    /// <summary>Each bonus source under the entry's "Bonus": the hot-time icon for "HotTime", no icon for any other.</summary>
    internal static void MarkBonus(KVEntity entry, KVEntity sources)
    {
        foreach (var source in sources)
        {
            if (source.ID is { Length: > 0 } id)
                entry["Bonus"][id]["Icon"] = id == "HotTime" ? HotTimeIcon : "";
        }
    }

    /// <summary>Opens the box: the rewards are granted (with the box reveal) and the result popup closes; the reward popup follows the reveal.</summary>
    [KVCommand]
    public void OpenFellowshipRewardBox(KVEntity context)
    {
        var rewards = Session["Result"]["RewardContext"];
        if (rewards)
            RewardGrantHook.GetRewards(rewards, "FellowshipRewardOn");
        Session["Result"] = false;
    }

    /// <summary>
    /// Closes the result popup. Rewards still waiting in it are applied first: the server has granted them already, so
    /// closing without opening the box must not leave the client's account behind the server's.
    /// </summary>
    [KVCommand]
    public void FellowshipResultOff(KVEntity context)
    {
        foreach (var entry in Session["Result"]["RewardContext"])
        {
            if (!entry.IsValue)
                RewardGrantHook.Reward(entry);
        }
        Session["Result"] = false;
    }

    /// <summary>The reward popup ("Purchase") of the opened box, with its list and count; holds the game clock under "Purchase".</summary>
    [KVCommand]
    public void FellowshipRewardOn(KVEntity context)
    {
        var purchase = Session["Purchase"];
        purchase["Title"] = "STR_Fellowship_Clear";
        purchase["Msg"] = "STR_Fellowship_ClearDesc";
        purchase["Rewards"] = false;
        purchase["Rewards"] = context["Rewards"];
        purchase["RewardCount"] = context["Rewards"].Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>Asks for new party-bonus rules of the context's area.</summary>
    [KVCommand]
    public void RerollFellowshipLimit(KVEntity context) =>
        KVGameServer.Request("RerollFellowshipLimit", Target(context), OnReceiveRerollFellowshipLimit, ConnectionCommands.OnReceiveError);

    /// <summary>The reroll's reply: the area's new rule set, no reroll left, and the stage view rebuilt with an empty party.</summary>
    public static void OnReceiveRerollFellowshipLimit(KVEntity contents)
    {
        string target = contents["Target"].ToString();
        if (target.Length == 0)
            return;
        var player = Session["Player"];
        player["Fellowships"]["Rerollable"][target] = false;
        player["Fellowships"]["Limits"][target] = contents["Limit"];
        Session["Fellowships"]["Rerollable"][target] = false;
        Session["Fellowships"]["Limits"][target] = contents["Limit"];
        View["Stage"] = false;
        View["Fellowships"] = false;
        KVGame.Command("FellowshipStageOn", View["List"][target]);
    }
}
