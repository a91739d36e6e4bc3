using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Live;

/// <summary>
/// The event quests (session "EventQuest"): time-limited quests the server runs, each with one running value and a
/// ladder of missions (thresholds with rewards). A quest shows while its "StartTime" &lt; the session's "Now" &lt;= its
/// "EndTime". The quests the player has looked at are marked in the preference "EventQuestChecked" (a compact JSON
/// object by UID with "UID", "EndTime" and, once seen, "Checked"), written through at once and dropped once the quest
/// has ended. The player's "EventQuest" keeps, per quest, what the badges read ("MissionValue" of the first mission not
/// taken, "Target", "CurrentValue", "RewardedAll"). The server keeps the values and grants the rewards.
/// </summary>
public sealed class EventQuestCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The quest list request.</summary>
    public const string ListApi = "EventQuestList";

    /// <summary>The mission reward request.</summary>
    public const string RewardApi = "EventQuestReward";

    /// <summary>The preference of the seen marks.</summary>
    public const string CheckedPreference = "EventQuestChecked";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static EventQuestCommands Of(GameRuntime runtime) => runtime.State<EventQuestCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["EventQuest"];

    /// <summary>Opens the window and asks for the list (the reply finds the window open).</summary>
    [KVCommand]
    public void EventQuestOn(KVEntity context)
    {
        RequestEventQuest(KVEntity.Empty);
        View["On"] = true;
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void EventQuestOff(KVEntity context)
    {
        View["On"] = false;
        View["CurrentQuest"] = false;
    }

    /// <summary>Asks for the quest list: in the background with "Async" in the context (a failure keeps the old list), else blocking.</summary>
    [KVCommand]
    public void RequestEventQuest(KVEntity context)
    {
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the event quests are not requested");
            return;
        }
        var request = KVEntity.Empty;
        request["ClearStage"] = Player["ClearStage"].Clone();
        if (context["Async"])
            KVGameServer.RequestAsync(ListApi, request, OnReceiveList, null);
        else
            KVGameServer.Request(ListApi, request, OnReceiveList, ConnectionCommands.OnReceiveError);
    }

    private void OnReceiveList(KVEntity reply) => OnReceiveEventQuest(reply);

    /// <summary>
    /// A quest list (the reply, or the account load's "EventQuest"): stored and recomputed; an open window shows its
    /// first running quest (seen at once); the marks lose the ended quests, gain an unseen one for each new quest and
    /// lend their "Checked" to the quests; then they are written back.
    /// </summary>
    public void OnReceiveEventQuest(KVEntity list)
    {
        View["Quests"] = list.Clone();
        UpdateEventQuest();
        if (View["On"])
        {
            var first = Quests().FirstOrDefault(q => q["Show"]);
            View["CurrentQuest"] = first is null ? false : first.Clone();
            if (first is not null)
                CheckEventQuest(first);
        }
        var marks = LoadMarks();
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var mark in marks.Where(m => !m.IsValue).ToList())
        {
            if (mark["EndTime"].GetDouble() < now)
                marks[mark.ID!] = false;
        }
        foreach (var quest in Quests())
        {
            if (marks[quest.ID!].IsExist())
                continue;
            var mark = KVEntity.Empty;
            mark["UID"] = quest["UID"].Clone();
            mark["EndTime"] = quest["EndTime"].Clone();
            marks[quest.ID!] = mark;
        }
        foreach (var mark in marks.Where(m => !m.IsValue))
        {
            var quest = View["Quests"][mark["UID"].ToString()];
            if (quest.IsExist() && !quest.IsValue)
                quest["Checked"] = mark["Checked"].Clone();
        }
        SaveMarks(marks);
        UpdateEventQuestNeverChecked(marks);
    }

    /// <summary>
    /// Recomputes every quest: "Show", its "Name", each mission's "Name", capped "CurrentValue", "CanReward", "Slider",
    /// "Acquire" and reward look; and the player's entry for the badges.
    /// </summary>
    public static void UpdateEventQuest()
    {
        double now = Session["Now"].GetDouble();
        foreach (var quest in Quests())
        {
            string uid = quest.ID!;
            quest["Show"] = quest["StartTime"].GetDouble() < now && quest["EndTime"].GetDouble() >= now;
            Player["EventQuest"][uid] = false;
            var type = KVSystem.GetEntity("EventQuestMission", quest["MissionType"].ToString());
            quest["Name"] = type["Name"].Clone();
            double value = quest["CurrentValue"].GetDouble();
            int taken = 0, missions = 0;
            foreach (var mission in quest["Missions"].Where(m => !m.IsValue))
            {
                missions++;
                if (mission["Rewards"]["1"].IsExist() && !mission["Rewards"]["1"].IsValue)
                    RewardRowsLook(mission["Rewards"]["1"]);
                mission["Name"] = type["Name"].Clone();
                double threshold = mission["MissionValue"].GetDouble();
                bool reached = value >= threshold;
                mission["CurrentValue"] = reached ? threshold : value;
                mission["CanReward"] = reached;
                mission["Slider"] = "{CurrentValue:BN}/{MissionValue:BN}";
                if (mission["RewardTime"])
                {
                    taken++;
                    mission["Acquire"] = true;
                }
                else if (!Player["EventQuest"][uid]["MissionValue"].IsExist())
                {
                    Player["EventQuest"][uid]["MissionValue"] = threshold;
                }
            }
            var entry = Player["EventQuest"][uid];
            entry["Target"] = type["Target"].Clone();
            entry["CurrentValue"] = value;
            entry["RewardedAll"] = taken == missions;
        }
    }

    private static void RewardRowsLook(KVEntity reward) => RewardGrantHook.MakePackageDetail(reward);

    /// <summary>Marks the context's quest seen (its mark and its list entry) and writes the marks through.</summary>
    public void CheckEventQuest(KVEntity context)
    {
        string uid = context["UID"].ToString();
        var marks = LoadMarks();
        if (marks[uid].IsExist() && !marks[uid].IsValue)
            marks[uid]["Checked"] = true;
        var quest = View["Quests"][uid];
        if (quest.IsExist() && !quest.IsValue)
            quest["Checked"] = true;
        SaveMarks(marks);
        UpdateEventQuestNeverChecked(marks);
    }

    /// <summary>Shows one quest of the list (the context), seen from now on.</summary>
    [KVCommand]
    public void SelectEventQuest(KVEntity context)
    {
        CheckEventQuest(context);
        var quest = View["Quests"][context.ID ?? context["UID"].ToString()];
        View["CurrentQuest"] = quest.IsExist() ? quest.Clone() : false;
    }

    /// <summary>"EventQuest"."NeverChecked": some mark is not seen yet.</summary>
    public static void UpdateEventQuestNeverChecked(KVEntity marks) =>
        View["NeverChecked"] = marks.Any(m => !m.IsValue && !m["Checked"]);

    /// <summary>Claims one mission of the shown quest (the context is the mission; the server decides whether it may).</summary>
    [KVCommand]
    public void GetEventQuestReward(KVEntity context)
    {
        View["CurrentQuest"]["CurrentMission"] = context.ID ?? "";
        var request = KVEntity.Empty;
        request["QuestID"] = View["CurrentQuest"]["UID"].Clone();
        request["MissionID"] = context.ID ?? "";
        request["ClearStage"] = Player["ClearStage"].Clone();
        KVGameServer.Request(RewardApi, request, OnReceiveEventQuestReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// A claim's reply: an "Error" shows the error popup and changes nothing; else the rewards are granted (their popup
    /// follows), the mission is taken and the shown quest is recomputed.
    /// </summary>
    public static void OnReceiveEventQuestReward(KVEntity response)
    {
        if (response["Error"])
        {
            Session["ErrorView"] = response.Clone();
            return;
        }
        RewardGrantHook.GetRewards(response["Rewards"], nameof(EventQuestRewardsOn));
        string uid = View["CurrentQuest"]["UID"].ToString();
        string mission = View["CurrentQuest"]["CurrentMission"].ToString();
        var quest = View["Quests"][uid];
        if (quest["Missions"][mission].IsExist())
            quest["Missions"][mission]["RewardTime"] = true;
        UpdateEventQuest();
        if (quest.IsExist())
            View["CurrentQuest"] = quest.Clone();
    }

    /// <summary>The reward popup of a claim (session "Purchase"), pausing the game.</summary>
    [KVCommand]
    public void EventQuestRewardsOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        popup["Title"] = "STR_EventQuest";
        popup["Msg"] = "STR_EvnetQuest_RewardDesc";
        popup["Rewards"] = context["Rewards"].Clone();
        popup["RewardCount"] = context["Rewards"].Count();
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>The reward detail popup of a mission (the context's "Rewards").</summary>
    [KVCommand]
    public void RewardDetailOn(KVEntity context)
    {
        var detail = Session["RewardDetail"];
        detail["On"] = true;
        detail["Rewards"] = context["Rewards"].Clone();
        detail["Title"] = "STR_EventQuest";
    }

    /// <summary>Closes the reward detail popup.</summary>
    [KVCommand]
    public void RewardDetailOff(KVEntity context) => Session["RewardDetail"] = false;

    private static IEnumerable<KVEntity> Quests() => View["Quests"].Where(q => !q.IsValue).ToList();

    /// <summary>
    /// The stored marks; a corrupt, empty or non-object preference counts as no marks (with a warning), and is written
    /// anew by the caller.
    /// </summary>
    private KVEntity LoadMarks()
    {
        var preferences = Preferences();
        string text = preferences?.GetString(CheckedPreference) ?? "";
        KVEntity? marks = null;
        try
        {
            marks = text.Length > 0 ? JsonLoader.LoadJson(text) : null;
        }
        catch (FormatException)
        {
            marks = null;
        }
        if (marks is null || marks.IsValue)
        {
            if (text.Length > 0 && text != "{}")
                KVShared.Log.Warn("The stored event quest marks are unreadable: starting again without marks");
            return KVEntity.Empty;
        }
        return marks;
    }

    private void SaveMarks(KVEntity marks)
    {
        var preferences = Preferences();
        if (preferences is null)
            return;
        preferences.SetString(CheckedPreference, JsonLoader.SaveToJsonNoIndent(marks));
        preferences.Save();
    }

    private Engine.Preferences.IPreferenceStore? Preferences() => (_runtime ?? GameRuntime.CurrentOrNull)?.Preferences;
}
