using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Store;
using Glenspire.UI;

namespace Glenspire.Play.Modes;

/// <summary>
/// The main idle mode: it plays the numbered stages without end. The stage in play is the frontier, player
/// "ClearStage" + 1 (or a cleared stage replayed as an endless grind stage). A won frontier stage is reported with the
/// command "StageClear" 0.5 s of game time after the success is first seen (1.5 s on a boss stage); the clear flow
/// then asks this mode to continue with the next stage. A failed stage (a monster reached the end of its path) starts
/// the frontier stage again. A stage whose last monster group is out and that drags on past the global
/// "StageRageActiveTime" enrages its monsters. Every 120 s of stage time it asks for a progress report. Leaving the
/// app or the mode records the time; coming back after more than 20 s with a best stage of 50 or more opens the
/// offline reward (session "Resume"), whose payment moves the player forward.
/// </summary>
public sealed partial class NormalGame : PlayModeInstance
{
    /// <summary>The mode's name and data row id.</summary>
    public const string ModeName = "NormalGame";

    /// <summary>Seconds a stage's success waits before it is reported; <see cref="BossSuccessDelay"/> on a boss stage.</summary>
    public const double SuccessDelay = 0.5;

    /// <inheritdoc cref="SuccessDelay"/>
    public const double BossSuccessDelay = 1.5;

    /// <summary>Seconds of stage time between two progress reports.</summary>
    public const double ReportInterval = 120;

    /// <summary>The buff id and class that enrage the monsters of a stage that drags on.</summary>
    public const string StageRageBuff = "StageRage";

    /// <summary>The command "StageClear" was issued for the current success and no tick without success has come since.</summary>
    private bool succeed;

    public override void OnStart(KVEntity context)
    {
        var session = KVGame.session;
        // The kept filter type; a save written before it was kept alone holds the whole filter entry. One that names
        // no filter ("Deployed") means none.
        var kept = Player["Modes"][ModeName]["Filter"];
        string filter = (kept.IsValue ? kept : kept["Type"]).ToString();
        int index = Array.IndexOf(Shell.PZGame.Current.filters, filter);
        session["Tabs"]["Hero"]["Filter"]["Type"] = index > 0 ? filter : KVEntity.Empty;
        session["Tabs"]["Hero"]["Filter"]["Index"] = Math.Max(index, 0);
        HeroManager.UpdateHeroesFilter();
        PrepareStage(context);
        StoreManager.UpdateItemBuffs();
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(CurrentMode["Mode"].ToString());
        foreach (var notice in session["BuffNotices"])
        {
            if (!notice.IsValue && !notice["CheckActive"])
                notice["Active"] = true;
        }
        foreach (var stat in new[] { "MeleeRangeValue", "RangedRangeValue", "MagicRangeValue", "MonsterHPReduceRate", "BossHPReduceRate" })
            session["Recalc"][stat] = true;
        // A line-up without any holding (an account synced to a new device before the server was told one) is filled
        // automatically, as a newly chosen empty preset is: an empty field could never clear a stage.
        HeroPlacement.DeployHeroes(true);
        if (session["ClanRaidView"]["On"])
        {
            session["ClanRaidView"]["On"] = false;
            KVGame.Command("ClanOn", KVEntity.Empty);
            KVGame.Command("Clan_Raid", KVEntity.Empty);
        }
        if (CheckResumeBonus(context))
            ResumeGoldStart(context);
        else
            OnStageStart();
        ResourceManager.UnloadAllPreload();
        session["Recalc"]["GameSpeedBonus"] = true;
        session["Recalc"]["RecalcATK"] = true;
        if (session["BeforeEventDungeon"])
            KVGame.Command("ReturnEventDungeon", KVEntity.Empty);
    }

    /// <summary>The next or repeated stage: the offline cap, the stage prepared and its start bookkeeping.</summary>
    public override void OnContinue(KVEntity context)
    {
        UpdateMaxTargetStage();
        PrepareStage(context);
        OnStageStart();
    }

    /// <summary>
    /// The app came back: with an offline reward due the stage is prepared again (the frontier unless the context
    /// names one) and the reward worked out; otherwise the pause time is forgotten and the stage goes on.
    /// </summary>
    public override void OnResume(KVEntity context)
    {
        UpdateMaxTargetStage();
        if (CheckResumeBonus(context))
        {
            PrepareStage(context);
            ResumeGoldStart(context);
        }
        else
        {
            Player["ResumeBonus"]["PauseTime"] = false;
        }
    }

