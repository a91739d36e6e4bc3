/*
 * Checks how SetClanRaidMemberSupportersInfo merges a server reply into the stored supporters, a
 * tree keyed by holding and then by the lender's clan token. Reply and Entry build the JSON, and
 * the tests compare the stored tree, and the holdings that refer to it, after one or two merges. A
 * lending is recognised by its token and end time, so the same end time must be sent twice to
 * stand for an unchanged one.
 */
using Glenspire.Entity;
using Glenspire.Raid;

namespace Glenspire.Tests.Raid;

public sealed class RaidSupportersTests : IDisposable
{
    private readonly RaidInfoBed _bed = new();

    private static KVEntity View => RaidInfoBed.View;

    private static KVEntity Stored => View["Supporters"];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Computed anew on each use; it gives equal numbers in two replies only while the bed's clock
    /// stands still between them.
    /// </summary>
    private static string Later => RaidInfoBed.Date(RaidInfoBed.Now.AddHours(1));

    private static string Earlier => RaidInfoBed.Date(RaidInfoBed.Now.AddMinutes(-1));

    private static KVEntity Reply(string supporters) => RaidInfoBed.Json($$"""{ "Supporters": {{supporters}} }""");

    /// <summary>
    /// The end is inserted without quotes as a number. The extra text must begin with its own comma
    /// and lands beside Hero, not inside it.
    /// </summary>
    private static string Entry(string end, string name = "Ann", string extra = "") =>
        $$"""{ "EndTime": {{end}}, "Name": "{{name}}", "Hero": { "HeroID": "Archer", "Level": 5 }{{extra}} }""";

    [Fact]
    public void A_new_lending_is_stored_with_its_display_keys_and_a_path_to_its_own_hero()
    {
        _bed.Raid.SetClanRaidMemberSupportersInfo(Reply($$"""
            { "3": { "ann": {{Entry(Later, extra: ", \"Emblem\": \"Crown\", \"CustomGear\": 4")}} }, "5": { "bob": {{Entry(Later, "Bob")}} } }
            """));

        var ann = Stored["3"]["ann"];
        Assert.Equal("EmblemCrown", ann["EmblemIcon"].ToString());
        Assert.Equal(("BowIcon", 4), (ann["CustomGearInfo"]["Icon"].ToString(), ann["CustomGearInfo"]["Level"].GetInt()));
        // A lending that names no relic still gets an icon for display, with level 0.
        Assert.Equal(("QuiverIcon", 0), (ann["RelicInfo"]["Icon"].ToString(), ann["RelicInfo"]["Level"].GetInt()));
        var hero = ann["Hero"];
        // The path is joined with dots from the holding and the token, which is why neither key
        // may hold a dot.
        Assert.Equal("ClanRaidView.Supporters.3.ann.Hero", hero["MakeOtherUserHeroUnit"].ToString());
        Assert.Equal(("ann", "Ann", "EmblemCrown", 4), (hero["ClanToken"].ToString(), hero["UserName"].ToString(), hero["EmblemIcon"].ToString(), hero["CustomGearLevel"].GetInt()));
        // Gear that was not sent leaves no level key on the hero at all, unlike the 0 shown in
        // RelicInfo.
        Assert.False(hero.IsExistChild("RelicLevel"));
        // The reply holds only the hero's id and level, so the attack type has to come from the
        // hero's own data.
        Assert.Equal("Ranged", hero["ATKType"].ToString());
        // Without an emblem the member shows the emblem "None".
        Assert.Equal("EmblemNone", Stored["5"]["bob"]["EmblemIcon"].ToString());
    }

