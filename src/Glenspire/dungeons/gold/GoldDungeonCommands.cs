using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Rewards;

namespace Glenspire.Dungeons.Gold;

/// <summary>
/// The gold dungeon's flow around its play mode: entering for a mimic scroll (the server takes it and names the
/// rewards on offer), the run's start after the countdown, the report of the run's gold and score (the server grants
/// the rewards; a failed report offers the retry popup), the result, the batched reveals of box rewards (11 heroes or
/// 12 gears a batch, heroes first) and the ways back to the normal game.
/// </summary>
public sealed class GoldDungeonCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>Heroes shown in one batch of box rewards.</summary>
    public const int HeroBatch = 11;

    /// <summary>Gears shown in one batch of box rewards.</summary>
    public const int GearBatch = 12;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GoldDungeonCommands Of(GameRuntime runtime) => runtime.State<GoldDungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    /// <summary>Enters with a scroll: "GoldDungeonEnter" with the scroll and fragment counts; without a scroll nothing is sent.</summary>
    [KVCommand]
    public void ToGoldDungeon(KVEntity context)
    {
        if (PZGame.player["MimicScroll"].GetDouble() <= 0)
        {
            KVShared.Log.Info("Gold dungeon: no mimic scroll");
            return;
        }
        var request = KVEntity.Empty;
        request["MimicScroll"] = PZGame.player["MimicScroll"].GetDouble();
        request["MimicScrollFragment"] = PZGame.player["MimicScrollFragment"].GetDouble();
        KVGameServer.Request("GoldDungeonEnter", request, OnReceiveGoldDungeonEnter, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The entry reply: the list closes, the server's scroll counts, "GoldDungeonStart", and the mode with the reply as its start.</summary>
    public void OnReceiveGoldDungeonEnter(KVEntity reply)
    {
        KVGame.session["AddOn"]["Dungeons"]["On"] = false;
        PZGame.player["MimicScroll"] = reply["MimicScroll"];
        PZGame.player["MimicScrollFragment"] = reply["MimicScrollFragment"];
        KVGame.SessionEvent("GoldDungeonStart", KVEntity.Empty);
        KVGame.session["GoldDungeon"]["RunID"] = reply["RunID"];
        PlayMode.ChangeMode(GoldDungeon.ModeName, reply);
        KVShared.Log.Info("Gold dungeon entered: scrolls {0}", PZGame.player["MimicScroll"].ToString());
    }

    /// <summary>
    /// The countdown's end: the stage from the first "GoldDungeonThemes" row (the "EventGoldDungeon" row for an event
    /// run), its "RewardInfo" the offered rewards (a "GrindingGold" entry's seconds shown as their gold) with their
    /// display fields, started; deploy mode ends.
    /// </summary>
    [KVCommand]
    public void StartGoldDungeon(KVEntity context)
    {
        var themes = KVSystem.GetEntities("GoldDungeonThemes");
        var row = KVGame.session["EventGoldDungeon"] ? themes["EventGoldDungeon"] : themes.FirstOrDefault(t => !t.IsValue) ?? KVEntity.Empty;
        var stage = row.Clone();
        stage["RewardInfo"] = KVGame.session["GoldDungeonRewardInfo"].Clone();
        stage["RewardCount"] = stage["RewardInfo"].Count();
        var shown = KVEntity.Empty;
        foreach (var entry in stage["RewardInfo"])
        {
            if (entry.IsValue)
                continue;
            if (entry["RewardDetail"].ToString() == "GrindingGold")
                entry["Value"] = RewardGrantHook.GrindingGold(entry["Value"].GetDouble());
            RewardRows.MakePackageDetail(entry, shown);
        }
        GoldDungeon.StartStage(stage);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }

    /// <summary>
    /// The run's end (the "GoldStageClear" context): the event ends and "GoldDungeonClear" reports the gold (0 when
    /// absent), the score, the event flag, the run and the current beginner quest when its target is "GoldDungeonClear".
    /// A failed report offers the retry popup (the same report) or leaving without the rewards.
    /// </summary>
    [KVCommand]
    public void ShowSuccessGoldDungeon(KVEntity clear)
    {
        clear["Duration"] = false;
        var request = KVEntity.Empty;
        request["GoldReward"] = clear["GoldReward"].GetDouble();
        request["MimicScore"] = clear["MimicScore"];
        request["EventGoldDungeon"] = KVGame.session["EventGoldDungeon"];
        request["RunID"] = KVGame.session["GoldDungeon"]["RunID"];
        var quest = KVGame.session["BeginnerQuest"]["CurrentQuest"];
        if (quest["Target"].ToString() == "GoldDungeonClear")
            request["BeginnerQuestID"] = quest["QuestID"];
        var retry = clear.Clone();
        retry["Duration"] = false;
        KVGameServer.Request("GoldDungeonClear", request, OnReceiveGoldDungeonClear, error =>
        {
            error["Cancel"] = "EndGoldDungeon";
            error["Retry"] = "ShowSuccessGoldDungeon";
            error["RetryContext"] = retry;
            ConnectionCommands.OnReceiveRetryError(error);
        });
    }

    /// <summary>
    /// The report's reply: the rewards granted, the result ("Clear", "GoldReward": the run's gold with the gold the granted
    /// rewards pay, "Rewards"), the score and the beginner
    /// quest the reply carries. A reply of a run already credited (the report answered again) is logged and changes nothing.
    /// </summary>
    public void OnReceiveGoldDungeonClear(KVEntity reply)
    {
        string run = reply["RunID"].ToString();
        if (run.Length > 0 && run == KVGame.session["GoldDungeon"]["CreditedRunID"].ToString())
        {
            KVShared.Log.Info("Gold dungeon report of run {0} answered again: already credited", run);
            return;
        }
        KVGame.session["GoldDungeon"]["CreditedRunID"] = reply["RunID"];
        double before = PZGame.player["Gold"].GetDouble();
        RewardGrantHook.GetRewards(reply["Rewards"], null);
        var result = KVGame.session["Result"];
        result["Clear"] = true;
        KVGame.session["Result"]["GoldReward"] = reply["GoldReward"].GetDouble() + GrantedGold(reply["Rewards"]);
        KVGame.session["Result"]["Rewards"] = reply["Rewards"];
        KVGame.session["GoldDungeonResult"]["Score"] = reply["Score"];
        if (reply["BeginnerQuestID"])
        {
            PZGame.player["BeginnerQuest"][reply["BeginnerQuestID"].ToString()] = reply["BeginnerQuest"];
            QuestCommands.UpdateBeginnerQuest();
        }
        KVShared.Log.Info("Gold dungeon report answered: run gold {0}, score {1}, {2} reward(s), player gold {3:0} -> {4:0}", reply["GoldReward"].GetDouble(),
            reply["Score"].ToString(), reply["Rewards"].Count(), before, PZGame.player["Gold"].GetDouble());
    }

    /// <summary>
    /// The gold that granted rewards pay on top of the run's coins: gold coins and the play-time gold of "GrindingGold"
    /// (its value already turned into gold by the grant).
    /// </summary>
    private static double GrantedGold(KVEntity rewards)
    {
        double gold = 0;
        foreach (var entry in rewards)
        {
            if (entry.IsValue)
                continue;
            string type = entry["Type"].ToString(), detail = entry["RewardDetail"].ToString();
            if ((type == "Coin" && detail == "Gold") || (type == "InstantlyItem" && detail == "GrindingGold"))
                gold += entry["Value"].GetDouble();
        }
        return gold;
    }

    /// <summary>Gives up from the pause popup: it closes, "ExitGoldDungeon" is raised and the normal game returns (nothing is reported).</summary>
    [KVCommand]
    public void PauseEndGoldDungeon(KVEntity context)
    {
        DungeonCommands.Of(Runtime).PauseDungeonOff(KVEntity.Empty);
        Leave();
    }

    /// <summary>Leaves after a failed report (the retry popup's cancel): the result ends, "ExitGoldDungeon", the normal game.</summary>
    [KVCommand]
    public void EndGoldDungeon(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        Leave();
    }

    private void Leave()
    {
        KVGame.SessionEvent("ExitGoldDungeon", KVEntity.Empty);
        KVGame.session["GoldDungeon"] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVShared.Log.Info("Gold dungeon left: scrolls {0}", PZGame.player["MimicScroll"].ToString());
    }

    /// <summary>
    /// Closes the result, then shows the next batch of held-back box rewards: up to 11 heroes (confirm step
    /// "GoldResultGachaOn"), else up to 12 gears (the context's "CustomEndCommand" or "GoldResultGachaOn"; a list of gear
    /// stones only goes to that step without a reveal); with none left, the normal game.
    /// </summary>
    [KVCommand]
    public void ResultGoldToNormalGame(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        var session = KVGame.session;
        string custom = context["CustomEndCommand"].ToString();
        if (session["HeroRewards"]["DelayList"].Count() > 0)
        {
            session["HeroRewards"]["List"] = TakeBatch(session["HeroRewards"], HeroBatch);
            var confirm = KVEntity.Empty;
            confirm["Rewards"] = session["HeroRewards"]["List"].Clone();
            RewardGrantCommands.ShowHeroReward();
            RewardManager.SetRewardConfirm("GoldResultGachaOn", confirm);
            return;
        }
        if (session["GearRewards"]["DelayList"].Count() > 0)
        {
            var end = custom.Length > 0 ? custom : "GoldResultGachaOn";
            var confirm = KVEntity.Empty;
            if (!session["GearRewards"]["DelayList"].Any(e => e["GearID"]))
            {
                confirm["Rewards"] = session["GearRewards"]["DelayList"].Clone();
                confirm["CustomEndCommand"] = context["CustomEndCommand"];
                session["GearRewards"]["DelayList"] = false;
                RewardManager.SetRewardConfirm(end, confirm);
                return;
            }
            session["GearRewards"]["List"] = TakeBatch(session["GearRewards"], GearBatch);
            confirm["Rewards"] = session["GearRewards"]["List"].Clone();
            confirm["CustomEndCommand"] = context["CustomEndCommand"];
            RewardGrantCommands.ShowGearReward();
            RewardManager.SetRewardConfirm(end, confirm);
            return;
        }
        KVGame.session["GoldDungeon"] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVShared.Log.Info("Gold dungeon left for the normal game: scrolls {0}", PZGame.player["MimicScroll"].ToString());
    }

    // The first n entries of the node's "DelayList" (list order, keys kept) leave it; with no more than n, all of them and the list goes.
    private static KVEntity TakeBatch(KVEntity rewards, int n)
    {
        var delay = rewards["DelayList"];
        if (delay.Count() < n)
        {
            var all = delay.Clone();
            rewards["DelayList"] = false;
            return all;
        }
        var batch = KVEntity.Empty;
        foreach (var entry in delay.Take(n).ToList())
        {
            batch[entry.ID!] = entry.Clone();
            delay[entry.ID!] = false;
        }
        if (delay.Count() == 0)
            rewards["DelayList"] = false;
        return batch;
    }

    /// <summary>The batch result: "Result"."Clear" with the batch just revealed; closing it shows the next batch.</summary>
    [KVCommand]
    public void GoldResultGachaOn(KVEntity context)
    {
        var result = KVGame.session["Result"];
        result["Clear"] = true;
        KVGame.session["Result"]["Rewards"] = context["Rewards"];
    }
}
