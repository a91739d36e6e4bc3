/*
 * Covers what a player without a clan can do in the clan window: list clans, search by code, open
 * a detail, and create or join one. The constructor opens the window with no clan joined, which
 * shows the welcome screens and already sends the first list request. From there a test sends
 * commands, moves the static clock KVSystem.Now where a waiting time matters, and passes replies
 * to the directory's handlers by hand. Results are read from the ClanView tree and from the bed's
 * record of sent requests. That record also holds the constructor's request, so tests that count
 * requests allow for it or filter by path.
 */
using Glenspire.Clan.Chat;
using Glenspire.Clan.Directory;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Clan;

public sealed class ClanDirectoryTests : IDisposable
{
    private readonly ClanBed _bed = new();

    public ClanDirectoryTests()
    {
        Globals["ClanCreateCost"] = 500;
        // The stage steps change size at 3000 and stop at 5000; the step cases below are worked
        // out from these two values.
        Globals["HardModeStartStage"] = 3000;
        Globals["MaxStage"] = 5000;
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Globals => KVSystem.GetEntities("GlobalVariable");

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity View => Session["ClanView"];

    private ClanDirectoryCommands Directory => ClanDirectoryCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    private static List<string> Sent() => ClanBed.Asked().Select(a => a.Path).ToList();

    /// <summary>
    /// The newest request whatever its path, so it is only meaningful right after the request under
    /// test. It throws if nothing was sent.
    /// </summary>
    private static KVEntity LastBody => ClanBed.Asked()[^1].Body;

    /// <summary>
    /// In this raw string single braces are plain JSON and double braces insert a value. The extra
    /// text lands behind the last member of Info, so it has to begin with a comma.
    /// </summary>
    private static KVEntity Detail(string token = "guard", string extra = "") => ClanBed.Json($$"""
        { "Info": { "ClanGlobalToken": "{{token}}", "Name": "Guard", "Background": "1", "Icon": "1", "StageLimit": 50, "Code": "AB12CD"{{extra}} } }
        """);

    [Fact]
    public void Opening_the_window_without_a_clan_shows_the_directory_and_a_second_list_within_a_second_is_not_sent()
    {
        Assert.True(View["Welcome"]);
        Assert.Equal("Directory", View["Tabs"].ToString());
        // The clock has not moved since the constructor's request, so this one falls within the
        // second and is dropped.
        KVGame.Command("RequestClanList", KVEntity.Empty);
        Assert.Equal(["Clan/List"], Sent());

        KVSystem.Now = ClanBed.Noon.AddSeconds(1.5);
        KVGame.Command("RequestClanList", KVEntity.Empty);
        Assert.Equal(["Clan/List", "Clan/List"], Sent());

        Directory.OnReceiveClanList(ClanBed.Json("""{ "0": { "Name": "A", "Background": "1", "StageLimit": 20 }, "1": { "Name": "B", "StageLimit": 60 } }"""));
        Assert.Equal(2, View["Directory"]["ClanCount"].GetInt());
        // The bed's player has a best stage that meets the limit of 20 but not that of 60, so only
        // the second clan is marked as closed to him. The background id "1" has become the
        // resource name "Bg1".
        Assert.Equal(("Bg1", false, true), (View["Directory"]["List"]["0"]["Background"].ToString(),
            (bool)View["Directory"]["List"]["0"]["CantJoin"], (bool)View["Directory"]["List"]["1"]["CantJoin"]));
    }

    /// <summary>
    /// A null in the second column means refused. The digit 0, a space, a hyphen and an accented
    /// letter each cause a refusal, while an empty code passes the check and is sent as it is.
    /// </summary>
    [Theory]
    [InlineData("ab1", "AB1")]
    [InlineData("Zz9", "ZZ9")]
    [InlineData("a0b", null)]
    [InlineData("ab 1", null)]
    [InlineData("ab-1", null)]
    [InlineData("café", null)]
    [InlineData("", "")]
    public void A_code_is_sent_upper_cased_and_anything_but_letters_and_1_to_9_is_refused_here(string typed, string? sent)
    {
        View["ClanCode"]["Code"] = typed;

        KVGame.Command("RequestClanCodeSearch", KVEntity.Empty);

        var searches = Sent().Where(s => s == "Clan/Detail").ToList();
        if (sent is null)
        {
            Assert.Empty(searches);
            // A malformed code gives the same message as a clan that does not exist, without
            // asking the server.
            Assert.Equal("STR_Clan_NotExist", View["Error"].ToString());
            return;
        }
        Assert.Single(searches);
        var body = LastBody;
        Assert.Equal((sent, "CodeJoin"), (body["ClanCode"].ToString(), body["Request"].ToString()));
        Assert.False(View["Error"]);
    }

    [Fact]
    public void A_detail_opened_twice_within_five_seconds_is_asked_once_and_the_cached_copy_stays_unprepared()
    {
        var ask = ClanBed.Json("""{ "ClanGlobalToken": "guard" }""");
        KVGame.Command("RequestClanDetailOn", ask);
        Directory.OnReceiveClanDetail(Detail());
        Assert.Equal("Bg1", View["Detail"]["Background"].ToString());
        // Closing the detail first makes sure that the next check sees what the second opening put
        // there.
        KVGame.Command("ClanDetailOff", KVEntity.Empty);

        KVSystem.Now = ClanBed.Noon.AddSeconds(4);
        KVGame.Command("RequestClanDetailOn", ask);
        // Counts only entries equal to this path, so the constructor's list request does not
        // disturb it.
        Assert.Single(Sent(), "Clan/Detail");
        Assert.Equal(("Bg1", "1"), (View["Detail"]["Background"].ToString(), View["Detail"]["BackgroundID"].ToString()));
        // The view's copy was turned into display form, but the cache must keep the raw id:
        // preparing the cached entry itself would make a second opening look up "Bg1" as if it
        // were an id.
        Assert.Equal("1", Session["ClanDetailCache"]["guard"]["Detail"]["Info"]["Background"].ToString());

        // Six seconds after the first request the five have passed, so the server is asked again.
        KVSystem.Now = ClanBed.Noon.AddSeconds(6);
        KVGame.Command("RequestClanDetailOn", ask);
        Assert.Equal(2, Sent().Count(s => s == "Clan/Detail"));
        Assert.False(Session["ClanDetailCache"]["guard"]["RefreshTime"]);
    }

    [Fact]
    public void A_vanished_clan_is_an_error_and_nothing_is_cached_and_outside_the_welcome_a_detail_shows_as_info()
    {
        Directory.OnReceiveClanDetail(ClanBed.Json("""{ "State": "STR_Clan_NotExist" }"""));
        Assert.Equal("STR_Clan_NotExist", View["Error"].ToString());
        Assert.False(Session["ClanDetailCache"]);

        // The same reply goes to View.Detail while the welcome screens are up and to View.Info
        // once they are not.
        View["Welcome"] = false;
        Directory.OnReceiveClanDetail(Detail("other"));
        Assert.Equal("Guard", View["Info"]["Name"].ToString());
        Assert.False(View["Detail"]);
    }

    /// <summary>
    /// The bounds are tested before the step, so a value just inside them may land outside: 130
    /// goes down to -70 although the minimum is 30, and 4950 goes up to 5050 past the 5000. At
    /// exactly 3000 the direction decides the step: 200 down, 100 up.
    /// </summary>
    [Theory]
    [InlineData(3000, false, 2800)]
    [InlineData(3000, true, 3100)]
    [InlineData(3100, false, 3000)]
    [InlineData(2800, true, 3000)]
    [InlineData(30, false, 30)]
    [InlineData(130, false, -70)]
    [InlineData(5000, true, 5000)]
    [InlineData(4950, true, 5050)]
    public void The_required_stage_steps_by_200_below_the_hard_mode_start_and_by_100_from_it(double from, bool up, double to)
    {
        Assert.Equal(to, ClanDirectoryCommands.StepStageLimit(from, up, 30));
    }

    [Fact]
    public void The_create_window_starts_with_the_first_pictures_and_keeps_choices_when_reopened()
    {
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);
        var create = View["Create"];
        Assert.Equal(("1", "1", "Public", 30), (create["ClanInfo"]["Background"].ToString(), create["ClanInfo"]["Icon"].ToString(),
            create["ClanInfo"]["Privacy"].ToString(), create["ClanInfo"]["StageLimit"].GetInt()));
        Assert.Equal("Bg1", create["Icon"]["Background"]["Resource"].ToString());

        KVGame.Command("ClanCreateRequireIncrease", KVEntity.Empty);
        KVGame.Command("ClanCreatePublicOff", KVEntity.Empty);
        KVGame.Command("Clan_WelcomeDirectory", KVEntity.Empty);
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);
        // 30 lies below the hard mode start, so one increase adds 200 and gives 230.
        Assert.Equal((230, "Private"), (create["ClanInfo"]["StageLimit"].GetInt(), create["ClanInfo"]["Privacy"].ToString()));
    }

    [Fact]
    public void A_short_name_is_never_flagged_and_a_flagged_description_hides_the_name_until_it_changes_again()
    {
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);
        var create = View["Create"];
        var flags = create["BannedWord"];

        create["ClanInfo"]["Name"] = "o";
        KVGame.Command("ClanCreateNameChanged", create);
        Assert.False(flags["Name"]);

        create["ClanInfo"]["Desc"] = "an ogre clan";
        KVGame.Command("ClanCreateDescChanged", create);
        // While the description is flagged, a change of the name leaves the name's own flag off,
        // even though "Ogre" would be flagged alone. ValidText is false because of the
        // description.
        create["ClanInfo"]["Name"] = "Ogre";
        KVGame.Command("ClanCreateNameChanged", create);
        Assert.Equal((true, false, false), ((bool)flags["Desc"], (bool)flags["Name"], (bool)flags["ValidText"]));

        create["ClanInfo"]["Desc"] = "friendly";
        KVGame.Command("ClanCreateDescChanged", create);
        Assert.True(flags["ValidText"], "the name is not tested again until it changes");
        KVGame.Command("ClanCreateNameChanged", create);
        Assert.Equal((true, false), ((bool)flags["Name"], (bool)flags["ValidText"]));
    }

    /// <summary>
    /// The first row fails on both counts, with 100 gems against a cost of 500 and no name, and
    /// expects the gem refusal: that fixes the order of the checks. The one-letter, the 17-letter
    /// and the banned name go out unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, "", "RequireGem")]
    [InlineData(900, "", "STR_Clan_RequireName")]
    [InlineData(900, "A", null)]
    [InlineData(900, "Seventeen letters", null)]
    [InlineData(900, "Ogre", null)]
    [InlineData(900, "Guard", null)]
    public void A_create_checks_gems_first_then_that_a_name_is_given_and_leaves_the_rest_to_the_server(int gems, string name, string? refusal)
    {
        Player["Gem"] = gems;
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);
        View["Create"]["ClanInfo"]["Name"] = name;   // typed without a change check: the hint says nothing

        KVGame.Command("RequestClanCreate", KVEntity.Empty);

        var sent = Sent().Contains("Player/ClanCreate");
        if (refusal is null)
        {
            Assert.True(sent);
            Assert.Equal(name, LastBody["ClanInfo"]["Name"].ToString());
            return;
        }
        Assert.False(sent);
        if (refusal == "RequireGem")
            Assert.True(Session["RequireGem"]);
        else
            Assert.Equal(refusal, View["Error"].ToString());
    }

    [Fact]
    public void A_created_clan_opens_the_member_window_with_a_new_ring_of_the_date_line_and_the_founding_line()
    {
        Player["Gem"] = 900;
        // A leftover line from an earlier clan; the ring check below fails if it survives the
        // creation.
        Player["ClanChat"]["List"]["0"]["Contents"] = "old clan";
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);

        Directory.OnReceiveClanCreate(ClanBed.Json("""
            { "Gem": 400, "NextRewardTime": 46000, "ClanRaidKey": 3, "ClanRaid": { "LastChargeTime": 46001, "BuyKeyCount": 0, "LastBuyKeyDate": 0 },
              "Info": { "ClanGlobalToken": "new", "ClanToken": "me", "Name": "Fresh", "Role": "Master", "Code": "QW12ER", "Background": "1", "Icon": "1" } }
            """));

        Assert.Equal((400, 3, 46001), (Player["Gem"].GetInt(), Player["ClanRaidKey"].GetInt(), Player["ClanRaid"]["LastChargeTime"].GetInt()));
        // The plain code is kept under RawCode, since Code itself may hold a display text.
        Assert.Equal(("Fresh", "QW12ER"), (Session["Clan"]["Info"]["Name"].ToString(), Session["Clan"]["Info"]["RawCode"].ToString()));
        Assert.True(View["On"]);
        Assert.False(View["Welcome"]);
        Assert.Equal("Chat", View["Tabs"].ToString());
        Assert.True(Player["BeginnerQuest"]["JoinClan"]);
        // Compares the whole ring in order, so exactly two lines may exist. The date line has no
        // contents, which is why its text ends at the colon.
        Assert.Equal(["Date:", "System:STR_ClanCrateChat"], ChatRing.Entries(Player["ClanChat"]).Select(e => $"{e["Type"]}:{e["Contents"]}"));
        Assert.Equal(("System", "Fresh"), (Player["ClanChat"]["LastChat"]["Type"].ToString(), Player["ClanChat"]["LastChat"]["ClanName"].ToString()));
    }

    [Fact]
    public void Refusals_of_create_and_join_leave_the_player_outside_with_the_error()
    {
        KVGame.Command("Clan_WelcomeCreate", KVEntity.Empty);
        // A refusal comes in two shapes: a bare string for the creation and an object with
        // ErrorState for the join. Both have to end in View.Error.
        Directory.OnReceiveClanCreate("STR_Clan_RequireName");
        Assert.Equal("STR_Clan_RequireName", View["Error"].ToString());

        Directory.OnReceiveClanJoin(ClanBed.Json("""{ "ErrorState": "STR_Clan_Full" }"""));
        Assert.Equal("STR_Clan_Full", View["Error"].ToString());
        Assert.False(Session["Clan"]);
        Assert.True(View["Welcome"]);
    }
}
