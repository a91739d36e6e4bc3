using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Items;

/// <summary>
/// The clicker-job traits of the player (player "Traits".&lt;id&gt;."Level"): the trait views under session
/// "ClickerJobsView".&lt;job&gt;."Traits".&lt;id&gt; ("Level", "Max", "TraitID", "LevelBonus", "NextLevelBonus", "Current",
/// "Next", "Cost", "Desc", the lock texts and the affordable marks), the red dot "RedDots.Clicker.Traits" and the
/// traits' effects (the fever bonus, the skill levels and the account-wide boosts). A view lives in the session and is
/// refreshed in place, so its marks survive rebuilds.
/// </summary>
public static class TraitManager
{
    /// <summary>
    /// Rebuilds every trait view of the player's traits and applies each trait's effect at its level. A trait of an
    /// event ("HotTimeBuff") whose boost reads 0 loses its view and is left alone.
    /// </summary>
    public static void UpdateTraits()
    {
        var player = KVGame.session["Player"];
        foreach (var trait in player["Traits"])
        {
            if (trait.IsValue || trait.ID is not { Length: > 0 } id)
                continue;
            var row = KVSystem.GetEntity("Traits", id);
            var job = row["Job"].ToString();
            var views = KVGame.session["ClickerJobsView"][job]["Traits"];
            if (!views[id])
                views[id] = row.Clone();
            if (row["HotTimeBuff"] && GlobalBuff.GetGlobalBoost(row["HotTimeBuff"].ToString(), null, null) == 0)
            {
                views[id] = false;
                continue;
            }
            var view = views[id];
            int level = trait["Level"].GetInt();
            double rate = row["BonusRate"].GetDouble();
            view["Level"] = level;
            view["Max"] = level >= row["MaxLevel"].GetInt();
            view["TraitID"] = id;
            view["LevelBonus"] = rate * Math.Max(0, level - 1);
            view["NextLevelBonus"] = rate * Math.Max(0, level);
            view["Current"] = row["BaseBonus"].GetDouble() + view["LevelBonus"].GetDouble();
            view["Next"] = row["BaseBonus"].GetDouble() + view["NextLevelBonus"].GetDouble();
            view["Cost"] = TraitUtil.GetTraitCost(view);
            view["Desc"]["Current"]["Description"] = row["Description"];
            view["Desc"]["Current"]["Bonus"] = view["Current"];
            view["Desc"]["Next"]["Description"] = row["Description"];
            view["Desc"]["Next"]["Bonus"] = view["Next"];
            if (level == 0)
                view["Desc"]["Current"]["Description"] = "STR_Trait_NotLearned";
            else if (view["Max"])
                view["Desc"]["Next"]["Description"] = "STR_MaxLevelDesc";
            UpdateTraitEffect(view);
        }
        UpdateTraitsViewState();
        var points = KVEntity.Empty;
        points["StatType"] = "Max";
        points["HeroID"] = "Fighter";
        points["Value"] = TraitUtil.CalcUsedTraitPoint(player) + player["TraitPoint"].GetDouble();
        KVGame.SessionEvent("TraitPoint", points);
    }

    /// <summary>
    /// The lock texts, the affordable marks and the red dot of every trait view: the job lock before the trait lock; a
    /// trait below its top level whose price the points cover is marked "Upgradable" at its level, and raises the red
    /// dot once per level unless the hero window shows the trait tab (which marks it seen, "Check").
    /// </summary>
    public static void UpdateTraitsViewState()
    {
        var session = KVGame.session;
        var player = session["Player"];
        session["RedDots"]["Clicker"]["Traits"] = false;
        bool tabOpen = session["HeroInfo"] && session["Tabs"]["HeroInfo"].ToString() == "Trait";
        foreach (var job in session["ClickerJobsView"])
        {
            if (job.IsValue || job.ID is not { Length: > 0 } jobID)
                continue;
            if (job["Order"].GetInt() % 2 == 0)
                job["BG2"] = true;
            foreach (var view in job["Traits"])
            {
                if (view.IsValue)
                    continue;
                if (view["Upgradable"] && view["Upgradable"].GetInt() != view["Level"].GetInt())
                    view["Upgradable"] = false;
                view["LockText"] = false;
                if (view["JobLevel"].GetInt() > player["ClickerJobs"][jobID]["JobLevel"].GetInt())
                {
                    view["LockText"] = "STR_Trait_JobLevel";
                    continue;
                }
                var require = view["RequireTrait"].ToString();
                if (require.Length > 0 && player["Traits"][require]["Level"].GetInt() == 0)
                {
                    view["LockText"] = "STR_Trait_RequireTrait";
                    view["RequireTraitName"] = job["Traits"][require]["Name"];
                    continue;
                }
                if (view["Level"].GetInt() == view["MaxLevel"].GetInt() || view["Cost"].GetDouble() > player["TraitPoint"].GetDouble())
                    continue;
                if (view["Upgradable"] && view["Upgradable"].GetInt() == view["Check"].GetInt() && view["Check"])
                    continue;
                view["Upgradable"] = view["Level"].GetInt();
                if (tabOpen)
                {
                    view["Check"] = view["Level"].GetInt();
                    session["RedDots"]["Clicker"]["Traits"] = false;
                    continue;
                }
                view["Check"] = false;
                session["RedDots"]["Clicker"]["Traits"] = true;
            }
        }
    }

