using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The gold dungeon's play mode: a 30 s run of game time against gold monsters after a three-step countdown, with no
/// failure. The run stands still for 1.2 s ("PlayMode"."StartDelay", over only once it drops below 0), then the waves
/// and "LeftTime" move and monsters that reach the end of their path are taken off the field. When the time is up or
/// every wave is beaten, "LeftTime" goes and, 2 s of game time later (gold dropped meanwhile still counts), the clock
/// pauses under "DungeonResult", "GoldStageClear" and "GoldDungeonClear" are raised with the stage's gold and the
/// stage ends. Everything runs on the clock "Game".
/// </summary>
public sealed class GoldDungeon : Dungeon
{
    /// <summary>The mode's name, data row and map.</summary>
    public const string ModeName = "GoldDungeon";

    /// <summary>Seconds of a run.</summary>
    public const int RunTime = 30;

    /// <summary>Seconds of stillness before a run moves.</summary>
    public const double StartDelay = 1.2;

    /// <summary>The analytics event of the fourth clear.</summary>
    public const string FourthClearLog = "Mimic_4";

    /// <summary>
    /// Entering (context: the server's entry reply): the map "GoldDungeon", the item buffs, upgrade tokens and boost
    /// activity (the boost notices stay), the gold dungeon's own line-up (empty holdings stay empty), session
    /// "GoldDungeonRewardInfo" and "EventGoldDungeon" from the reply, and the countdown 3-2-1 that ends with
    /// "StartGoldDungeon".
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        MapGenerator.SetMap(ModeName);
        StageDungeon.RefreshBoosts(itemsAndTokens: true);
        HeroPlacement.DeployHeroes(false);
        var session = KVGame.session;
        session["GoldDungeonRewardInfo"] = context["RewardInfo"];
        session["EventGoldDungeon"] = context["EventGoldDungeon"];
        var countdown = KVEntity.Empty;
        countdown["StartValue"] = 3;
        countdown["Command"] = "StartGoldDungeon";
        KVGame.Command("Countdown", countdown);
    }

    /// <summary>Prepares and starts the run's stage (keys in the class summary); session event "StageStart".</summary>
    public static void StartStage(KVEntity stageEntity)
    {
        var player = KVGame.session["Player"];
        CurrentMode["StartDelay"] = StartDelay;
        int tier = NormalGameUtil.GetClickerTierByStage(player["MaxClearStage"].GetInt());
        stageEntity["MaxTime"] = RunTime;
        stageEntity["LeftTime"] = RunTime;
        stageEntity["Level"] = tier * KVSystem.GetGV("MimicDungeonLevelAdd").GetDouble() + KVSystem.GetGV("MimicDungeonLevelBase").GetDouble();
        stageEntity["GoldLevel"] = player["ClearStage"];
        stageEntity["MimicScore"] = 50;
        stageEntity["Tier"] = tier + 1;
        stageEntity["MaxMimicScore"] = 500;
        stageEntity["ViewTime"] = 3.3333;
        stageEntity["MaxViewTime"] = 33.3333;
        StageManager.StartStage(stageEntity);
        KVGame.SessionEvent("StageStart", stageEntity);
    }

    /// <summary>One tick of the run (see the class summary); nothing without session "Stage".</summary>
    public override void OnUpdate(float deltaTime)
    {
        var stage = KVGame.session[StageKeys.Stage];
        if (!stage)
            return;
        if (!StageManager.isSuccess && stage["LeftTime"].GetDouble() > 0)
        {
            var mode = CurrentMode;
            if (mode["StartDelay"])
            {
                double still = mode["StartDelay"].GetDouble() - deltaTime;
                mode["StartDelay"] = still;
                if (still >= 0)
                    return;
                mode["StartDelay"] = false;
                TutorialManager.StartTutorial("GoldDungeonAppear");
                return;
            }
            stage["LeftTime"] = Math.Max(0, stage["LeftTime"].GetDouble() - deltaTime);
            stage["ViewTime"] = stage["ViewTime"].GetDouble() + deltaTime;
            StageManager.UpdateWave(deltaTime);
            PZWorld.inst?.RemoveIfByTag("Monster", m => m.entity["EndPath"]);
            return;
        }
        End(deltaTime);
    }

    /// <summary>A tap: the tapping hero strikes the nearest monster or walks to the point.</summary>
    public override void OnClick(Vector3 position) => ClickerManager.OnClick(position);

    /// <summary>
    /// Leaving: a countdown still running is cancelled (its stored events and count go, so its next call does
    /// nothing), "EventGoldDungeon" goes, the heroes leave, the stage ends and the map is cleared.
    /// </summary>
    public override void OnEnd()
    {
        var session = KVGame.session;
        session["Events"]["Countdown"] = false;
        session["EventCounts"]["Countdown"] = false;
        session["EventGoldDungeon"] = false;
        HeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
        StageManager.ChangeMap();
    }

    private static void End(float deltaTime)
    {
        var session = KVGame.session;
        var stage = session[StageKeys.Stage];
        stage["LeftTime"] = false;
        if (!StageDungeon.SuccessDelayOver(deltaTime))
            return;
        var gold = stage[StageKeys.Rewards]["Gold"].Clone();
        KVTime.Get(KVTime.Game).Pause(ResultPause);
        var clear = KVEntity.Empty;
        clear["PlayMode"] = CurrentMode["Mode"];
        clear["GoldReward"] = gold;
        clear["MimicScore"] = stage["MimicScore"];
        KVGame.SessionEvent("GoldStageClear", clear);
        var done = KVEntity.Empty;
        done["Name"] = stage["Name"];
        done["Reward"] = gold;
        KVGame.SessionEvent("GoldDungeonClear", done);
        KVShared.Log.Info("Gold dungeon result: gold {0}, score {1}", gold.ToString(), stage["MimicScore"].ToString());
        if (session["Player"]["Statistics"]["AccumGoldDungeonClearCount"].GetDouble() == 4)
            PZAnalytics.SendLog(FourthClearLog, clear);
        StageManager.ClearStage();
    }
}