    [Fact]
    public void The_merge_keeps_an_unchanged_lending_replaces_a_renewed_one_and_drops_ended_and_unlisted_ones()
    {
        _bed.Raid.SetClanRaidMemberSupportersInfo(Reply($$"""
            { "1": { "ann": {{Entry(Later)}}, "bob": {{Entry(Later, "Bob")}} }, "2": { "cy": {{Entry(Later, "Cy")}} } }
            """));
        // Holdings 1 and 2 use lendings that the next reply renews or drops; holding 4 names a
        // token that was never among the supporters.
        RaidInfoBed.Session["ClanRaid"]["Holdings"] = RaidInfoBed.Json("""{ "1": "bob", "2": "cy", "4": "dee" }""");
        // The marker is not in any reply, so it survives only if the stored node itself is kept
        // and not rebuilt.
        Stored["1"]["ann"]["Hero"]["Marker"] = "kept";
        string renewed = RaidInfoBed.Date(RaidInfoBed.Now.AddHours(2));

        // ann: same end time, another hero; bob: a new lending; cy: gone; eve: new but already over.
        _bed.Raid.SetClanRaidMemberSupportersInfo(Reply($$"""
            { "1": { "ann": { "EndTime": {{Later}}, "Name": "Ann", "Hero": { "HeroID": "Other" } }, "bob": {{Entry(renewed, "Bob2")}} },
              "6": { "eve": {{Entry(Earlier, "Eve")}} } }
            """));

        // The hero stays Archer although the reply says Other: with an equal end time the new
        // content is ignored.
        Assert.Equal(("kept", "Archer"), (Stored["1"]["ann"]["Hero"]["Marker"].ToString(), Stored["1"]["ann"]["Hero"]["HeroID"].ToString()));
        Assert.Equal("Bob2", Stored["1"]["bob"]["Hero"]["UserName"].ToString());
        Assert.False(Stored.IsExistChild("2"), "a holding left empty goes");
        Assert.False(Stored.IsExistChild("6"), "an ended lending is never stored");
        // Bob's renewal counts as a new lending, so his placement on holding 1 is cleared just as
        // Cy's is on 2. Holding 4 was not touched by the merge and stays.
        Assert.Equal(["4"], RaidInfoBed.Session["ClanRaid"]["Holdings"].Select(h => h.ID!).ToArray());
    }

    [Fact]
    public void An_empty_reply_removes_every_supporter()
    {
        _bed.Raid.SetClanRaidMemberSupportersInfo(Reply($$"""{ "1": { "ann": {{Entry(Later)}} }, "2": { "bob": {{Entry(Later)}} } }"""));

        // A reply without a Supporters node is treated as an empty list, not as "no change".
        _bed.Raid.SetClanRaidMemberSupportersInfo(KVEntity.Empty);

        Assert.False(Stored.IsExist());
    }

    /// <summary>
    /// A key with a dot is skipped with a warning, an empty one silently. With the holding "1.Hero"
    /// the path would split at the extra dot and lead to a different node.
    /// </summary>
    [Theory]
    [InlineData("""{ "1": { "a.b": {{E}} } }""", true)]
    [InlineData("""{ "1.Hero": { "ann": {{E}} } }""", true)]
    [InlineData("""{ "": { "ann": {{E}} } }""", false)]
    [InlineData("""{ "1": { "": {{E}} } }""", false)]
    public void Keys_that_are_empty_or_hold_a_dot_are_skipped_so_no_path_reaches_another_node(string supporters, bool logged)
    {
        // A hero outside the supporters with a recognisable level shows whether a bad path has
        // written elsewhere.
        RaidInfoBed.Session["HeroesView"]["Archer"]["Level"] = 99;

        // Attribute arguments must be constants, so the entry with its computed end time is put in
        // here.
        _bed.Raid.SetClanRaidMemberSupportersInfo(Reply(supporters.Replace("{{E}}", Entry(Later))));

        Assert.False(Stored.IsExist());
        Assert.Equal(99, RaidInfoBed.Session["HeroesView"]["Archer"]["Level"].GetInt());
        Assert.Equal(logged, _bed.Headless.Log.Warnings.Any(w => w.StartsWith("Raid supporters:", StringComparison.Ordinal)));
    }
}
