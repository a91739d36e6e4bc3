using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Shell;

namespace Glenspire.Play.Stages;

/// <summary>A won stage of the main mode, its milestone and gold burst, and the end of a boss entrance.</summary>
public sealed class StageClearCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static StageClearCommands Of(GameRuntime runtime) => runtime.State<StageClearCommands>();

    /// <summary>The stages between two milestones of the clear.</summary>
    public const int MilestoneStages = 25;

    /// <summary>
    /// A won stage of the main mode, issued by the normal mode with session "Stage": session "SkipStage" starts
    /// afresh, the Fortune Teller's boss charge, the one stage skip that applies (a won or starting time challenge, the
    /// Druid, the Elf), the border of the hard range, the Miner's charge, the stage boosts, the milestone check, then
    /// the session event "StageClear" ("StageName", "Level", "Value", "Session") and the end of the stage. The skip
    /// is never negative, so a frontier stage's clear is always announced; should the clear still not lie beyond
    /// player "ClearStage", the stage ends all the same (logged) and the frontier stage follows, so a reported success
    /// never leaves the stage standing. It pays no gold and sends nothing: the screen of the event answers with
    /// "ShowStageBonusWindow".
    /// </summary>
    [KVCommand]
    public void StageClear(KVEntity stage)
    {
        KVGame.session[StageSkips.SkipStage] = false;
        StageSkips.ChargeFortuneTeller(stage);
        StageSkips.ApplySkips(stage);
        StageSkips.HardRangeBorder(stage);
        StageSkips.ChargeMiner();
        StageSkips.UpdateStageBoosts(stage);
        int level = stage[StageKeys.Level].GetInt();
        double skip = KVGame.session[StageSkips.SkipStage][StageSkips.Skip].GetDouble();
        if (level / MilestoneStages != (int)(level + skip) / MilestoneStages)
            StageClearMilestone(level);
        if (PZGame.player["ClearStage"].GetDouble() < level + skip)
        {
            var cleared = KVEntity.Empty;
            cleared["StageName"] = stage[StageKeys.Name];
            cleared[StageKeys.Level] = stage[StageKeys.Level];
            cleared["Value"] = stage[StageKeys.Level];
            cleared["Session"] = PZGame.player["Session"];
            KVGame.SessionEvent("StageClear", cleared);
            StageManager.EndStage();
            return;
        }
        KVShared.Log.Warn("Stage {0} was won but lies within the clear stage {1}: it ends and the frontier stage follows", level, PZGame.player["ClearStage"].GetInt());
        StageManager.EndStage();
        StageSelectCommands.GoToStage(PZGame.player["ClearStage"].GetInt() + 1);
    }

    /// <summary>
    /// A clear that crosses a multiple of <see cref="MilestoneStages"/>: the milestone ahead is at hand. Milestones pay
    /// nothing of their own (a burst of 0 gold registers nothing).
    /// </summary>
    private static void StageClearMilestone(int level)
    {
        StageClearReward(0);
    }

    /// <summary>
    /// The stage-clear gold as one burst of coins at the screen's centre: 4 coins, 5 with a gold bonus above 300 %, 8
    /// above 1000 %, and 4 more with the boost "StageClearGoldBonus". Nothing for no gold.
    /// </summary>
    public static void StageClearReward(double gold)
    {
        double bonus = GlobalBuffUtil.GoldBonus100();
        int count = bonus > 1000 ? 8 : bonus > 300 ? 5 : 4;
        if (GlobalBuff.GetGlobalBoost("StageClearGoldBonus", null, null) != 0)
            count += 4;
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Gold";
        burst["TotalCoin"] = gold;
        burst["TotalCoinCount"] = count;
        burst["Position"] = KVGame.session["ScreenCenterPos"];
        burst["PowerMode"] = true;
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
    }

    /// <summary>The boss entrance is over (issued by its screen with its event): the event ends and the battle runs at full speed again.</summary>
    [KVCommand]
    public void EndBossEvent(KVEntity context)
    {
        KVGame.instance!.EndSessionEvent(context);
        KVTime.Get(KVTime.Game).SetSpeed(StageManager.BossSpeedLayer, 1, false);
    }

    /// <summary>Does nothing.</summary>
    [KVCommand]
    public void SkipWave(KVEntity context)
    {
    }
}
