using Glenspire.Controls;
using Glenspire.Engine.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Live;

/// <summary>
/// The achievements: levelled goals on the player's statistics. Account achievements are the rows of "Achievements",
/// hero achievements those of "HeroAchievements" (of "ClickerAchievements" for the tapping hero). The player keeps the
/// claimed levels ("Achievements".&lt;id&gt;."Level", "HeroAchievements".&lt;hero&gt;.&lt;id&gt;."Level"); the session keeps one
/// view per listed achievement ("AchievementsView".&lt;id&gt;, "HeroAchievementsView".&lt;hero&gt;.&lt;id&gt;) with its goal,
/// reward, progress and badge ("RedDots"."Achievement").
/// </summary>
public static class AchievementManager
{
    /// <summary>Session "Player".</summary>
    public static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Badges => Session["RedDots"]["Achievement"];

    /// <summary>Rebuilds every view from the player's claimed levels (hero achievements first, then the account's).</summary>
    public static void UpdateAchievements()
    {
        Badges["HeroAchievements"] = false;
        foreach (var hero in Player["HeroAchievements"])
        {
            if (hero.IsValue)
                continue;
            foreach (var entry in hero)
                SetCurrentAchievement(hero.ID!, entry.ID!, entry["Level"].GetInt());
        }
        Badges["Achievements"] = false;
        foreach (var entry in Player["Achievements"])
            SetCurrentAchievement("", entry.ID!, entry["Level"].GetInt());
    }

    /// <summary>Sets up one view at a number of claimed levels (an empty hero id: an account achievement).</summary>
    public static void SetCurrentAchievement(string heroID, string id, int level)
    {
        var view = View(heroID, id);
        if (!view)
        {
            var row = Row(heroID, id);
            if (!row)
            {
                KVShared.Log.Warn("Achievement [{0}] has no data row: no view", id);
                return;
            }
            view = row.Clone();
            if (heroID.Length == 0)
            {
                Session["AchievementsView"][id] = view;
            }
            else
            {
                if (heroID != ClickerManager.ClickerID && view["RewardType"].ToString() == "AwakenStone")
                    view["RewardType"] = KVSystem.GetEntity("Heroes", heroID)["ATKType"] + "AwakenStone";
                Session["HeroAchievementsView"][heroID][id] = view;
            }
            view = View(heroID, id);
        }
        if (heroID.Length > 0)
            view["HeroID"] = heroID;
        if (view["MaxLevel"] && level >= view["MaxLevel"].GetInt())
        {
            level = view["MaxLevel"].GetInt() - 1;
            view["AllClear"] = true;
        }
        view["GoalValue"] = AchievementGoalRule.Goal(key => view[key] ? view[key].GetDouble() : null, key => view[key].ToString(), level);
        view["RewardValue"] = AchievementGoalRule.Reward(view["BaseReward"].GetDouble(), view["BonusReward"].GetDouble(), level,
            KVSystem.GetGV("AchievementLimitGem").GetDouble(), view["IgnoreMaxReward"]);
        view["Level"] = level + 1;
        UpdateAchievementView(heroID, id);
    }

    /// <summary>Refreshes the progress of one view from its statistic; a key without a view does nothing.</summary>
    public static void UpdateAchievementView(string heroID, string id)
    {
        if (id.Length == 0)
            return;
        // Asked on every session event, mostly for keys no achievement shows: looked up without placeholders.
        var views = heroID.Length == 0 ? KVInPlace.Child(Session, "AchievementsView")
            : KVInPlace.Child(Session, "HeroAchievementsView") is { } heroes ? KVInPlace.Child(heroes, heroID) : null;
        if (views is null || KVInPlace.Child(views, id) is not { } view || !view)
            return;
        var statistics = heroID.Length == 0 ? Player["Statistics"] : Player["Statistics"]["Heroes"][heroID];
        var badges = heroID.Length == 0 ? Badges["Achievements"] : Badges["HeroAchievements"][heroID];
        double goal = view["GoalValue"].GetDouble();
        double real = Utility.Get(statistics, view["GoalType"].ToString()).GetDouble();
        double current = Math.Min(goal, real);
        view["MaxRate"] = 100;
        view["CurrentValue"] = current;
        view["CurrentValueReal"] = real;
        view["Rate"] = RatePercent(current, goal, heroID, id);
        view["Complete"] = false;
        badges[id] = false;
        if (view["AllClear"])
            return;
        if (view["Rate"].GetDouble() >= 100)
        {
            view["Complete"] = true;
            badges[id] = true;
        }
    }

    // A goal of 0 or less would divide by zero: it counts as reached, with one warning per view.
    private static double RatePercent(double current, double goal, string heroID, string id)
    {
        if (goal > 0)
            return current / goal * 100;
        var view = View(heroID, id);
        if (!view["ZeroGoalLogged"])
        {
            KVShared.Log.Warn("Achievement [{0}] has a goal of {1}: counted as complete", id, goal);
            view["ZeroGoalLogged"] = true;
        }
        return 100;
    }

    /// <summary>The sort weights of the account list.</summary>
    public static void UpdateAchievementsWeight()
    {
        foreach (var view in Session["AchievementsView"])
            Weigh(view);
    }

    /// <summary>The sort weights of one hero's list.</summary>
    public static void UpdateHeroAchievementsWeight(string heroID)
    {
        foreach (var view in Session["HeroAchievementsView"][heroID])
            Weigh(view);
    }

    // Complete first, then pinned ("TopList"), then by progress; all-clear last.
    private static void Weigh(KVEntity view)
    {
        if (view.IsValue)
            return;
        double weight = view["Rate"].GetDouble();
        if (view["TopList"])
            weight += 500000;
        if (view["AllClear"])
            weight -= 1000000;
        if (view["Complete"])
            weight += 1000000;
        view["Weight"] = weight;
    }

    /// <summary>
    /// Applies a granted claim to its view: one more claimed level, the view set up at it, the tab refreshed and the
    /// level's effect trigger. An entry that is not complete, or all clear, stays as it is.
    /// </summary>
    public static void OnRewardAchievement(KVEntity achievement)
    {
        if (!achievement["Complete"] || achievement["AllClear"])
            return;
        string id = achievement.ID ?? "";
        string heroID = achievement["HeroID"].ToString();
        var levels = heroID.Length > 0 ? Player["HeroAchievements"][heroID][id] : Player["Achievements"][id];
        int level = levels["Level"].GetInt() + 1;
        levels["Level"] = level;
        SetCurrentAchievement(heroID, id, level);
        if (heroID.Length > 0)
        {
            RedDotManager.UpdateHeroAchievementComplete();
            if (!Session["HeroesView"][heroID]["AchievementComplete"])
                KVGame.Command("HeroAchieveOn", KVEntity.Empty);
        }
        else
        {
            KVGame.Command("AchieveOn", KVEntity.Empty);
        }
        var view = View(heroID, id);
        view["UIEffect"][view["Level"].ToString()] = true;
    }

    /// <summary>The view of an achievement (a missing entity when it has none).</summary>
    public static KVEntity View(string heroID, string id) =>
        heroID.Length == 0 ? Session["AchievementsView"][id] : Session["HeroAchievementsView"][heroID][id];

    private static KVEntity Row(string heroID, string id) =>
        heroID.Length == 0 ? KVSystem.GetEntity("Achievements", id)
        : KVSystem.GetEntity(heroID == ClickerManager.ClickerID ? "ClickerAchievements" : "HeroAchievements", id);
}
