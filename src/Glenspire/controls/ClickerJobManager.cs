using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Play.Rules;
using Glenspire.Progression;

namespace Glenspire.Controls;

/// <summary>
/// The tapping hero's jobs: the job views, session "ClickerJobsView".&lt;job id&gt;, built from the data space
/// "ClickerJobs" and the player's job levels, and the change of the selected job. An event job ("HotTimeBuff") is
/// offered at its top level while its boost runs and vanishes when it ends; a player whose selected job is an ended
/// event job is switched back by the server ("ResetEventClicker").
/// </summary>
public static class ClickerJobManager
{
    /// <summary>The first job, every new player's.</summary>
    public const string FirstJob = "Fighter";

    /// <summary>The selected job of the current normal-game preset ("ClickerJob").</summary>
    public static string SelectedJob => TapPresets.Current["ClickerJob"].ToString();

    private static bool InIntro => KVGame.session[TapKeys.PlayMode]["Mode"].ToString() == "IntroPlay";

    /// <summary>
    /// Rebuilds every job view, in data order: "JobID", "JobLevel", "JobMaxLevel", "Max", "Learned",
    /// "ClickerATKRate" (100 + "ClickerDamageBonus" per level above the first; 100 when not learned) and, for a job
    /// with an account bonus, "Current" (outside the intro battle for a learned or event job). An event job whose boost
    /// reads 0 loses its view (and, when it is the selected job, the server is asked to switch back).
    /// </summary>
    public static void UpdateJobs()
    {
        var session = KVGame.session;
        var player = session["Player"];
        var views = session[TapKeys.ClickerJobsView];
        foreach (var row in KVSystem.GetEntities("ClickerJobs"))
        {
            if (row.IsValue || row.ID is not { Length: > 0 } id)
                continue;
            var entry = player["ClickerJobs"][id];
            if (row["HotTimeBuff"] && GlobalBuff.GetGlobalBoost(row["HotTimeBuff"].ToString(), null, null) == 0)
            {
                if (SelectedJob == id)
                    KVGame.Command("ResetEventClicker", KVEntity.Empty);
                views[id] = false;
                session["RedDots"]["Clicker"]["EventClicker"] = false;
                continue;
            }
            if (!views[id])
            {
                var made = row.Clone();
                made["JobID"] = id;
                views[id] = made;
            }
            var view = views[id];
            int max = row["MaxLevel"].GetInt();
            if (view["HotTimeBuff"])
            {
                entry["JobLevel"] = max;
                view["JobLevel"] = max;
                view["JobMaxLevel"] = max;
                view["Max"] = true;
                view["Learned"] = true;
                session["RedDots"]["Clicker"]["EventClicker"]["JobID"] = id;
                view["StatATK"] = KVSystem.GetGV("EventClickerATKBase").GetDouble() + SpentPoints(player) + 1;
                if (view["ClickerBonus"] && !InIntro)
                    view["Current"] = view["ClickerBonusBase"];
            }
            else if (entry["JobLevel"].GetInt() != 0)
            {
                int level = entry["JobLevel"].GetInt();
                view["JobLevel"] = level;
                view["JobMaxLevel"] = max;
                view["Max"] = level >= max;
                view["Learned"] = true;
                view["ClickerATKRate"] = 100 + view["ClickerDamageBonus"].GetDouble() * (level - 1);
                if (view["ClickerBonus"] && !InIntro)
                    view["Current"] = view["ClickerBonusBase"].GetDouble() + view["ClickerBonusAdd"].GetDouble() * BonusSteps(view, level);
            }
            else
            {
                view["JobLevel"] = 0;
                // A job not yet learned still shows the level it can reach.
                view["JobMaxLevel"] = max;
                view["Max"] = false;
                view["Learned"] = false;
                view["ClickerATKRate"] = 100;
                if (view["ClickerBonus"])
                    view["Current"] = view["ClickerBonusBase"];
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="jobID"/> the selected job of the current preset and makes the tapping hero again with it:
    /// the hero leaves the field (with its job bonus), its view is built anew, it is placed again, the leader is
    /// re-applied and its information opens ("ViewHero").
    /// </summary>
    public static void ChangeClickerJob(string jobID)
    {
        TapPresets.Current["ClickerJob"] = jobID;
        RemakeClicker(ClickerManager.ClickerID);
        KVGame.Command("ViewHero", HeroManager.GetHero(ClickerManager.ClickerID));
    }

    /// <summary>Takes the tapping hero off the field, clears the views named, rebuilds the hero views and places it again with the leader.</summary>
    public static void RemakeClicker(params string[] clearedViews)
    {
        HeroPlacement.DropClicker();
        foreach (var id in clearedViews)
            KVGame.session["HeroesView"][id] = false;
        HeroManager.UpdateHeroes(false);
        HeroPlacement.SetClicker();
        HeroPlacement.UpdateLeader();
    }

    /// <summary>The clicker points spent: those earned by the best stage ("MaxClearStage") less the points held.</summary>
    public static int SpentPoints(KVEntity player) =>
        NormalGameUtil.GetClickerPointByStage(player["MaxClearStage"].GetInt()) - player["ClickerPoint"].GetInt();

    // A job row with a bonus but no levels per step ("ClickerBonusLevel" 0) would divide by zero: its bonus does not step.
    private static double BonusSteps(KVEntity view, int level)
    {
        double per = view["ClickerBonusLevel"].GetDouble();
        if (per <= 0)
        {
            if (GameRuntime.Current.State<Warned>().Jobs.Add(view["JobID"].ToString()))
                KVShared.Log.Warn("Clicker job [{0}] has a bonus without \"ClickerBonusLevel\"; its bonus stays at its base", view["JobID"]);
            return 0;
        }
        return Math.Floor((level - 1) / per);
    }

    /// <summary>The jobs already warned of in this game.</summary>
    private sealed class Warned
    {
        public HashSet<string> Jobs { get; } = new(StringComparer.Ordinal);
    }
}
