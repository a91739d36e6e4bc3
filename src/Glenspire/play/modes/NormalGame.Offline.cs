using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;

namespace Glenspire.Play.Modes;

public sealed partial class NormalGame
{
    /// <summary>The best stage from which an offline reward is paid.</summary>
    public const int OfflineRewardStage = 50;

    /// <summary>Seconds away beyond which an offline reward is due.</summary>
    public const double OfflineRewardSeconds = 20;

    /// <summary>The fewest and most coins of the offline reward's burst.</summary>
    public const int MinResumeCoins = 4;

    /// <inheritdoc cref="MinResumeCoins"/>
    public const int MaxResumeCoins = 16;

    /// <summary>
    /// The stage-start bookkeeping: nothing while the prestige result or a tutorial is on screen, or while the rating
    /// prompt opens (they call this again when they close); otherwise the prestige hint of the first six runs, the
    /// session event "StageStart", the lives of a hard-mode stage and the end of the boss-clear slow motion.
    /// </summary>
    public static void OnStageStart()
    {
        var session = KVGame.session;
        if (session["AddOn"]["PrestigeResult"])
            return;
        TutorialManager.UpdateTutorials();
        if (session["CurrentTutorial"])
            return;
        var stage = session[StageKeys.Stage];
        stage[StageKeys.HeroCheck] = false;
        KVGame.Command("RatingRequestShow", stage);
        if (session["RatingRequest"])
            return;
        PrestigeHint(session, stage);
        KVGame.SessionEvent("StageStart", session[StageKeys.Stage]);
        if (session["HardMode"])
        {
            session["HardMode"]["Wave"] = false;
            double lives = KVSystem.GetGV("HardModeLife").GetDouble() - GlobalBuffManager.GetSumBonus("StageLifeReduceValue").GetDouble();
            for (int i = 0; i < lives; i++)
                session["HardMode"]["Wave"][(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]["Order"] = i;
        }
        var game = KVTime.Get(KVTime.Game);
        if (game.GetSpeed("BossStageClear") != 1)
            game.SetSpeed("BossStageClear", 1, false);
    }

    /// <summary>
    /// The offline cap, player "MaxTargetStage": max(ceiling(boost "OfflineMaxStageValue" + the offline stage limit of
    /// the highest level among the heroes in the field and the best stage), global "MinOfflineStage").
    /// </summary>
    public static void UpdateMaxTargetStage()
    {
        int level = 0;
        foreach (var view in KVGame.session[HeroManager.HeroesView])
        {
            if (!view.IsValue && view["Handle"])
                level = Math.Max(level, view["Level"].GetInt());
        }
        var player = KVGame.session["Player"];
        double cap = Math.Ceiling(GlobalBuff.GetGlobalBoost("OfflineMaxStageValue", null, null)
            + NormalGameUtil.MaxStage(level, player["MaxClearStage"].GetInt()));
        player["MaxTargetStage"] = Math.Max(cap, KVSystem.GetGV("MinOfflineStage").GetDouble());
    }

    /// <summary>
    /// Pays the offline reward of the window entity: its "Gold" (doubled with "Get2X") as a burst of 4 to 16 coins by
    /// the hours away, the pause forgotten, the session event "ResumeGold"; with stages gained the player moves to
    /// "NewStage" (clear stage recorded, forced progress report, the new frontier played), otherwise the stage-start
    /// bookkeeping runs. When another mode runs meanwhile the gold and the stages are still the account's, but the
    /// frontier is not started and no stage bookkeeping runs: the normal mode starts from the new frontier when it
    /// comes back.
    /// </summary>
    public static void OnResumeGold(KVEntity context)
    {
        var session = KVGame.session;
        var player = session["Player"];
        double gold = context["Gold"].GetDouble();
        if (context["Get2X"])
            gold *= 2;
        PayResumeBurst(gold);
        player["ResumeBonus"]["DeltaTime"] = false;
        player["ResumeBonus"]["PauseTime"] = false;
        KVGame.SessionEvent("ResumeGold", context);
        bool playing = PlayMode.Current?.currMode is NormalGame;
        if (context["StageForward"].GetDouble() > 0)
        {
            player["CurrentStage"] = context["NewStage"];
            NormalGameUtil.SetClearStage(player, (int)(player["CurrentStage"].GetDouble() - 1));
            var report = KVEntity.Empty;
            report["ForceRequest"] = true;
            KVGame.Command("RequestUpdateClearStage", report);
            if (playing)
                KVGame.Command("ToLastStage", KVEntity.Empty);
        }
        else if (playing)
        {
            OnStageStart();
        }
    }

    /// <summary>
    /// The rest of an offline reward that was paid already (a doubling chosen after the pay-out): the context's "Gold"
    /// as a coin burst, nothing else (the stage and the bookkeeping moved with the first pay-out).
    /// </summary>
    public static void OnResumeGoldTopUp(KVEntity context) => PayResumeBurst(context["Gold"].GetDouble());

    private static void PayResumeBurst(double gold)
    {
        if (!(gold > 0))
            return;
        var session = KVGame.session;
        int hours = (int)Math.Floor(session["Player"]["ResumeBonus"]["DeltaTime"].GetDouble() / 3600);
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Gold";
        burst["TotalCoinCount"] = ResumeCoins(hours);
        burst["TotalCoin"] = gold;
        burst["Position"] = session["ScreenCenterPos"];
        burst["PowerMode"] = true;
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
    }

    /// <summary>The coins of the offline burst: one more than the whole hours away, 4 at least and 16 at most.</summary>
    public static int ResumeCoins(int hoursAway) => Math.Min(MaxResumeCoins, Math.Max(MinResumeCoins, hoursAway + 1));

    /// <summary>
    /// Whether an offline reward is due: a best stage of 50 or more and more than 20 s since the recorded pause. A pause
    /// time that is no date (absent, 0, not a number) means no time away: it pays nothing.
    /// </summary>
    private static bool CheckResumeBonus(KVEntity context)
    {
        var player = Player;
        var pause = player["ResumeBonus"]["PauseTime"];
        if (player["MaxClearStage"].GetDouble() < OfflineRewardStage || !pause.IsNumeric || !(pause.GetDouble() > 0))
            return false;
        return SecondsAway(player) > OfflineRewardSeconds;
    }

    private static double SecondsAway(KVEntity player) =>
        (KVSystem.Now - KVDateTimeUtil.ToDateTime(player["ResumeBonus"]["PauseTime"])).TotalSeconds;

    /// <summary>
    /// Works out the offline reward into session "Resume": the stages the heroes would have cleared meanwhile (by the
    /// boosts "ResumeStageBonus" and "ResumeStageRate"), capped by the best stage times "OfflineStageLimitRate", the
    /// offline cap and the time; the gold of the uncapped count at the wave gold of the stage reached; and when the cap
    /// would be reached.
    /// </summary>
    private static void ResumeGoldStart(KVEntity context)
    {
        UpdateMaxTargetStage();
        var player = Player;
        double away = SecondsAway(player);
        player["ResumeBonus"]["DeltaTime"] = away;
        double bonus = GlobalBuff.GetGlobalBoost("ResumeStageBonus", null, null);
        double rate = KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("ResumeStageRate", null, null));
        double forward = NormalGameUtil.GetForwardStageByTime(away, bonus, rate);
        int clear = player["ClearStage"].GetInt();
        double reach = Math.Min(Math.Min(
            Math.Ceiling(player["MaxClearStage"].GetDouble() * KVSystem.GetGV("OfflineStageLimitRate").GetDouble()),
            player["MaxTargetStage"].GetDouble()), clear + Math.Floor(forward));
        double stageForward = Math.Max(0, reach - clear);
        double waveGold = NormalGameUtil.GetWaveClearBonus((int)(clear + stageForward * 0.714));
        double gold = forward * waveGold * (1 + GlobalBuff.GetGlobalBoost("ResumeGoldBonus", null, null) * 0.01) * GlobalBuffUtil.GoldBonus();

        var resume = KVEntity.Empty;
        resume["StageForward"] = stageForward;
        resume["OldStage"] = clear + 1;
        resume["NewStage"] = clear + 1 + stageForward;
        resume["Gold"] = gold;
        resume["Monster"] = Math.Ceiling(forward * 4);
        resume["GameStart"] = context["GameStart"];
        resume["UnitBind"] = "NPC_Raccoon";
        resume["MaxTargetStage"] = player["MaxTargetStage"];
        resume["DeltaTime"] = away;
        resume["Window"] = true;
        // The window's doubling button sends this as its context (see PZGame.PayResume).
        var doubling = KVEntity.Empty;
        doubling["Gold"] = gold;
        doubling["Get2X"] = true;
        resume["Double"] = doubling;
        int toCap = (int)(player["MaxTargetStage"].GetDouble() - resume["NewStage"].GetDouble());
        resume["MaxRemainTime"] = KVDateTimeUtil.ToKVDate(
            KVSystem.Now.AddSeconds(NormalGameUtil.GetForwardStageTimeByForwardStage(toCap, bonus, rate)));
        KVGame.session["Resume"] = resume;
    }

    /// <summary>
    /// The prestige hint of the first six runs: set when the same stage starts again more than a minute after it was
    /// first started.
    /// </summary>
    private static void PrestigeHint(KVEntity session, KVEntity stage)
    {
        var guide = session["PrestigeGuide"];
        if (Player["Session"].GetDouble() > 6)
        {
            session["PrestigeGuide"]["On"]["Stage"] = false;
            return;
        }
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        if (!guide || guide["Name"] != stage[StageKeys.Name])
        {
            session["PrestigeGuide"]["Name"] = stage[StageKeys.Name];
            session["PrestigeGuide"]["Time"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(1));
            session["PrestigeGuide"]["On"]["Stage"] = false;
        }
        if (session["PrestigeGuide"]["Time"].GetDouble() < now)
            session["PrestigeGuide"]["On"]["Stage"] = true;
    }
}
