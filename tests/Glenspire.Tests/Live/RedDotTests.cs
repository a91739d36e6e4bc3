/*
 * Sets up the inputs of the badge rules in a fixture session, runs RedDotManager and checks which
 * nodes exist in its badge tree. The constructor gives the stage and session count that the rules
 * compare with, Lit adds the inputs that light badges, and the tests then change some of them and
 * call UpdateAll or a single Update method. Results are read through On or from session rows that
 * the manager writes back to. Session, tables and badge tree are reached through static members,
 * so the bed has to exist before they are used and is disposed with the test instance.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Tests.Store;

namespace Glenspire.Tests.Live;

/// <summary>The badge rules over a fixture session: each row's flags, the order within a tick, and the sticky ones.</summary>
public sealed class RedDotTests : IDisposable
{
    /// <summary>
    /// Two packages are needed so that one can be passed over before the other lights, and TokenA
    /// is the one the inventory badge is tested with.
    /// </summary>
    private const string Rows = """
        "GrowthPackages": { "G1": { "Name": "STR_G1" }, "G2": { "Name": "STR_G2" } },
        "Tokens": { "TokenA": { "Name": "STR_A" }, "TokenB": { "Name": "STR_B" } }
        """;

    /// <summary>
    /// The field initializer runs before the constructor body, so the session and tables are there
    /// when the body writes to them.
    /// </summary>
    private readonly StoreBed _bed = new(Rows, true, new RedDotManager());

    public RedDotTests()
    {
        // The player's stage 50 lies above the first limit and below the other two. The relic case
        // depends on 50 being under 100.
        KVSystem.GetEntities("GlobalVariable")["AwakenDungeonEnterLimit"] = 40;
        KVSystem.GetEntities("GlobalVariable")["ExceedDungeonStart"] = 80;
        KVSystem.GetEntities("GlobalVariable")["RelicLimitMaxClearStage"] = 100;
        Player["MaxClearStage"] = 50;
        // Session 3 puts Lit's ranking input on the branch where a league state of OnGoing lights
        // the badge.
        Player["Session"] = 3;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Dots => RedDotManager.RedDots;

    private static double Now => StoreBed.KVNow;

    private static KVEntity Json(string json) => StoreBed.Json(json);

    /// <summary>
    /// Tests for the presence of the node at the end of a dotted path. A key on the way may be
    /// missing, and the path then counts as not lit.
    /// </summary>
    private static bool On(string path)
    {
        var node = Dots;
        foreach (var key in path.Split('.'))
            node = node[key];
        return node.IsExist();
    }

    /// <summary>Every rule's inputs set so that its badge shows.</summary>
    private static void Lit()
    {
        // Some inputs live in the badge tree itself, beside the results, so a test that puts
        // badges out has to clear entries here as well as in the session.
        Dots["Clicker"]["Traits"] = true;
        Dots["Clicker"]["EventClicker"] = Json("""{ "JobID": "Event" }""");
        Player["Modes"]["NormalGame"] = Json("""{ "SubMode": "Preset1", "Preset1": { "ClickerJob": "Fighter" } }""");
        // Cost and stones are equal, the lowest balance that lights the gear badge. The test
        // without inputs raises the cost to 11 to put it out.
        Dots["Gear"]["MinGearStoneCost"] = 10;
        Player["GearStone"] = 10;
        // The stage limit equals the player's stage 50, so this also covers the boundary.
        Session["StoresView"]["InAppStore"] = Json("""{ "P": { "StageLimit": 50, "Invisible": "True" } }""");
        Dots["MailBox"]["DailyGem"] = true;
        Dots["Achievement"]["DailyQuests"]["Quest1"] = true;
        Session["DailyReward"]["List"] = Json("""{ "D": { "RewardIndex": 2, "LastAquireIndex": 1 } }""");
        Player["Tutorials"]["GearDungeonRightPanel"] = true;
        Player["GearKey"] = 1;
        // The end time is now itself, so it is already reached when the update runs. The invariant
        // culture keeps a decimal point in the JSON.
        Session["Fellowships"]["Area"] = Json($$"""{ "A": { "EndTime": {{Now.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        Session["ClanView"]["Box"]["State"] = "Rewardable";
        Session["ClanRaidView"]["RaidSeason"]["State"] = "Rewardable";
        Session["DailyQuestView"]["List"]["JoinLeague"]["State"] = "OnGoing";
        Player["GrowthPackages"]["G1"]["Purchased"] = true;
        Session["GrowthPackages"]["G1"]["Items"] = Json("""{ "1": { "State": "Ready", "TargetValue": 10 } }""");
        Session["EventQuest"]["Quests"] = Json("""{ "Q": { "Checked": "True" } }""");
        Player["EventQuest"] = Json("""{ "Q": { "MissionValue": 5, "CurrentValue": 5 } }""");
        Session["SeasonEvent"]["BattlePasses"]["B"]["RedDot"] = true;
        Session["GlobalChat"]["Notify"] = true;
        Player["TokenA"] = 3;
        Session["NewEmblem"] = true;
        Session["BeginnerPackages"]["P1"]["Price"] = 1;
    }

    [Fact]
    public void Each_row_lights_its_badge_and_the_clan_button_follows_the_raid_one_tick_late()
    {
        Lit();

        RedDotManager.UpdateAll();

        string[] lit =
        [
            "Clicker.On.Trait", "Clicker.On.EventClicker", "Gear.On", "Store.Package", "Store.On", "MailBox.On",
            "Achievement.DailyQuests.On", "Achievement.On", "DailyReward.On", "Dungeon.GearDungeon", "Dungeon.On",
            "Fellowships.On", "ClanInfo.Box.On", "ClanInfo.On", "Clan.On", "ClanRaid.RaidSeason.On", "ClanRaid.On", "Ranking.On",
            "TotalPackage.GrowthPackage.G1.RedDot", "TotalPackage.GrowthPackage.On", "TotalPackage.On", "EventQuest.On",
            "SeasonEvent.On", "GlobalChat.On", "Inventory.On", "Emblem.On", "Beginner.On", "MenuPanel.On",
        ];
        // Gathers the paths that are not lit, so that a failure names all of them at once.
        Assert.Equal([], lit.Where(path => !On(path)).ToArray());
        Assert.True(Session["StoresView"]["InAppStore"]["P"]["RedDot"]);
        Assert.True(Session["EventQuest"]["Quests"]["Q"]["Reddot"]);

        // With only the raid's badge left, the clan button still shows it for one more tick, then goes with it.
        Session["ClanView"]["Box"] = false;
        Session["ClanRaidView"]["RaidSeason"] = false;
        // The supporter input keeps the raid badge lit through this tick although the season is
        // cleared, which leaves the clan button nothing else to follow.
        Session["ClanRaidView"]["Supporter"]["End"] = true;
        RedDotManager.UpdateAll();
        Assert.True(On("Clan.On"));
        // The clan rule sees the raid badge as the previous tick left it. This tick still finds it
        // lit and then the raid badge goes, so the clan button goes out on the tick after.
        Session["ClanRaidView"]["Supporter"] = false;
        RedDotManager.UpdateAll();
        Assert.True(On("Clan.On"));
        RedDotManager.UpdateAll();
        Assert.False(On("Clan.On"));
    }

    [Fact]
    public void Without_inputs_no_badge_shows_but_the_sticky_store_row_and_the_relic_badge_kept_below_its_stage()
    {
        Lit();
        RedDotManager.UpdateAll();
        // Lit has no relic input, so the badge is set by hand. At stage 50, under the limit of
        // 100, the update leaves it as it finds it.
        Dots["Relic"]["On"] = true;
        Dots["Clicker"] = false;
        Dots["Gear"]["MinGearStoneCost"] = 11;
        Dots["MailBox"] = false;
        Dots["Achievement"] = false;
        foreach (var key in new[] { "DailyReward", "Fellowships", "ClanView", "ClanRaidView", "GrowthPackages", "SeasonEvent", "GlobalChat", "NewEmblem", "BeginnerPackages" })
            Session[key] = false;
        Session["DailyQuestView"]["List"]["JoinLeague"]["State"] = "End";
        Player["GearKey"] = 0;
        Player["EventQuest"]["Q"]["RewardedAll"] = true;
        // The remembered count equals the 3 tokens held, so the inventory has nothing new to show.
        Session["Inventory"]["Tokens"]["TokenA"]["RemainToken"] = 3;

        // Two ticks are needed: the first puts out the raid badge, and the second lets the clan
        // button follow it.
        RedDotManager.UpdateAll();
        RedDotManager.UpdateAll();

        var left = new List<string>();
        // Collects the paths of value nodes in enumeration order, so the expected list fixes the
        // order too. A branch without values adds nothing.
        void Walk(KVEntity node, string path)
        {
            foreach (var child in node)
            {
                string at = path.Length == 0 ? child.ID! : path + "." + child.ID;
                if (child.IsValue)
                    left.Add(at);
                else
                    Walk(child, at);
            }
        }
        Walk(Dots, "");
        // The relic badge kept below its stage still lights the menu panel's.
        Assert.Equal(["Gear.MinGearStoneCost", "Store.Package", "Store.On", "MenuPanel.On", "Relic.On"], left);
        Assert.True(Session["StoresView"]["InAppStore"]["P"]["RedDot"]);
    }

    /// <summary>
    /// From the third session OnGoing lights the badge and End does not. In session 2 it is the
    /// other way round, and a checked ranking puts the badge out.
    /// </summary>
    [Theory]
    [InlineData(3, "OnGoing", false, true)]
    [InlineData(3, "End", false, false)]
    [InlineData(2, "OnGoing", false, false)]
    [InlineData(2, "End", false, true)]
    [InlineData(2, "End", true, false)]
    public void The_ranking_badge_before_and_from_the_third_session(int sessions, string state, bool checkedRanking, bool on)
    {
        Player["Session"] = sessions;
        Session["DailyQuestView"]["List"]["JoinLeague"]["State"] = state;
        Session["NormalGameRanking"]["Check"] = checkedRanking;

        RedDotManager.UpdateRanking();

        Assert.Equal(on, On("Ranking.On"));
    }

    /// <summary>
    /// Not bought, a target of 20 lights over a recorded stage of 10 but not over 20, as it must be
    /// strictly above. Bought, the recorded stage is ignored, but a target of 60 is still beyond
    /// the player's stage 50.
    /// </summary>
    [Theory]
    // A package not bought shows only rewards above the stage recorded at the store's last closing.
    [InlineData(false, 10, 20, true)]
    [InlineData(false, 20, 20, false)]
    [InlineData(true, 20, 20, true)]
    [InlineData(true, 20, 60, false)]
    public void A_growth_package_badge(bool bought, int checkStage, int target, bool on)
    {
        Player["GrowthPackages"]["G1"]["Purchased"] = bought;
        Dots["TotalPackage"]["GrowthPackage"]["CheckStage"] = checkStage;
        Session["GrowthPackages"]["G1"]["Items"]["1"] = Json($$"""{ "State": "Ready", "TargetValue": {{target}} }""");

        RedDotManager.UpdateTotalPackage();

        Assert.Equal(on, On("TotalPackage.GrowthPackage.G1.RedDot"));
        Assert.Equal(on, On("TotalPackage.On"));
    }

    [Fact]
    public void A_growth_badge_goes_out_once_its_reward_is_taken_and_a_tick_with_nothing_to_show_makes_no_badge_nodes()
    {
        RedDotManager.UpdateTotalPackage();
        RedDotManager.UpdateEventQuest();
        Assert.False(Dots.IsExistChild("TotalPackage"));
        Assert.False(Session.IsExistChild("EventQuest"));

        // The second package lights after the first was passed over while no badge node was there yet.
        Player["GrowthPackages"]["G2"]["Purchased"] = true;
        Session["GrowthPackages"]["G2"]["Items"]["1"] = Json("""{ "State": "Ready", "TargetValue": 10 }""");
        RedDotManager.UpdateTotalPackage();
        Assert.False(On("TotalPackage.GrowthPackage.G1"));
        Assert.True(On("TotalPackage.GrowthPackage.G2.RedDot"));
        Assert.True(On("TotalPackage.GrowthPackage.On"));
        Assert.True(On("TotalPackage.On"));

        Session["GrowthPackages"]["G2"]["Items"]["1"]["State"] = "Got";
        // One update clears the package's badge and both badges above it.
        RedDotManager.UpdateTotalPackage();
        Assert.False(On("TotalPackage.GrowthPackage.G2.RedDot"));
        Assert.False(On("TotalPackage.GrowthPackage.On"));
        Assert.False(On("TotalPackage.On"));
        Assert.False(On("TotalPackage.GrowthPackage.G1"));
    }

    [Fact]
    public void An_unseen_event_quest_gets_its_own_badge_but_does_not_light_the_button_and_a_gone_one_is_pruned()
    {
        // Neither listed quest is complete at 1 of 5, so Q's badge comes from the missing Checked
        // alone. Gone is complete at 9 of 1 but not listed, so it must be dropped without lighting
        // the button.
        Session["EventQuest"]["Quests"] = Json("""{ "Q": { "UID": "Q" }, "R": { "UID": "R", "Checked": "True" } }""");
        Player["EventQuest"] = Json("""{ "Q": { "MissionValue": 5, "CurrentValue": 1 }, "R": { "MissionValue": 5, "CurrentValue": 1 }, "Gone": { "MissionValue": 1, "CurrentValue": 9 } }""");

        RedDotManager.UpdateEventQuest();

        Assert.True(Session["EventQuest"]["Quests"]["Q"]["Reddot"]);
        Assert.False(Session["EventQuest"]["Quests"]["R"]["Reddot"]);
        Assert.False(On("EventQuest.On"));
        Assert.False(Player["EventQuest"]["Gone"]);
    }

    [Theory]
    [InlineData("Event", null, "Fighter", true)]
    [InlineData("Event", "True", "Fighter", false)]
    [InlineData("Event", null, "Event", false)]
    public void The_event_job_reason(string job, string? check, string current, bool on)
    {
        Dots["Clicker"]["EventClicker"]["JobID"] = job;
        // A null case leaves the key out altogether instead of writing an empty value.
        if (check is not null)
            Dots["Clicker"]["EventClicker"]["Check"] = check;
        // SubMode names the entry whose ClickerJob is compared with the event's job. When both are
        // the same there is nothing to point at.
        Player["Modes"]["NormalGame"] = Json($$"""{ "SubMode": "P", "P": { "ClickerJob": "{{current}}" } }""");

        RedDotManager.UpdateClicker();

        Assert.Equal(on, On("Clicker.On.EventClicker"));
    }

    [Fact]
    public void The_manager_ticks_once_a_second_on_the_frame_clock_while_the_game_is_paused()
    {
        Glenspire.Framework.Time.KVTime.Get(Glenspire.Framework.Time.KVTime.Game).Pause("Test");
        Session["NewEmblem"] = true;

        // Seventy frames have to span at least one of the manager's one-second ticks.
        for (int i = 0; i < 70; i++)
            _bed.Game.Step();

        Assert.True(On("Emblem.On"));
    }
}
