using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Store;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The awaken dungeon's play mode, the template of the timed dungeons. It plays session "Stage" only while session
/// "AwakenDungeon"."Mode" is "Play": "Stage"."LeftTime" counts down on the clock "Game" (never below 0, not while the
/// clock is paused); a won stage is reported 2 s of game time later with "SetClearAwakenDungeon" (success is tested
/// before failure, so a stage won on the last tick is a success); a monster at the end of its path, or the time run
/// out, is a failure: the clock pauses under "DungeonResult", "Result"."Fail" is set, the session event
/// "AwakenDungeonFail" raised and the stage ended. While a clear is out ("AwakenDungeon"."ClearPending") or its retry
/// popup is up ("API"."NeedRetryError"), the clear is not reissued.
/// </summary>
public sealed class AwakenDungeon : Dungeon
{
    /// <summary>The mode's name, data row and session entity.</summary>
    public const string ModeName = "AwakenDungeon";

    /// <summary>The session flag of a clear request that is out or failed with its retry popup up.</summary>
    public const string ClearPending = "ClearPending";

    private static readonly string[] KeptBoosts = ["AwakenStoneBonus2X", "AwakenStoneRate"];

    /// <summary>
    /// Entering: the select screen ("ToSelectAwakenDungeon"), the item buffs, upgrade tokens and boost activity of the
    /// mode, and every boost notice without "CheckActive" switched off but the awaken stone boosts.
    /// </summary>
    public override void OnStart(KVEntity context)
    {
        KVGame.Command("ToSelectAwakenDungeon", KVEntity.Empty);
        StoreManager.UpdateItemBuffs();
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(CurrentMode["Mode"].ToString());
        foreach (var notice in KVGame.session["BuffNotices"])
        {
            if (notice.IsValue || notice["CheckActive"] || KeptBoosts.Contains(notice["Type"].ToString()))
                continue;
            notice["Active"] = false;
        }
    }

    /// <summary>One tick of the stage in play (see the class summary).</summary>
    public override void OnUpdate(float deltaTime)
    {
        var session = KVGame.session;
        if (session[ModeName]["Mode"].ToString() != "Play" || !session[StageKeys.Stage])
            return;
        if (StageManager.isSuccess)
        {
            Succeed(deltaTime);
            return;
        }
        var stage = session[StageKeys.Stage];
        if (!StageManager.isFail && stage["LeftTime"].GetDouble() > 0)
        {
            stage["LeftTime"] = Math.Max(0, stage["LeftTime"].GetDouble() - deltaTime);
            StageManager.UpdateWave(deltaTime);
            return;
        }
        Fail();
    }

    /// <summary>The app is back: the pause popup, only while a stage plays.</summary>
    public override void OnResume(KVEntity context)
    {
        if (KVGame.session[ModeName]["Mode"].ToString() == "Play")
            base.OnResume(context);
    }

    /// <summary>
    /// A tap on the world: with the attack-hold order armed and the crossbowman in the world, he aims at the point
    /// ("AttackHoldPosition"); every tap feeds the touch boost. The tapping hero does not attack here.
    /// </summary>
    public override void OnClick(Vector3 position)
    {
        if (KVGame.session["AttackHold"] && WorldUtil.GetWorldHeroUnit(PZWorld.inst, "CrossbowMan") is { } crossbow)
        {
            var aim = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(aim["Position"], position);
            crossbow.Event("AttackHoldPosition", aim);
        }
        TouchBoostManager.OnTouch(position);
    }

    /// <summary>Leaving the mode: the stage and every unit go, and with no stage the map is cleared.</summary>
    public override void OnEnd()
    {
        StageManager.ClearStage();
        StageManager.ChangeMap();
    }

    /// <summary>Builds the map <paramref name="mapName"/> and makes it session "Map".</summary>
    public static void ChangeMap(string mapName) => MapGenerator.SetMap(mapName);

    /// <summary>Player "Modes"."AwakenDungeon"."SubMode" = <paramref name="subMode"/>: each type keeps its own line-up.</summary>
    public static void ChangeSubMode(string subMode) => KVGame.session["Player"]["Modes"][ModeName]["SubMode"] = subMode;

    /// <summary>The heroes leave the field and the stage ends (the context is not read).</summary>
    public static void ClearStage(KVEntity context)
    {
        HeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
    }

    /// <summary>The current sub-mode's line-up goes onto the map, its empty holdings filled automatically.</summary>
    public static void DeployHeroes() => HeroPlacement.DeployHeroes(true);

    /// <summary>
    /// Starts a stage: "MaxTime" and "LeftTime" = global "AwakenDungeonLimitTime", the stage engine starts it (session
    /// "Stage") and the session event "StageStart" is raised with it.
    /// </summary>
    public static void StartStage(KVEntity stageEntity)
    {
        var limit = KVSystem.GetGV("AwakenDungeonLimitTime").GetDouble();
        stageEntity["MaxTime"] = limit;
        stageEntity["LeftTime"] = limit;
        StageManager.StartStage(stageEntity);
        KVGame.SessionEvent("StageStart", stageEntity);
    }

    private static void Succeed(float deltaTime)
    {
        var session = KVGame.session;
        if (session[ModeName][ClearPending] || session["API"]["NeedRetryError"])
            return;
        var mode = CurrentMode;
        if (!mode.IsExistChild("SuccessDelay"))
            mode["SuccessDelay"] = (int)SuccessDelay;
        double left = mode["SuccessDelay"].GetDouble() - deltaTime;
        mode["SuccessDelay"] = left;
        if (left > 0)
            return;
        CurrentMode["SuccessDelay"] = false;
        KVGame.Command("SetClearAwakenDungeon", session[StageKeys.Stage]);
    }

    private static void Fail()
    {
        var session = KVGame.session;
        KVTime.Get(KVTime.Game).Pause(ResultPause);
        session["Result"]["Fail"] = true;
        var context = KVEntity.Empty;
        context["Name"] = session[StageKeys.Stage]["Name"];
        KVGame.SessionEvent("AwakenDungeonFail", context);
        KVShared.Log.Info("Awaken dungeon result: stage {0} lost", context["Name"].ToString());
        StageManager.ClearStage();
    }
}
