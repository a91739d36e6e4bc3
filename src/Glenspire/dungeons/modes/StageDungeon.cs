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
using Glenspire.Progression.Heroes;
using Glenspire.Store;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The dungeons that play one selected stage at a time (awaken, exceed, gear, event). A stage plays only while the
/// dungeon's session entity has "Mode" "Play" and session "Stage" exists: a timed dungeon counts "Stage"."LeftTime"
/// down on the clock "Game" (never below 0); a won stage is reported 2 s of game time later with the dungeon's clear
/// command (success is tested before failure); a monster at the end of its path, or the time run out, is a failure:
/// the clock pauses under "DungeonResult", "Result"."Fail" is set, the failure event raised with the stage's "Name"
/// and the stage ended. While a clear is out (the entity's "ClearPending") or its retry popup is up
/// ("API"."NeedRetryError"), the clear is not reissued.
/// </summary>
public abstract class StageDungeon : Dungeon
{
    /// <summary>The session flag of a clear request that is out or failed with its retry popup up.</summary>
    public const string ClearPending = "ClearPending";

    /// <summary>The session entity of the dungeon's screen state, named like the mode.</summary>
    protected abstract string EntityKey { get; }

    /// <summary>The session event of a lost stage.</summary>
    protected abstract string FailEvent { get; }

    /// <summary>The command that reports a won stage.</summary>
    protected abstract string ClearCommand { get; }

    /// <summary>Whether a stage has a time limit ("LeftTime").</summary>
    protected virtual bool Timed => true;

    /// <summary>Whether the tapping hero fights here.</summary>
    protected virtual bool TapHeroFights => false;

    /// <summary>Whether the won stage may be reported now (the delay restarts when it may not).</summary>
    protected virtual bool MayReportClear => true;

    /// <summary>Runs on a failure after "Result"."Fail" is set and before the failure event.</summary>
    protected virtual void OnFailing()
    {
    }

    /// <summary>The dungeon's session entity.</summary>
    protected KVEntity State => KVGame.session[EntityKey];

    /// <summary>One tick of the stage in play (see the class summary).</summary>
    public override void OnUpdate(float deltaTime)
    {
        var session = KVGame.session;
        if (State["Mode"].ToString() != "Play" || !session[StageKeys.Stage])
            return;
        if (StageManager.isSuccess)
        {
            Succeed(deltaTime);
            return;
        }
        var stage = session[StageKeys.Stage];
        if (!Timed && !StageManager.isFail)
        {
            StageManager.UpdateWave(deltaTime);
            return;
        }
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
        if (State["Mode"].ToString() == "Play")
            base.OnResume(context);
    }

    /// <summary>
    /// A tap on the world: with the attack-hold order armed and the crossbowman in the world, he aims at the point
    /// ("AttackHoldPosition"); where the tapping hero fights he strikes; every tap feeds the touch boost.
    /// </summary>
    public override void OnClick(Vector3 position)
    {
        AimCrossbow(position);
        if (TapHeroFights)
            ClickerManager.OnClick(position);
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

    /// <summary>The heroes leave the field and the stage ends (the context is not read).</summary>
    public static void ClearStage(KVEntity context)
    {
        HeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
    }

    /// <summary>The current sub-mode's line-up goes onto the map, its empty holdings filled automatically.</summary>
    public static void DeployHeroes() => HeroPlacement.DeployHeroes(true);

    /// <summary>The crossbowman aims at a tapped point while the attack-hold order is armed.</summary>
    public static void AimCrossbow(Vector3 position)
    {
        if (KVGame.session["AttackHold"] && WorldUtil.GetWorldHeroUnit(PZWorld.inst, "CrossbowMan") is { } crossbow)
        {
            var aim = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(aim["Position"], position);
            crossbow.Event("AttackHoldPosition", aim);
        }
    }

    /// <summary>
    /// The hero list opens with the player's saved filter of <paramref name="mode"/> ("Modes".&lt;mode&gt;."Filter"),
    /// except "Deployed", which is dropped.
    /// </summary>
    public static void ApplySavedFilter(string mode)
    {
        var filter = KVGame.session["Tabs"]["Hero"]["Filter"];
        filter["Type"] = KVGame.session["Player"]["Modes"][mode]["Filter"];
        if (filter["Type"].ToString() == "Deployed")
            filter["Type"] = false;
        HeroManager.UpdateHeroesFilter();
    }

    /// <summary>The item buffs and upgrade tokens refreshed, and the boosts' activity set for the current mode.</summary>
    public static void RefreshBoosts(bool itemsAndTokens)
    {
        if (itemsAndTokens)
        {
            StoreManager.UpdateItemBuffs();
            UpgradeTokenManager.UpdateUpgradeTokens();
        }
        GlobalBuff.Current.UpdateGlobalBuffActive(KVGame.session["PlayMode"]["Mode"].ToString());
    }

    /// <summary>Every boost notice without "CheckActive" whose "Type" is not kept is switched off.</summary>
    public static void SuspendNotices(Func<string, bool> kept)
    {
        foreach (var notice in KVGame.session["BuffNotices"])
        {
            if (notice.IsValue || notice["CheckActive"] || kept(notice["Type"].ToString()))
                continue;
            notice["Active"] = false;
        }
    }

    /// <summary>
    /// "MaxTime" and "LeftTime" of the stage = the global <paramref name="limitKey"/>, the stage engine starts it
    /// (session "Stage") and the session event "StageStart" is raised with it.
    /// </summary>
    public static void StartTimedStage(KVEntity stageEntity, string limitKey)
    {
        var limit = KVSystem.GetGV(limitKey).GetDouble();
        stageEntity["MaxTime"] = limit;
        stageEntity["LeftTime"] = limit;
        StageManager.StartStage(stageEntity);
        KVGame.SessionEvent("StageStart", stageEntity);
    }

    /// <summary>
    /// The 2 s delay of a won stage in session "PlayMode"."SuccessDelay" (a whole 2 when it starts): true, with the
    /// delay deleted, once it has run out.
    /// </summary>
    public static bool SuccessDelayOver(float deltaTime)
    {
        var mode = CurrentMode;
        if (!mode.IsExistChild("SuccessDelay"))
            mode["SuccessDelay"] = (int)SuccessDelay;
        double left = mode["SuccessDelay"].GetDouble() - deltaTime;
        mode["SuccessDelay"] = left;
        if (left > 0)
            return false;
        mode["SuccessDelay"] = false;
        return true;
    }

    /// <summary>Whether the dungeon's clear or end request is out, or its retry popup is up.</summary>
    public static bool ReportHeld(KVEntity state) => state[ClearPending] || KVGame.session["API"]["NeedRetryError"];

    private void Succeed(float deltaTime)
    {
        if (ReportHeld(State) || !SuccessDelayOver(deltaTime) || !MayReportClear)
            return;
        KVGame.Command(ClearCommand, KVGame.session[StageKeys.Stage]);
    }

    private void Fail()
    {
        var session = KVGame.session;
        KVTime.Get(KVTime.Game).Pause(ResultPause);
        session["Result"]["Fail"] = true;
        OnFailing();
        var context = KVEntity.Empty;
        context["Name"] = session[StageKeys.Stage]["Name"];
        KVGame.SessionEvent(FailEvent, context);
        KVShared.Log.Info("{0} result: stage {1} lost", ResultName, context["Name"].ToString());
        StageManager.ClearStage();
    }

    /// <summary>The dungeon's name in its result log lines ("Awaken dungeon").</summary>
    protected abstract string ResultName { get; }
}
