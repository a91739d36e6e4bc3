using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Live;

/// <summary>The daily quests' event test.</summary>
public static class DailyQuestUtill
{
    /// <summary>Whether a quest of the player's list ("DailyQuest") counts the event (its row's "AccumType").</summary>
    public static bool IsQuestEvent(string eventName, KVEntity player)
    {
        // Asked on every session event: walked and read in place.
        foreach (var quest in new KVLiveChildren(KVInPlace.Child(player, "DailyQuest")))
        {
            if (quest.ID is { } id && KVInPlace.Text(KVSystem.GetEntity("DailyQuests", id), "AccumType") == eventName)
                return true;
        }
        return false;
    }

    /// <summary>The statistic a quest row counts: "Accum" + its "AccumType" + "Count".</summary>
    public static string StatisticKey(KVEntity row) => "Accum" + row["AccumType"] + "Count";

    /// <summary>A quest's progress: its statistic now minus the value when the quest was handed out ("DailyQuestCheckFrom").</summary>
    public static double Progress(KVEntity player, string questID)
    {
        var row = KVSystem.GetEntity("DailyQuests", questID);
        return player["Statistics"][StatisticKey(row)].GetDouble() - player["DailyQuestCheckFrom"][questID].GetDouble();
    }
}

/// <summary>
/// The daily quests: the server's list of the day (player "DailyQuest": quest id → state, "End" once taken), each
/// counting one session event from its starting count ("DailyQuestCheckFrom"), shown in session
/// "DailyQuestView"."List" with "CurrentValue", "Rate" (a fraction), "State" ("OnGoing", "Complete", "End") and the badges
/// under "RedDots"."Achievement"."DailyQuests".
/// </summary>
public static class DailyQuestManager
{
    /// <summary>Session "Player".</summary>
    public static KVEntity player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["DailyQuestView"];

    /// <summary>Every session event after the statistics: a counted event rebuilds the view (hits never do).</summary>
    public static void OnSessionEvent(string eventName, KVEntity eventEntity)
    {
        if (eventName is "DamageNormal" or "DamageSpecial")
            return;
        if (DailyQuestUtill.IsQuestEvent(eventName, player))
            UpdateDailyQuestView(KVEntity.Empty);
    }

    /// <summary>
    /// Rebuilds the view from the player's list: quests without a data row leave the list, quests above the player's
    /// best stage ("MinStage") are hidden, every other one shows its progress and state.
    /// </summary>
    public static void UpdateDailyQuestView(KVEntity context)
    {
        var quests = player["DailyQuest"];
        foreach (var id in quests.Select(q => q.ID!).ToList())
        {
            if (!KVSystem.GetEntity("DailyQuests", id))
            {
                KVShared.Log.Warn("Daily quest [{0}] has no data row: dropped", id);
                quests[id] = false;
            }
        }
        var badges = KVGame.session["RedDots"]["Achievement"]["DailyQuests"];
        double best = player["MaxClearStage"].GetDouble();
        foreach (var quest in quests)
        {
            string id = quest.ID!;
            var row = KVSystem.GetEntity("DailyQuests", id);
            if (row["MinStage"].GetDouble() > best)
            {
                View["List"][id] = false;
                continue;
            }
            if (!View["List"][id])
                View["List"][id] = row.Clone();
            var view = View["List"][id];
            double goal = row["GoalValue"].GetDouble();
            double current = Math.Min(DailyQuestUtill.Progress(player, id), goal);
            view["GoalValue"] = goal;
            view["CurrentValue"] = current;
            view["Rate"] = Rate(current, goal, view, id);
            badges[id] = false;
            if (quest.ToString() == "End")
            {
                view["State"] = "End";
                view["CurrentValue"] = goal;
                view["Rate"] = 1;
            }
            else if (current >= goal)
            {
                view["State"] = "Complete";
                badges[id] = true;
            }
            else
            {
                view["State"] = "OnGoing";
            }
        }
        View["RefreshTime"] = player["DailyQuestRefreshTime"].Clone();
    }

    // A goal of 0 or less would divide by zero: the quest reads as done, with one warning per view.
    private static double Rate(double current, double goal, KVEntity view, string id)
    {
        if (goal > 0)
            return current / goal;
        if (!view["ZeroGoalLogged"])
        {
            KVShared.Log.Warn("Daily quest [{0}] has a goal of {1}: counted as complete", id, goal);
            view["ZeroGoalLogged"] = true;
        }
        return 1;
    }

    /// <summary>The sort weights: "Rate", complete first, taken last.</summary>
    public static void UpdateDailyQuestWeight()
    {
        foreach (var view in View["List"])
        {
            if (view.IsValue)
                continue;
            double weight = view["Rate"].GetDouble();
            string state = view["State"].ToString();
            if (state == "Complete")
                weight += 1000000;
            else if (state == "End")
                weight -= 1000000;
            view["Weight"] = weight;
        }
    }
}
