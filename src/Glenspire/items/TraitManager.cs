using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Items;

/// <summary>
/// The clicker-job traits of the player (player "Traits".&lt;id&gt;."Level"). This form builds what the skills and the
/// clicker jobs read: the trait views under session "ClickerJobsView".&lt;job&gt;."Traits".&lt;id&gt; ("Level", "Max",
/// "TraitID", "LevelBonus", "NextLevelBonus", "Current", "Next") and the traits' effects (the skill levels and the
/// account-wide boosts); prices, locks and their screen come with the trait rules.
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
            UpdateTraitEffect(view);
        }
    }

    /// <summary>
    /// One trait's effect: at level 0 it is removed; a skill trait ("Skill1" to "Skill5") sets that skill's level; any
    /// other kind is the account-wide boost of that type under the trait's id, worth its "Current".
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
        boost["CheckActive"] = view["LogScaleTrait"] ? "UseLogScaleTrait" : "UseTrait";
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
