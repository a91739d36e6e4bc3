/*
 * Checks how supporters' heroes are put on holdings, swapped, removed and restored, by comparing
 * three records that must agree: the placement map with its count, the Up flags on the map's
 * holdings, and the holding and unit handle kept on each hero. The constructor enters raid mode
 * and then delivers the lent heroes, since placing needs both the raid map and the supporters.
 * Tests place through EntryDown or through DeploySupporters, which reads the stored placement, and
 * then read the records back from the session.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Raid;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Raid;

/// <summary>
/// The supporters' holdings on the shipped raid map: three lent heroes (ann's and bob's archers lent for holding 1,
/// cy's knight for holding 2), placed, replaced, taken off and restored from the server's stored placement.
/// </summary>
public sealed class ClanRaidHeroPlacementTests : IDisposable
{
    private readonly GameBed _bed = new();

    public ClanRaidHeroPlacementTests()
    {
        _bed.Step(5);
        PlayMode.ChangeMode(ClanRaid.ModeName, KVEntity.Empty);
        // The mode change takes effect over later steps, so the bed runs until the session names
        // the raid mode.
        _bed.RunUntil(() => Session["PlayMode"]["Mode"].ToString() == ClanRaid.ModeName, 100);
        // The loans end an hour from now, so they are still running during a test. The invariant
        // culture keeps a decimal point in the number, which the JSON needs.
        string later = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddHours(1)).ToString(CultureInfo.InvariantCulture);
        string Lent(string hero) => $$"""{ "EndTime": {{later}}, "Name": "M", "Hero": { "HeroID": "{{hero}}", "Level": 20, "Rank": 1, "Promote": 1 } }""";
        RaidCommands.Of(_bed.Game.Runtime).SetClanRaidMemberSupportersInfo(JsonLoader.Parse($$"""
            { "Supporters": { "1": { "ann": {{Lent("Archer")}}, "bob": {{Lent("Archer")}} }, "2": { "cy": {{Lent("Knight")}} } } }
            """)!);
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Read from the session at each use, so it also follows a test that replaces the whole map.
    /// </summary>
    private static KVEntity Placement => Session["ClanRaidView"]["Deploy"]["Holdings"];

    private static KVEntity Hero(string holding, string token) => ClanRaidHeroPlacement.GetHero(holding, token);

    /// <summary>
    /// Passes the holding as the target; a null target takes the hero off instead.
    /// </summary>
    private static void Place(string holding, string token) =>
        ClanRaidHeroPlacement.EntryDown(Session["Map"]["Holdings"][holding], Hero(holding, token), token);

    /// <summary>
    /// Joins the ids of the flagged holdings, such as "1,2"; an empty string means that none is
    /// flagged.
    /// </summary>
    private static string Ups() => string.Join(",", Session["Map"]["Holdings"].Where(h => h["Up"]).Select(h => h.ID));

    [Fact]
    public void Placing_on_an_occupied_holding_replaces_the_one_there_and_the_same_holding_changes_nothing()
    {
        Place("1", "ann");
        Assert.Equal(("ann", 1, "1"), (Placement["1"].ToString(), Placement["Count"].GetInt(), Ups()));
        Assert.Equal("1", Hero("1", "ann")["Holding"].ToString());
        // The handle is kept now because replacing ann clears it from her hero, and the old unit
        // is looked up by it later.
        var annHolding = Hero("1", "ann")["ParentHandle"].GetInt();
        Assert.NotNull(Glenspire.Battle.World.PZWorld.inst!.GetUnit(annHolding));

        Place("1", "bob");

        Assert.Equal(("bob", 1, "1"), (Placement["1"].ToString(), Placement["Count"].GetInt(), Ups()));
        Assert.False(Hero("1", "ann")["ParentHandle"].IsExist(), "ann's holding unit is gone");
        Assert.False(Hero("1", "ann")["Holding"].IsExist());
        // The hero's link is already cleared, but the unit is looked up only after the world has
        // taken a step.
        _bed.Step();
        Assert.Null(Glenspire.Battle.World.PZWorld.inst!.GetUnit(annHolding));
        var bobHolding = Hero("1", "bob")["ParentHandle"].GetInt();

        Place("1", "bob");
        // An unchanged handle shows that bob's unit was kept and not removed and built again.
        Assert.Equal(bobHolding, Hero("1", "bob")["ParentHandle"].GetInt());
        Assert.Equal(1, Placement["Count"].GetInt());
    }

    [Fact]
    public void Taking_off_the_only_supporter_leaves_no_count_and_no_flags()
    {
        Place("2", "cy");
        Assert.Equal("2", Ups());

        ClanRaidHeroPlacement.EntryDown(null, Hero("2", "cy"), "cy");

        // The count is removed with the last supporter, not left at 0.
        Assert.False(Placement.IsExistChild("Count"));
        Assert.Equal("", Ups());
        Assert.False(Hero("2", "cy")["ParentHandle"].IsExist());
    }

    [Fact]
    public void An_empty_placement_is_restored_from_the_server_s_and_a_second_hero_of_one_kind_is_refused()
    {
        // Holding 7 with an unknown token is skipped, so three stored entries give a count of 2.
        Session["ClanRaid"]["Holdings"] = JsonLoader.Parse("""{ "1": "ann", "2": "cy", "7": "nobody" }""")!;

        ClanRaid.DeploySupporters();

        Assert.Equal(("ann", "cy", 2), (Placement["1"].ToString(), Placement["2"].ToString(), Placement["Count"].GetInt()));
        Assert.Equal("1,2", Ups());

        ClanRaidHeroPlacement.UndeployHeroes();
        Assert.False(Placement.IsExistChild("Count"));
        Assert.Equal("", Ups());

        // The knight already stands (placed, then the placement map lost its entry): the stored placement does not place it twice.
        Place("2", "cy");
        int knight = Hero("2", "cy")["ParentHandle"].GetInt();
        // Overwriting the map with false drops its entries while the knight's unit and handle
        // stay, so the hero's own state is all that can stop a second placing.
        Session["ClanRaidView"]["Deploy"]["Holdings"] = false;
        Session["ClanRaid"]["Holdings"] = JsonLoader.Parse("""{ "2": "cy" }""")!;
        ClanRaid.DeploySupporters();

        Assert.False(Placement.IsExistChild("2"));
        Assert.Equal(knight, Hero("2", "cy")["ParentHandle"].GetInt());
    }
}