    /// <summary>
    /// A tap on the world: the tapping hero acts; with the attack-hold order armed the crossbowman aims at the point;
    /// then the session event "Touch" with the tapping hero's id.
    /// </summary>
    public override void OnClick(Vector3 position)
    {
        ClickerManager.OnClick(position);
        if (KVGame.session["AttackHold"] && WorldUtil.GetWorldHeroUnit(PZWorld.inst, "CrossbowMan") is { } crossbow)
        {
            var aim = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(aim["Position"], position);
            crossbow.Event("AttackHoldPosition", aim);
        }
        var touch = KVEntity.Empty;
        touch[UnitKeys.HeroID] = Clicker.ClickerID;
        KVGame.SessionEvent("Touch", touch);
    }

    /// <summary>
    /// The back key: nothing in the energy-saving mode; otherwise it closes the newest window, or, when none is open,
    /// the game runs and no blocking request waits, opens the exit prompt ("OnEndApp").
    /// </summary>
    public override void OnEscape()
    {
        var session = KVGame.session;
        if (session["EnergySave"] || KVUIWindowsList.OnEscape())
            return;
        if (KVTime.Get(KVTime.Game).Speed == 0 || session["API"]["Sync"])
            return;
        KVGame.Command("OnEndApp", KVEntity.Empty);
    }

    /// <summary>The stage loop, one tick of "Game" time.</summary>
    public override void OnUpdate(float deltaTime)
    {
        var session = KVGame.session;
        var stage = session[StageKeys.Stage];
        if (!stage)
            return;
        StageRage(stage);
        if (KVInPlace.Child(session, "TimeChallenge") is { } challenge && KVInPlace.Has(challenge, "StageStart"))
        {
            if (StageManager.isSuccess)
                session["TimeChallenge"]["Success"] = true;
            else if (StageManager.isFail)
                session["TimeChallenge"]["Fail"] = true;
        }
        if (StageManager.isSuccess)
            Success(stage, deltaTime);
        else if (StageManager.isFail)
            Fail();
        else
            Running(deltaTime);
    }

    public override void OnPause() => Pause(false);

    /// <summary>
    /// The mode ends: player skills and item buffs end, the pause time is written anew, the heroes leave, the stage and
    /// every unit go, the map is cleared and hard mode ends.
    /// </summary>
    public override void OnEnd()
    {
        SkillManager.EndSkills();
        StoreManager.EndItemBuffs();
        Pause(true);
        HeroPlacement.UndeployHeroes();
        StageManager.ClearStage();
        StageManager.ChangeMap();
        KVGame.session["HardMode"] = false;
    }

    private void Success(KVEntity stage, float deltaTime)
    {
        var session = KVGame.session;
        var mode = CurrentMode;
        if (succeed)
        {
            // The clear was reported and the stage did not end: the report did not get through.
            session["API"]["AuthServerCheckFail"]["On"] = true;
            session["API"]["AuthServerCheckFail"]["Contents"] = "STR_Error_NetworkUnstable";
            return;
        }
        if (!mode.IsExistChild("SuccessDelay"))
            mode["SuccessDelay"] = stage[StageKeys.Boss] ? BossSuccessDelay : SuccessDelay;
        double left = mode["SuccessDelay"].GetDouble() - deltaTime;
        mode["SuccessDelay"] = left;
        if (left <= 0)
        {
            CurrentMode["SuccessDelay"] = false;
            KVGame.Command("StageClear", session[StageKeys.Stage]);
            succeed = true;
            KVGame.SessionEvent("NormalGameClear", KVEntity.Empty);
        }
        if (session["EnergySave"]["StageFail"])
            session["EnergySave"]["StageFail"] = false;
    }

    private void Fail()
    {
        var session = KVGame.session;
        // The desktop has no vibration: the option "Vibrate" changes nothing here.
        var context = KVEntity.Empty;
        context[StageKeys.Stage] = Player["ClearStage"].GetInt() + 1;
        PlayMode.ChangeMode(ModeName, context);
        TutorialManager.StartTutorial("FailStage");
        KVGame.SessionEvent("StageFail", context);
        if (session["EnergySave"])
            session["EnergySave"]["StageFail"] = true;
        succeed = false;
    }