    /// <summary>
    /// A purchase made on this device alone: when the points cover the view's "Cost", the player trait goes one level
    /// up, the points go down, "UIEffect" marks the level before and the traits are rebuilt. The screens buy through
    /// the server instead ("TraitUpgrade"); no command runs this.
    /// </summary>
    public static void UpgradeTrait(KVEntity view)
    {
        var player = KVGame.session["Player"];
        double cost = view["Cost"].GetDouble();
        if (player["TraitPoint"].GetDouble() < cost)
            return;
        var trait = player["Traits"][view["TraitID"].ToString()];
        int before = trait["Level"].GetInt();
        trait["Level"] = before + 1;
        player["TraitPoint"] = player["TraitPoint"].GetDouble() - cost;
        view["UIEffect"][before.ToString(System.Globalization.CultureInfo.InvariantCulture)] = true;
        UpdateTraits();
    }

    /// <summary>
    /// One trait's effect: at level 0 it is removed; a skill trait ("Skill1" to "Skill5") sets that skill's level; the
    /// fever trait ("FeverATKRate") and any other kind are the account-wide boost of that type under the trait's id,
    /// worth its "Current" (a log-scale trait's counts only where the play mode enables "UseLogScaleTrait").
    /// </summary>
    public static void UpdateTraitEffect(KVEntity view)
    {
        if (view["Level"].GetInt() == 0)
        {
            RemoveTraitEffect(view);
            return;
        }
        string kind = view["Bonus"].ToString();
        if (IsSkill(kind))
        {
            KVGame.session["Player"]["Skills"][kind]["Level"] = view["Level"].GetInt();
            KVManager.Find<IPlayerSkills>()?.UpdateSkills();
            return;
        }
        var boost = KVEntity.Empty;
        boost["Type"] = kind;
        boost["Bonus"] = view["Current"];
        boost["CheckActive"] = kind != "FeverATKRate" && view["LogScaleTrait"] ? "UseLogScaleTrait" : "UseTrait";
        GlobalBuff.Current.AddBuff(view["TraitID"].ToString(), "Trait", boost);
    }

    /// <summary>Removes one trait's effect: a skill trait locks its skill again and forgets its last use; the fever trait also resets the fever gauge.</summary>
    public static void RemoveTraitEffect(KVEntity view)
    {
        string kind = view["Bonus"].ToString();
        if (IsSkill(kind))
        {
            var skill = KVGame.session["Player"]["Skills"][kind];
            skill["Level"] = 0;
            skill["LastUseDate"] = false;
            KVManager.Find<IPlayerSkills>()?.UpdateSkills();
            return;
        }
        if (kind == "FeverATKRate")
            KVGame.session["ClickerFever"] = false;
        GlobalBuff.Current.RemoveBuff(view["TraitID"].ToString());
    }

    /// <summary>Ends the running skills, sets every trait that is not an event trait to level 0 and rebuilds the traits.</summary>
    public static void ResetTraits()
    {
        KVManager.Find<IPlayerSkills>()?.EndSkills();
        foreach (var trait in KVGame.session["Player"]["Traits"])
        {
            if (!trait.IsValue && trait.ID is { Length: > 0 } id && !KVSystem.GetEntity("Traits", id)["HotTimeBuff"])
                trait["Level"] = 0;
        }
        UpdateTraits();
    }

    private static bool IsSkill(string kind) => kind is "Skill1" or "Skill2" or "Skill3" or "Skill4" or "Skill5";
}
