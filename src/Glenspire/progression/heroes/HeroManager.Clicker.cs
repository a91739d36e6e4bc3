using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>
    /// The tapping hero's job: "Job" = a link to the job view (session "ClickerJobsView".&lt;the "ClickerJob" of the
    /// current normal-game preset&gt;), whose bases, attack style and type, attack rate and bonus the hero takes
    /// ("Name" from "JobName", "Description" from "Desc", "ClickerBonusCurrent" from "Current"; a job whose bonus is
    /// not account-wide also gives the hero its own key named by "ClickerBonus"), the icon and text id of its attack
    /// type ("ATKTypeIcon", "ATKTypeName"), its "JobLevel" and "ClickerRank",
    /// the sum of the levels of the jobs that are not event jobs. Nothing while no job is named or the job has no view.
    /// </summary>
    public static void ApplyClickerJob(KVEntity hero)
    {
        var modes = KVGame.session["Player"]["Modes"]["NormalGame"];
        var preset = modes["SubMode"] ? modes[modes["SubMode"].ToString()] : modes["Default"];
        var views = KVGame.session["ClickerJobsView"];
        // An account loaded without its line-up (a returning account on a device without a save) names no job yet.
        var jobId = preset["ClickerJob"].ToString();
        if (jobId.Length == 0)
            return;
        var job = views[jobId];
        if (!job || job.IsValue)
            return;
        hero["Job"] = job.Link() ?? job;
        foreach (var key in JobKeys)
            hero[key] = job[key];
        hero["Name"] = job["JobName"];
        hero["Description"] = job["Desc"];
        var atkType = job["ATKType"].ToString();
        hero["ATKTypeIcon"] = "Sprites/Game/HUD/img_hero_" + atkType.ToLowerInvariant();
        hero["ATKTypeName"] = "STR_" + atkType;
        hero["ClickerBonusCurrent"] = job["Current"];
        if (!job["GlobalBonus"] && job["ClickerBonus"].ToString() is { Length: > 0 } own)
            hero[own] = job["Current"];
        hero["JobLevel"] = job["JobLevel"];
        int rank = 0;
        foreach (var view in views)
        {
            if (!view.IsValue && !view["HotTimeBuff"])
                rank += view["JobLevel"].GetInt();
        }
        hero["ClickerRank"] = rank;
    }

    private static readonly string[] JobKeys =
    [
        "RangeBase", "TowerRangeBase", "MinRangeBase", "ATKSpeedBase", "SplashBase", "StatATK", "Icon", "UnitBind",
        "ClickAttackType", "ATKType", "ClickerATKRate", "ClickerBonus",
    ];
}
