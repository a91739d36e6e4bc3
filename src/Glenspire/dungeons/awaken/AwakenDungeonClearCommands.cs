using Glenspire.Dungeons.Modes;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Awaken;

/// <summary>
/// The awaken dungeon's clear: the request the play mode issues 2 s after a won stage, the reply of a played or instant
/// clear (the server's tickets, clear stage and stone balance, the reward context, the result or the instant-clear
/// popup), and the success result screen. A clear is sent once per won stage: the mode holds while one is out or its
/// retry popup is up, and a reply for a run already credited changes nothing.
/// </summary>
public sealed class AwakenDungeonClearCommands : IKVCommandHandlers<PZGame>
{
    private const string Key = AwakenDungeonCommands.Key;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenDungeonClearCommands Of(GameRuntime runtime) => runtime.State<AwakenDungeonClearCommands>();

    private static KVEntity State => KVGame.session[Key];

    /// <summary>
    /// The clear request of a won stage (session "Stage"): "AwakenDungeonClear" with its "Stage", the selected type, the
    /// damage record and the run's "RunID"; "ClearPending" holds the mode until the answer. A failure offers a retry
    /// (the same stage) or the select screen.
    /// </summary>
    [KVCommand]
    public void SetClearAwakenDungeon(KVEntity stage)
    {
        var request = KVEntity.Empty;
        request["AwakenDungeonStage"] = stage["Stage"];
        request["Type"] = State["Selected"];
        request["Damages"] = KVGame.session["Damages"];
        request["RunID"] = State["RunID"];
        KVGame.session[Key][AwakenDungeon.ClearPending] = true;
        var retry = stage.Clone();
        KVGameServer.Request("AwakenDungeonClear", request, OnReceiveAwakenDungeonClear, error =>
        {
            KVGame.session[Key][AwakenDungeon.ClearPending] = false;
            error["Cancel"] = "ResultAwakenToSelect";
            error["Retry"] = "SetClearAwakenDungeon";
            error["RetryContext"] = retry;
            ConnectionCommands.OnReceiveRetryError(error);
        });
    }

    /// <summary>
    /// A clear reply, played or instant: a played clear pauses the clock "Game" under "DungeonResult"; the server's
    /// tickets, clear stage, charge time and stone balance replace the local ones (a reply without the balance adds
    /// its "AwakenStone"); the reward context is built; a played clear raises "AwakenStageClear" and ends the stage, an
    /// instant one opens "InstantClear"; both raise "AwakenDungeonClear". A played reply of a run already credited
    /// (a repeated answer) is logged and changes nothing.
    /// </summary>
    public void OnReceiveAwakenDungeonClear(KVEntity reply)
    {
        bool instant = reply["Instant"];
        if (!instant)
        {
            KVGame.session[Key][AwakenDungeon.ClearPending] = false;
            string run = reply["RunID"].ToString();
            if (run.Length > 0 && run == State["CreditedRunID"].ToString())
            {
                KVShared.Log.Info("Awaken dungeon clear of run {0} answered again: already credited", run);
                return;
            }
            KVGame.session[Key]["CreditedRunID"] = reply["RunID"];
            KVTime.Get(KVTime.Game).Pause(Dungeon.ResultPause);
        }
        string type = reply["Type"].ToString();
        PZGame.player["AwakenTicket"] = reply["AwakenTicket"];
        PZGame.player[Key][type]["AwakenClearStage"] = reply["AwakenClearStage"];
        PZGame.player[Key]["LastChargeTime"] = reply["LastChargeTime"];
        string rewardType = KVSystem.GetEntity("AwakenDungeons", type)["RewardType"].ToString();
        if (rewardType.Length > 0)
        {
            double before = PZGame.player[rewardType].GetDouble();
            PZGame.player[rewardType] = reply["Balance"] ? reply["Balance"].GetDouble() : before + reply["AwakenStone"].GetDouble();
        }
        var context = RewardContext(reply, rewardType);
        if (!instant)
        {
            KVGame.SessionEvent("AwakenStageClear", context);
            AwakenDungeon.ClearStage(KVEntity.Empty);
        }
        else
        {
            DungeonRewards.ShowInstantClear(reply, context)["Type"] = reply["Type"];
        }
        var clear = KVEntity.Empty;
        clear["Name"] = reply["Stage"];
        clear["Reward"] = reply["AwakenStone"];
        KVGame.SessionEvent("AwakenDungeonClear", clear);
        KVShared.Log.Info("Awaken dungeon clear: {0} stage {1}{2}, stones +{3} -> {4}, tickets {5}", type, reply["Stage"].ToString(), instant ? " (instant)" : "",
            reply["AwakenStone"].ToString(), PZGame.player[rewardType].ToString(), PZGame.player["AwakenTicket"].ToString());
    }

    /// <summary>The success result of a shown "AwakenStageClear" event: the event ends and session "Result" shows the stage and its rewards.</summary>
    [KVCommand]
    public void ShowSuccessAwakenDungeon(KVEntity clearEvent)
    {
        clearEvent["Duration"] = false;
        var result = KVGame.session["Result"];
        result["Clear"] = true;
        KVGame.session["Result"]["ClearStage"] = State["DungeonID"];
        KVGame.session["Result"]["Reward"] = clearEvent["Reward"];
        KVGame.session["Result"]["Rewards"] = clearEvent["Rewards"];
        KVGame.session["Result"]["RewardsCount"] = clearEvent["Rewards"].Count();
        KVShared.Log.Info("Awaken dungeon result: stage {0} cleared, +{1} stones", State["DungeonID"].ToString(), clearEvent["Reward"].ToString());
    }

    /// <summary>The reward context of a clear reply: the stones with their name, icon, value and bonus icons, and the season event's coins and keys when the reply has them.</summary>
    public static KVEntity RewardContext(KVEntity reply, string rewardType)
    {
        var context = KVEntity.Empty;
        context["PlayMode"] = AwakenDungeon.ModeName;
        context["Reward"] = reply["AwakenStone"];
        var stone = context["Rewards"]["AwakenStone"];
        stone["Name"] = "STR_" + rewardType;
        context["Rewards"]["AwakenStone"]["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_" + rewardType)["FullIcon"];
        context["Rewards"]["AwakenStone"]["Value"] = reply["AwakenStone"];
        foreach (var bonus in reply["AwakenStoneBonus"])
            context["Rewards"]["AwakenStone"]["Bonus"][bonus.ID!]["Icon"] = StoneBonusIcon(bonus.ID!);
        DungeonRewards.AddSeasonEventRows(context, reply);
        return context;
    }

    /// <summary>The icon of an awaken stone bonus by its source; an unknown source has an empty icon text.</summary>
    public static KVEntity StoneBonusIcon(string source) =>
        DungeonRewards.BonusIcon(source, "Sprites/Icons/Common/AwakenStoneBonus2X_small", "Sprites/Icons/Common/ClanAwakenStoneUp_small");
}
