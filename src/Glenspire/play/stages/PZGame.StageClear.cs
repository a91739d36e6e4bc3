using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// A won stage of the main mode, issued by the normal mode with session "Stage". This form ends it: session
    /// "SkipStage" goes and, when the stage's "Level" lies beyond player "ClearStage", the session event "StageClear"
    /// ("StageName", "Level", "Value", "Session") is raised and the stage ends. The stage skips of the skipping heroes,
    /// the stage boosts and the Miner's charge come with the stage-clear rules.
    /// </summary>
    [KVCommand]
    public void StageClear(KVEntity stage)
    {
        session["SkipStage"] = false;
        var level = stage[StageKeys.Level];
        if (!(player["ClearStage"].GetDouble() < level.GetDouble() + session["SkipStage"]["Skip"].GetDouble()))
            return;
        var cleared = KVEntity.Empty;
        cleared["StageName"] = stage[StageKeys.Name];
        cleared[StageKeys.Level] = level;
        cleared["Value"] = level;
        cleared["Session"] = player["Session"];
        SessionEvent("StageClear", cleared);
        StageManager.EndStage();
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
        burst["Position"] = session["ScreenCenterPos"];
        burst["PowerMode"] = true;
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
    }

    /// <summary>The boss entrance is over (issued by its screen with its event): the event ends and the battle runs at full speed again.</summary>
    [KVCommand]
    public void EndBossEvent(KVEntity context)
    {
        EndSessionEvent(context);
        KVTime.Get(KVTime.Game).SetSpeed(StageManager.BossSpeedLayer, 1, false);
    }

    /// <summary>Does nothing.</summary>
    [KVCommand]
    public void SkipWave(KVEntity context)
    {
    }
}
