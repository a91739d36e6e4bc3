using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Live;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Rewards;
using System.Globalization;

namespace Glenspire.Play.Stages;

/// <summary>The stage bonus window after a clear, the progress claims it shows and the first-clear bonuses of stages.</summary>
public sealed class StageBonusCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static StageBonusCommands Of(GameRuntime runtime) => runtime.State<StageBonusCommands>();

    /// <summary>The data space of the first-clear bonuses (row id = stage number, "Stage" = the same number) and the player's record of those received.</summary>
    public const string StageFirstClearBonus = "StageFirstClearBonus";

    /// <summary>The blocking request that claims first-clear bonuses.</summary>
    public const string StageFirstClearApi = "StageFirstClear";

    /// <summary>The last milestone stage of the clear analytics, and their step.</summary>
    public const int LastMilestone = 200;

    /// <inheritdoc cref="LastMilestone"/>
    public const int MilestoneStep = 5;

    /// <summary>The milestone stages that also track an attribution event, with the setting that holds each one's token.</summary>
    public static readonly IReadOnlyDictionary<int, string> AttributionMilestones = new Dictionary<int, string>
    {
        [10] = "AttributionStageClear10",
        [30] = "AttributionStageClear30",
        [50] = "AttributionStageClear50",
    };

    /// <summary>
    /// The bookkeeping of a stage clear, issued by the stage-result screen with the event "StageClear": only in a mode
    /// of the numbered stages, with the stage ended and an event of this run ("Session"); any other event is only ended.
    /// The new clear stage is the event's "Level" + session "SkipStage"."Skip": the milestone analytics, the clear stage
    /// recorded (with clicker and trait points), the league stage, the views that follow the clear stage, the progress
    /// report with the skip claim and the first-clear claims due by now, the statistics event "ClearStage", the event
    /// quests, the stage-clear gold burst, the event ended, and the next stage (with the skip presentation when there
    /// was a skip).
    /// </summary>
    [KVCommand]
    public void ShowStageBonusWindow(KVEntity cleared)
    {
        if (!KVGame.session[PlayMode.DataSpace][NormalGame.ModeName] || KVGame.session[StageKeys.Stage]
            || PZGame.player["Session"].GetDouble() != cleared["Session"].GetDouble())
        {
            KVGame.instance!.EndSessionEvent(cleared);
            return;
        }
        double skip = KVGame.session[StageSkips.SkipStage][StageSkips.Skip].GetDouble();
        double reached = cleared[StageKeys.Level].GetDouble() + skip;
        SendClearAnalytics(PZGame.player["MaxClearStage"].GetInt(), reached, cleared);
        NormalGameUtil.SetClearStage(PZGame.player, KVMath.ToIntSaturated(Math.Truncate(reached), "The new clear stage"));

        double league = Math.Min(reached, KVSystem.GetGV("MaxStage").GetDouble() - 1);
        if (KVGame.session["NormalGameRanking"]["LeagueClearStage"].GetDouble() < league)
            KVGame.session["NormalGameRanking"]["LeagueClearStage"] = league;
        UpdateClearStageViews();

        KVGame.Command("RequestUpdateClearStage", ProgressClaims(cleared));
        QuestCommands.UpdateBeginnerQuest();
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["Value"] = PZGame.player["ClearStage"];
        KVGame.SessionEvent("ClearStage", stat);

        double gold = NormalGameUtil.GetClearBonus(PZGame.player["CurrentStage"].GetInt())
            * KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("StageClearGoldBonus", null, null)) * GlobalBuffUtil.GoldBonus();
        foreach (var quest in PZGame.player["EventQuest"])
        {
            if (quest.IsValue)
                continue;
            if (quest["Target"].ToString() == "StageClear")
                quest["CurrentValue"] = quest["CurrentValue"].GetDouble() + skip + 1;
            else if (quest["Target"].ToString() == "MaxClearStage")
                quest["CurrentValue"] = PZGame.player["MaxClearStage"];
        }
        StageClearCommands.StageClearReward(gold);
        KVGame.instance!.EndSessionEvent(cleared);

        if (!KVGame.session[StageKeys.Stage] && StageSelectCommands.GoToStage(PZGame.player["ClearStage"].GetInt() + 1) && KVGame.session[StageSkips.SkipStage])
            KVGame.session[StageSkips.SkipStage]["Start"] = true;
    }

    /// <summary>
    /// The clear analytics against the best stage before the clear: "Stage_Clear_001" at the first clear, and each
    /// milestone (every 5 stages up to 200) the new clear stage reaches for the first time, in order, with the
    /// attribution events of stages 10, 30 and 50.
    /// </summary>
    private static void SendClearAnalytics(int best, double reached, KVEntity cleared)
    {
        if (best < 1 && reached >= 1)
            PZAnalytics.SendLog("Stage_Clear_001", cleared);
        if (best >= LastMilestone)
            return;
        for (int p = MilestoneStep; p <= LastMilestone; p += MilestoneStep)
        {
            if (best >= p)
                continue;
            if (reached < p)
                break;
            PZAnalytics.SendLog("Stage_Clear_" + p.ToString("D3", CultureInfo.InvariantCulture), cleared);
            if (AttributionMilestones.TryGetValue(p, out var setting))
                PZAnalytics.TrackAttribution(KVSystem.GetConfig(setting).ToString());
        }
    }

    /// <summary>The views that follow the clear stage: traits, tapping jobs, upgrade stores and upgrade tokens.</summary>
    private static void UpdateClearStageViews()
    {
        TraitManager.UpdateTraits();
        ClickerJobManager.UpdateJobs();
        foreach (var entry in PZGame.player["UpgradeStore"])
            StoreManager.UpdateUpgrade(entry.ID!, entry["Level"].GetInt());
        foreach (var entry in PZGame.player["UpgradeToken"].ToList())
            UpgradeTokenManager.UpdateUpgradeToken(entry.ID!, entry["Level"].GetInt());
        foreach (var entry in PZGame.player["ExceedStore"])
            StoreManager.UpdateExceedUpgrade(entry.ID!, entry["Level"].GetInt());
    }

    /// <summary>
    /// The progress report's context of a clear: a Fortune Teller skip claim ("StageSkip": "OldStage", "GoalStage" one
    /// below the skip's goal) and the unreceived first-clear bonuses of stages up to the cleared one, each forcing the
    /// report.
    /// </summary>
    private static KVEntity ProgressClaims(KVEntity cleared)
    {
        var claims = KVEntity.Empty;
        if (KVGame.session[StageSkips.TimeChallenge]["Success"])
        {
            claims["ForceRequest"] = true;
            claims["StageSkip"]["OldStage"] = cleared[StageKeys.Level];
            claims["StageSkip"]["GoalStage"] = Math.Min(KVGame.session[StageSkips.SkipStage][StageSkips.GoalStage].GetDouble() - 1,
                KVSystem.GetGV("MaxStage").GetDouble() - 1);
        }
        var due = DueFirstClearBonuses(cleared[StageKeys.Level].GetDouble());
        if (due.Count() > 0)
        {
            claims["StageFirstClearBonus"] = due;
            claims["ForceRequest"] = true;
        }
        return claims;
    }

    /// <summary>The unreceived first-clear bonuses whose "Stage" is at most the stage: row id → row "Stage".</summary>
    private static KVEntity DueFirstClearBonuses(double stage)
    {
        var due = KVEntity.Empty;
        var received = PZGame.player[StageFirstClearBonus];
        foreach (var row in KVSystem.GetEntities(StageFirstClearBonus))
        {
            if (!row.IsValue && row["Stage"].GetDouble() <= stage && !received[row.ID!])
                due[row.ID!] = row["Stage"];
        }
        return due;
    }

    /// <summary>
    /// Claims the unreceived first-clear bonuses up to the stage the context holds (its own number, else its "Level" or
    /// "Stage") with
    /// the blocking request "StageFirstClear" {"Stage": {row id: stage}}; nothing is sent when none is due. A failed
    /// claim marks nothing, so the bonus stays unreceived.
    /// </summary>
    [KVCommand]
    public void RequestStageFirstClearBonus(KVEntity stageLevel)
    {
        double stage = stageLevel.IsValue ? stageLevel.GetDouble()
            : stageLevel[StageKeys.Level] ? stageLevel[StageKeys.Level].GetDouble() : stageLevel["Stage"].GetDouble();
        var due = DueFirstClearBonuses(stage);
        if (due.Count() == 0)
            return;
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the first-clear bonuses up to stage {0} are not claimed", stage);
            return;
        }
        var request = KVEntity.Empty;
        request["Stage"] = due;
        KVGameServer.Request(StageFirstClearApi, request, OnReceiveStageFirstClearBonus, null);
    }

    /// <summary>
    /// A first-clear bonus grant ("Rewards" keyed by bonus row id): each bonus is marked received (player
    /// "StageFirstClearBonus") and no longer offered by the stage list; the rewards are granted, and once granted the
    /// summary popup opens ("StageFirestClearBonusRewardsOn").
    /// </summary>
    [KVCommand]
    public void OnReceiveStageFirstClearBonus(KVEntity grant)
    {
        var rewards = grant["Rewards"];
        foreach (var reward in rewards)
        {
            if (reward.ID is not { } id)
                continue;
            if (KVGame.session[StageSelectCommands.StagesView][id])
                KVGame.session[StageSelectCommands.StagesView][id]["FirstClear"] = false;
            PZGame.player[StageFirstClearBonus][id] = true;
        }
        UpdateStageFirstClearTeaser();
        RewardGrantCommands.GetRewards(rewards, "StageFirestClearBonusRewardsOn");
    }

    /// <summary>
    /// The reward summary popup of first-clear bonuses (session "Purchase"): the rewards granted, or the one "Reward" as
    /// entry "0". It closes on its own after a few seconds ("AutoClose"), so it never stays over an idle player's field.
    /// </summary>
    [KVCommand]
    public void StageFirestClearBonusRewardsOn(KVEntity context)
    {
        var popup = KVGame.session["Purchase"];
        popup["Title"] = "STR_EventQuest";
        KVGame.session["Purchase"]["Msg"] = "STR_EvnetQuest_RewardDesc";
        if (context["Rewards"])
        {
            KVGame.session["Purchase"]["Rewards"] = context["Rewards"];
            KVGame.session["Purchase"]["RewardCount"] = context["Rewards"].Count();
        }
        else
        {
            KVGame.session["Purchase"]["Rewards"]["0"] = context["Reward"];
        }
        KVGame.session["Purchase"]["AutoClose"] = true;
        KVGame.session["Purchase"]["On"] = true;
    }

    /// <summary>
    /// Session "StageFirstClearTeaser": the first-clear bonus row of the stage being played while it is unreceived and
    /// the stage is not a replay; deleted otherwise.
    /// </summary>
    public static void UpdateStageFirstClearTeaser()
    {
        KVGame.session["StageFirstClearTeaser"] = false;
        var stage = KVGame.session[StageKeys.Stage];
        string id = stage[StageKeys.Level].ToString();
        var row = id.Length == 0 ? KVEntity.Empty : KVSystem.GetEntity(StageFirstClearBonus, id);
        if (row && !stage[StageKeys.Grind] && !PZGame.player[StageFirstClearBonus][id])
            KVGame.session["StageFirstClearTeaser"] = row.Clone();
    }
}