    private void Running(float deltaTime)
    {
        StageManager.UpdateWave(deltaTime);
        var stage = KVGame.session[StageKeys.Stage];
        if (!StageManager.HasPendingGroup)
            KVInPlace.SetNumber(stage, StageKeys.StageRageTime, KVInPlace.Number(stage, StageKeys.StageRageTime) + deltaTime);
        double time = KVInPlace.Number(stage, StageKeys.DeltaTime) + deltaTime;
        KVInPlace.SetNumber(stage, StageKeys.DeltaTime, time);
        if (time > ReportInterval)
        {
            KVGame.Command("RequestUpdateClearStage", KVEntity.Empty);
            KVInPlace.SetNumber(KVGame.session[StageKeys.Stage], StageKeys.DeltaTime, 0);
        }
        succeed = false;
    }

    /// <summary>
    /// A stage whose last group is out and that has run past the rage limit (the hard-mode limit in hard mode), not a
    /// grind stage: the stage-rage warning, and every monster not yet enraged gets the buff "StageRage", tick by tick.
    /// </summary>
    private static void StageRage(KVEntity stage)
    {
        var session = KVGame.session;
        double limit = KVSystem.GetGV(KVInPlace.Has(session, "HardMode") ? "StageRageActiveTimeHardMode" : "StageRageActiveTime").GetDouble();
        if (!(KVInPlace.Number(stage, StageKeys.StageRageTime) > limit) || KVInPlace.Has(stage, StageKeys.Grind))
            return;
        StageManager.UpdateWarning(KVEntity.Empty, true);
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(PZWorld.inst)))
        {
            if (!monster.entity[UnitKeys.Buffs][StageRageBuff])
                monster.AddBuff(StageRageBuff, StageRageBuff, KVEntity.Empty);
        }
    }

    /// <summary>
    /// Leaving: the Fortune Teller's time challenge ends, the coins on the field are lost, and unless an earlier pause
    /// time stands (or <paramref name="forcePause"/>), the offline cap is updated, the pause time recorded and a
    /// forced progress report asked for.
    /// </summary>
    private static void Pause(bool forcePause)
    {
        var world = PZWorld.inst;
        WorldUtil.GetWorldHeroUnit(world, "FortuneTeller")?.Event("TimeChallengeEnd", KVEntity.Empty);
        world?.ClearByTag("Coin");
        if (!forcePause && Player["ResumeBonus"]["PauseTime"])
            return;
        UpdateMaxTargetStage();
        Player["ResumeBonus"]["PauseTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        var report = KVEntity.Empty;
        report["ForceRequest"] = true;
        KVGame.Command("RequestUpdateClearStage", report);
    }

    /// <summary>
    /// Prepares a stage (the context's "Stage", else the frontier): the time challenge's end and start go to the
    /// Fortune Teller, the stage starts (as the time challenge, or as a normal stage with hard mode above the global
    /// "HardModeStartStage"), takes the current preset's holdings, the field is cleared and the map shown.
    /// </summary>
    private static void PrepareStage(KVEntity context)
    {
        UpdateMaxTargetStage();
        var session = KVGame.session;
        if (!context[StageKeys.Stage])
            context[StageKeys.Stage] = Player["ClearStage"].GetInt() + 1;
        var challenge = session["TimeChallenge"];
        var teller = WorldUtil.GetWorldHeroUnit(PZWorld.inst, "FortuneTeller");
        if (challenge["Success"] || challenge["Fail"])
            teller?.Event("TimeChallengeEnd", KVEntity.Empty);
        if (session["TimeChallenge"]["Start"])
            teller?.Event("TimeChallengeStart", KVEntity.Empty);
        int level = context[StageKeys.Stage].GetInt();
        if (session["TimeChallenge"])
        {
            double challenged = Math.Min(level + session["TimeChallenge"]["TimeChallengeStageValue"].GetDouble(), KVSystem.GetGV("MaxStage").GetDouble());
            StageManager.SetTimeChallengeStage((int)challenged);
        }
        else
        {
            if (level > KVSystem.GetGV("HardModeStartStage").GetInt())
                session["HardMode"]["Stage"] = level;
            else
                session["HardMode"] = false;
            StageManager.SetNormalStage(level);
        }
        var modes = Player["Modes"][CurrentMode["Mode"].ToString()];
        session[StageKeys.Stage][StageKeys.Holdings] = modes[modes["SubMode"].ToString()][StageKeys.Holdings];
        StageManager.ClearMonster();
        session["StageHeroCheck"] = false;
        session["StageMonsterType"] = false;
        StageManager.ChangeMap();
        HeroManager.ClearHeroesDamage();
    }
}
