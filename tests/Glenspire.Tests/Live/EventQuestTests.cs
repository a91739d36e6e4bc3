/*
 * Feeds EventQuestCommands quest lists built around a fixed time and checks the three places it
 * writes to: the window's view in the session, the badge entry under the player, and the seen
 * marks, kept as JSON in a preference. List places a quest by offsets in days from StoreBed.KVNow,
 * so a test can put the present exactly on a border. Tests about marks plant their text before the
 * list arrives, because receiving the list reads the marks and writes them back.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Tests.Store;

namespace Glenspire.Tests.Live;

/// <summary>The event quests on a fixed clock: which quests show, the missions' states, the seen marks in the preference store.</summary>
public sealed class EventQuestTests : IDisposable
{
    /// <summary>
    /// The lists name Climb as their MissionType, and its Target is what turns up in the badge
    /// entry.
    /// </summary>
    private const string Rows = """
        "EventQuestMission": { "Climb": { "Name": "STR_Climb", "Target": "MaxClearStage" } }
        """;

    private readonly StoreBed _bed = new(Rows);

    /// <summary>
    /// Field initialisers run before the constructor body, so the bed already exists when the
    /// session is written here.
    /// </summary>
    public EventQuestTests() => Session["Now"] = StoreBed.KVNow;

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["EventQuest"];

    private EventQuestCommands Commands => EventQuestCommands.Of(_bed.Game.Runtime);

    /// <summary>
    /// The raw preference text, which lets a test plant something unreadable and compare exactly
    /// what is written back.
    /// </summary>
    private string Marks
    {
        get => _bed.Game.Runtime.Preferences.GetString(EventQuestCommands.CheckedPreference);
        set => _bed.Game.Runtime.Preferences.SetString(EventQuestCommands.CheckedPreference, value);
    }

    /// <summary>
    /// The invariant culture writes a decimal point on every machine; a decimal comma would break
    /// the JSON the number goes into.
    /// </summary>
    private static string N(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A quest "Q" (start and end as days from now) with three missions of 10, 20 and 30, the given ones taken.</summary>
    private static KVEntity List(double start, double end, double value, params string[] taken)
    {
        double now = StoreBed.KVNow;
        // The inserted RewardTime brings its own leading comma, so the JSON is valid with and
        // without it.
        string Mission(string key, int threshold) =>
            $$"""
            "{{key}}": { "MissionValue": {{threshold}}, "Rewards": { "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } }{{(taken.Contains(key) ? ", \"RewardTime\": 1" : "")}} }
            """;
        return StoreBed.Json($$"""
            { "Q": { "UID": "Q", "StartTime": {{N(now + start)}}, "EndTime": {{N(now + end)}}, "MissionType": "Climb", "CurrentValue": {{N(value)}},
                     "Missions": { {{Mission("1", 10)}}, {{Mission("2", 20)}}, {{Mission("3", 30)}} } } }
            """);
    }

    /// <summary>
    /// The start is exclusive and the end inclusive. A quest starting exactly now is hidden, one
    /// ending exactly now still shows, and one that ended 0.0001 days ago, about 9 seconds, does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(-1, 0, true)]
    [InlineData(-1, -0.0001, false)]
    [InlineData(-1, 1, true)]
    public void A_quest_shows_after_its_start_up_to_and_with_its_end(double start, double end, bool shown)
    {
        Commands.OnReceiveEventQuest(List(start, end, 0));

        Assert.Equal(shown, (bool)View["Quests"]["Q"]["Show"]);
    }

    /// <summary>
    /// At 25 the missions of 10 and 20 are reached and the one of 30 is not. The expected
    /// missionValue is the threshold of the first untaken mission: 10, then 20, then 30, and 0 once
    /// all three are taken.
    /// </summary>
    [Theory]
    [InlineData(25, new string[0], 10, false)]
    [InlineData(25, new[] { "1" }, 20, false)]
    [InlineData(25, new[] { "1", "2" }, 30, false)]
    [InlineData(35, new[] { "1", "2", "3" }, 0, true)]
    public void Missions_reach_take_and_the_badge_entry_follows(double value, string[] taken, double missionValue, bool all)
    {
        Commands.OnReceiveEventQuest(List(-1, 1, value, taken));

        var missions = View["Quests"]["Q"]["Missions"];
        // CanReward says that the threshold is reached, and stays true in the rows where mission 2
        // is already taken; Acquire tells the two apart.
        Assert.True(missions["2"]["CanReward"]);
        // A mission's own value stops at its threshold: 25 reads as 20 here, and 35 reads as 30 on
        // mission 3. The badge entry keeps the uncapped number.
        Assert.Equal(20, missions["2"]["CurrentValue"].GetDouble());
        Assert.Equal(value >= 30, (bool)missions["3"]["CanReward"]);
        Assert.Equal(Math.Min(value, 30), missions["3"]["CurrentValue"].GetDouble());
        Assert.Equal("{CurrentValue:BN}/{MissionValue:BN}", missions["1"]["Slider"].ToString());
        Assert.Equal(taken.Contains("1"), (bool)missions["1"]["Acquire"]);
        var entry = Player["EventQuest"]["Q"];
        // The first mission not taken sets the threshold, even when a later one is reached as well.
        Assert.Equal(missionValue, entry["MissionValue"].GetDouble());
        Assert.Equal(all, (bool)entry["RewardedAll"]);
        Assert.Equal("MaxClearStage", entry["Target"].ToString());
        Assert.Equal(value, entry["CurrentValue"].GetDouble());
    }

    [Fact]
    public void A_new_quest_is_marked_unseen_and_opening_the_window_shows_and_marks_it()
    {
        Marks = "{}";
        Commands.OnReceiveEventQuest(List(-1, 1, 0));
        Assert.True(View["NeverChecked"]);
        Assert.False(View["Quests"]["Q"]["Checked"]);
        Assert.Contains("\"Q\":{\"UID\":\"Q\"", Marks);

        KVGame.Command("EventQuestOn", KVEntity.Empty);
        // The list is sent again after the window was opened, so the checks show that the seen
        // mark survives a refresh.
        Commands.OnReceiveEventQuest(List(-1, 1, 0));

        Assert.Equal("Q", View["CurrentQuest"]["UID"].ToString());
        Assert.True(View["Quests"]["Q"]["Checked"]);
        Assert.False(View["NeverChecked"]);
        // The flag is stored as the text "True", not as a JSON boolean.
        Assert.Contains("\"Checked\":\"True\"", Marks);
    }

    [Fact]
    public void An_ended_mark_goes_and_a_quest_still_sent_gets_a_fresh_unseen_one()
    {
        // Q's mark ended half a day ago although the quest sent below runs for another day, and
        // Old's ended long before. Both marks expire, and Q's new one carries no Checked, so the
        // quest counts as unseen again.
        Marks = $$$"""{"Q":{"UID":"Q","EndTime":{{{N(StoreBed.KVNow - 0.5)}}},"Checked":"True"},"Old":{"UID":"Old","EndTime":1,"Checked":"True"}}""";

        Commands.OnReceiveEventQuest(List(-1, 1, 0));

        Assert.DoesNotContain("Old", Marks);
        Assert.DoesNotContain("Checked", Marks);
        Assert.True(View["NeverChecked"]);
    }

    /// <summary>
    /// The stored texts are no object of marks, either because they do not parse or because they
    /// are JSON of another kind, an array or a string. They must all end in the same fresh mark for
    /// Q.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void Unreadable_marks_count_as_none_and_are_written_anew(string stored)
    {
        Marks = stored;

        Commands.OnReceiveEventQuest(List(-1, 1, 0));

        Assert.StartsWith("{\"Q\":{\"UID\":\"Q\"", Marks);
        Assert.True(View["NeverChecked"]);
    }

    [Fact]
    public void A_claim_asks_for_the_mission_and_its_reply_marks_it_taken_an_error_changes_nothing()
    {
        KVGame.Command("EventQuestOn", KVEntity.Empty);
        Commands.OnReceiveEventQuest(List(-1, 1, 25, "1"));
        var mission = View["CurrentQuest"]["Missions"]["2"];

        KVGame.Command("GetEventQuestReward", mission);
        // The request log is narrowed to the reward call and its newest entry, so other requests
        // made along the way do not matter.
        var asked = StoreBed.Asked().Last(a => a.Api == EventQuestCommands.RewardApi);
        Assert.Equal("Q", asked.Body["QuestID"].ToString());
        Assert.Equal("2", asked.Body["MissionID"].ToString());

        // Neither reply names a quest or mission, so the handler has to go by the claim last asked
        // for. The error must not drop that claim, since the success reply below completes it
        // without a second request.
        EventQuestCommands.OnReceiveEventQuestReward(StoreBed.Json("""{ "Error": "STR_Error_AlreadyRewarded" }"""));
        Assert.False(View["Quests"]["Q"]["Missions"]["2"]["Acquire"]);
        Assert.Equal("STR_Error_AlreadyRewarded", Session["ErrorView"]["Error"].ToString());

        EventQuestCommands.OnReceiveEventQuestReward(StoreBed.Json("""{ "Rewards": { "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } } }"""));
        Assert.True(View["Quests"]["Q"]["Missions"]["2"]["Acquire"]);
        // The mission is reachable through the list and through the current quest, and both have
        // to show it as taken.
        Assert.True(View["CurrentQuest"]["Missions"]["2"]["Acquire"]);
        Assert.Equal(30, Player["EventQuest"]["Q"]["MissionValue"].GetDouble());
    }
}
