/*
 * Exercises the clan window's member commands: listing members, opening a member's detail,
 * changing a role and kicking. A test sends a command through KVGame or hands a made-up server
 * reply straight to ClanMemberCommands, then reads the session's ClanView or the requests the bed
 * recorded. The steps share that session state, so order matters: the constructor puts the role
 * table, the joined clan and the open window in place, and OpenOwnList must run before a test
 * reaches for View["Members"]["List"]["ann"].
 */
using Glenspire.Clan.Members;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Clan;

public sealed class ClanMemberTests : IDisposable
{
    private readonly ClanBed _bed = new();

    /// <summary>
    /// xUnit builds a new instance for every test case, so this setup runs afresh before each one.
    /// PlayerCode must equal the "Code" of the "me" entry in List, since that match is how the
    /// reply's own row is found.
    /// </summary>
    public ClanMemberTests()
    {
        var roles = KVSystem.GetEntities("ClanRoles");
        roles["Master"] = ClanBed.Json("""
            { "IsOfficer": "True", "SettableMaster": "True", "SettableOfficer": "True", "SettableMember": "True",
              "KickableOfficer": "True", "KickableMember": "True" }
            """);
        // An officer lacks SettableMaster and KickableOfficer, and the refusal tests below rest on
        // those two gaps.
        roles["Officer"] = ClanBed.Json("""{ "IsOfficer": "True", "SettableOfficer": "True", "SettableMember": "True", "KickableMember": "True" }""");
        roles["Member"] = ClanBed.Json("""{ "Name": "STR_Member" }""");
        _bed.Join();
        Player["PlayerCode"] = "P-ME";
        KVGame.Command("ClanOn", KVEntity.Empty);
        View["Tabs"] = "Info";
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity View => Session["ClanView"];

    private ClanMemberCommands Members => ClanMemberCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns the request bodies as text, so a test can count how often one path was asked.
    /// </summary>
    private static List<string> Asked(string path) => ClanBed.Asked().Where(a => a.Path == path).Select(a => a.Body.ToString()).ToList();

    private static KVEntity List(string myRole = "Master", string otherRole = "Member") => ClanBed.Json($$"""
        { "List": {
            "me": { "Code": "P-ME", "Role": "{{myRole}}", "ClanToken": "me", "Name": "Me", "Leader": "Knight" },
            "ann": { "Code": "P-ANN", "Role": "{{otherRole}}", "ClanToken": "ann", "Name": "Ann", "Leader": "Knight" } } }
        """);

    /// <summary>
    /// Plays both halves of opening the list: the command that asks, then the reply the server
    /// would give. The roles chosen here decide what the later commands permit.
    /// </summary>
    private void OpenOwnList(string myRole = "Master", string otherRole = "Member")
    {
        KVGame.Command("MyClanMembersOn", Session["Clan"]["Info"]);
        Members.OnReceiveMembers(List(myRole, otherRole));
    }

    [Fact]
    public void The_own_clan_s_list_sends_the_real_code_of_a_private_clan_corrects_the_role_and_links_the_player_s_entry()
    {
        Session["Clan"]["Info"]["RawCode"] = "QW12ER";
        OpenOwnList(myRole: "Officer");

        Assert.Equal("QW12ER", ClanBed.Asked().Single(a => a.Path == "Clan/Members").Body["Code"].ToString());
        Assert.Equal("Officer", Session["Clan"]["Info"]["Role"].ToString());
        // Writing through the list and reading through MyInfo proves that both names lead to the
        // same entity and not to a copy.
        View["Members"]["List"]["me"]["Name"] = "Renamed";
        Assert.Equal("Renamed", View["Members"]["MyInfo"]["Name"].ToString());
    }

    [Fact]
    public void Another_clan_s_list_is_asked_once_within_five_seconds_and_again_after_six()
    {
        var other = ClanBed.Json("""{ "ClanGlobalToken": "wolves", "Name": "Wolves", "Code": "WOLF11" }""");
        KVGame.Command("ClanMembersOn", other);
        Members.OnReceiveMembers(List());
        // Four seconds after the first request the list is still fresh, so the command shows the
        // rows already held and the request count stays at one.
        KVSystem.Now = ClanBed.Noon.AddSeconds(4);
        KVGame.Command("ClanMembersOn", other);
        Assert.Single(Asked("Clan/Members"));
        Assert.Equal("Ann", View["Members"]["List"]["ann"]["Name"].ToString());

        KVSystem.Now = ClanBed.Noon.AddSeconds(6);
        KVGame.Command("ClanMembersOn", other);
        Assert.Equal(2, Asked("Clan/Members").Count);
        Assert.Equal("Master", Session["Clan"]["Info"]["Role"].ToString());
    }

    /// <summary>
    /// What counts is the Settable key for the chosen role in the player's own row. An officer
    /// choosing "Member" passes through SettableMember even when the target is a master, while
    /// choosing "Master" fails for want of SettableMaster.
    /// </summary>
    [Theory]
    [InlineData("Master", "Member", "Officer", true)]
    [InlineData("Officer", "Member", "Officer", true)]
    // Whether the member's present role may be taken away (a lower officer demoting the master) is the server's test.
    [InlineData("Officer", "Master", "Member", true)]
    [InlineData("Officer", "Officer", "Member", true)]
    [InlineData("Officer", "Member", "Master", false)]
    [InlineData("Member", "Member", "Officer", false)]
    public void A_role_change_is_sent_when_the_player_may_set_the_chosen_role(string own, string current, string chosen, bool sent)
    {
        OpenOwnList(myRole: own, otherRole: current);
        var ann = View["Members"]["List"]["ann"];
        KVGame.Command("ClanMemberChangeRoleOn", ann);
        // The row is built by hand instead of taken from the chooser, so the check made at sending
        // time is tested apart from the filter that fills the chooser.
        var rows = KVEntity.Empty;
        rows[chosen]["Name"] = chosen;   // a row the chooser may not hold: the data may have changed meanwhile
        KVGame.Command("ChangeRoleTo", rows[chosen]);

        KVGame.Command("RequestClanMemberChangeRole", ann);

        Assert.Equal(sent, Asked("Clan/MemberChangeRole").Count == 1);
        // Unable is the exact opposite of sent: a refusal is shown to the player, and a request
        // that goes out leaves the flag unset.
        Assert.Equal(!sent, (bool)View["Unable"]);
    }

    [Fact]
    public void The_chooser_lists_only_the_roles_the_player_may_set_and_the_detail_offers_only_what_is_permitted()
    {
        OpenOwnList(myRole: "Officer", otherRole: "Master");
        KVGame.Command("ClanMemberChangeRoleOn", View["Members"]["List"]["ann"]);
        Assert.Equal(["Officer", "Member"], View["MemberRole"]["Roles"].Select(r => r.ID));

        // The officer's row has no Settable or Kickable key for a master, so all three flags are
        // off here. The next reply names a plain member, and the same officer gets all three.
        Members.OnReceiveMember(ClanBed.Json("""{ "ClanToken": "ann", "Role": "Master", "Name": "Ann", "Leader": "Knight", "Heroes": { "Knight": { "Awaken": 1 } } }"""));
        Assert.Equal((false, false, false), ((bool)View["Member"]["Settable"], (bool)View["Member"]["Kickable"], (bool)View["Member"]["IsOfficer"]));

        Members.OnReceiveMember(ClanBed.Json("""{ "ClanToken": "ann", "Role": "Member", "Name": "Ann" }"""));
        Assert.Equal((true, true, true), ((bool)View["Member"]["Settable"], (bool)View["Member"]["Kickable"], (bool)View["Member"]["IsOfficer"]));

        // The tab has left "Info", so the same reply that granted three permissions a moment ago
        // now grants none.
        View["Tabs"] = "Chat";
        KVGame.Command("ClanMemberOff", KVEntity.Empty);
        Members.OnReceiveMember(ClanBed.Json("""{ "ClanToken": "ann", "Role": "Member", "Name": "Ann" }"""));
        Assert.False(View["Member"]["Settable"] || View["Member"]["Kickable"] || View["Member"]["IsOfficer"]);
    }

    [Fact]
    public void A_kick_the_role_may_not_make_is_unable_and_a_kick_reply_closes_the_detail_and_shows_the_new_list()
    {
        OpenOwnList(myRole: "Officer", otherRole: "Officer");
        KVGame.Command("RequestClanMemberKick", View["Members"]["List"]["ann"]);
        Assert.True(View["Unable"]);
        Assert.Empty(Asked("Clan/MemberKick"));

        // The first refusal left this flag set, so it is cleared before the permitted kick.
        View["Unable"] = false;
        Members.OnReceiveMembers(List("Officer", "Member"));
        KVGame.Command("RequestClanMemberKick", View["Members"]["List"]["ann"]);
        Assert.Single(Asked("Clan/MemberKick"));
        // Both popups are given a key so that they count as open. Without this the later check for
        // false would pass even if the reply closed nothing.
        View["Member"]["Name"] = "Ann";
        View["ConfirmKick"]["Name"] = "Ann";
        Members.OnReceiveClanMemberKick(ClanBed.Json("""{ "List": { "me": { "Code": "P-ME", "Role": "Officer", "ClanToken": "me" } } }"""));
        Assert.Equal((false, false), ((bool)View["Member"], (bool)View["ConfirmKick"]));
        Assert.Equal(["me"], View["Members"]["List"].Select(m => m.ID));
    }

    [Fact]
    public void The_member_detail_opens_only_on_the_info_tab_and_never_over_the_ranking()
    {
        var ann = ClanBed.Json("""{ "ClanToken": "ann" }""");
        View["Tabs"] = "Chat";
        KVGame.Command("ClanMemberOn", ann);
        // Back on the right tab, but with the ranking open, so the second attempt is blocked by
        // the ranking alone. Neither attempt may leave a request behind.
        View["Tabs"] = "Info";
        View["ClanRanking"]["On"] = true;
        KVGame.Command("ClanMemberOn", ann);
        Assert.Empty(Asked("Clan/Member"));

        View["ClanRanking"] = false;
        KVGame.Command("ClanMemberOn", ann);
        Assert.Single(Asked("Clan/Member"));
    }
}
