/*
 * Runs client commands through RunAsync and then compares three places: the session's views, the
 * player's data and the server's record. The constructor hires four heroes on the client, and
 * SignInAsync seeds the same four in the server's record. SendAsync walks through the expedition
 * window in order, and the tests then collect, recall or reroll with a Target entity. Time runs on
 * two clocks that Advance moves together. An expected refusal stays readable through LastError
 * until the test clears it.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The hero and relic expeditions against the local server in process: the server sets the end time, checks the
/// party's size and its heroes, refuses a collect before the end time, and grants the reward boxes and hero experience
/// it draws; the client's view follows the block every reply carries. Our shipped areas: "Short" takes two heroes for
/// 30 minutes, the relic area "Ruins" three for an hour.
/// </summary>
public sealed class ExpeditionRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public ExpeditionRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // SignInAsync writes the same four names to the server's record. Keep both lists equal, so
        // that a hero the client can pick is one the server holds.
        foreach (var hero in new[] { "Knight", "Archer", "Witch", "Tamer" })
            HeroManager.HireHero(hero);
        HeroManager.UpdateHeroes(true);
        Player["MaxClearStage"] = 20;
        // The game's clock starts at the real time; from the first Advance on it is copied from
        // the fixture's clock.
        KVSystem.Now = DateTime.UtcNow;
    }

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Skips entries that are plain values and falls back to an empty string, so a missing error
    /// fails the comparison instead of throwing.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private static KVEntity View => Session["FellowshipView"];

    /// <summary>
    /// Gems and relic stones start at 0, so what a test finds later was granted during it. The
    /// callback runs last and can add to the record or replace parts of it.
    /// </summary>
    private Task SignInAsync(Action<JsonObject>? more = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 20, ["Gem"] = 0, ["RelicStone"] = 0 }, r =>
        {
            var heroes = new JsonObject();
            foreach (var hero in new[] { "Knight", "Archer", "Witch", "Tamer" })
                heroes[hero] = new JsonObject { ["Level"] = 1, ["Rank"] = 1 };
            r["Heroes"] = heroes;
            more?.Invoke(r);
        });

    /// <summary>Moves both clocks on: the server's and the game's.</summary>
    private void Advance(TimeSpan time)
    {
        // The server's clock moves first because the game's time is read from it.
        Fixture.Clock.Advance(time);
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay as JSON:
    /// "Short" gives { "Target": "Short" }.
    /// </summary>
    private static KVEntity Target(string target) => JsonLoader.Parse($$"""{ "Target": "{{target}}" }""")!;

    private async Task SendAsync(string area, params string[] heroes)
    {
        await RunAsync("FellowshipOn");
        // One test sends twice. Closing the stage first keeps the Knight of its refused party from
        // mixing with the Witch and the Tamer of the next.
        await RunAsync("FellowshipStageOff");
        await RunAsync("FellowshipStageOn", View["List"][area]);
        foreach (var hero in heroes)
            await RunAsync("SelectFellowshipHero", View["Stage"]["Heroes"][hero]);
        await RunAsync("SendFellowship");
    }

    [Fact]
    public async Task APartySentIsAwayUntilTheServersEndTimeAndItsCollectGrantsTheBoxesAndTheHeroesExperience()
    {
        await SignInAsync();

        await SendAsync("Short", "Knight", "Archer");

        Assert.False(Errors);
        Assert.False(View["Stage"]);
        // This row is read again after later commands, so the test also relies on the list
        // updating this entity in place.
        var row = View["List"]["Short"];
        Assert.True(row["Sended"]);
        Assert.False(row["Clear"]);
        Assert.Equal("Knight Archer", string.Join(" ", row["Heroes"].Select(h => h.ID)));
        Assert.True(HeroManager.GetHero("Knight")["Fellowship"]);
        var server = ServerRecord()["Fellowships"]!["Area"]!["Short"]!;
        // Both times are day counts held as doubles. 30 minutes is 30/1440 of a day, which is not
        // exact, hence the rounding to three decimals.
        Assert.Equal(30, (DateTime.FromOADate((double)server["EndTime"]!) - DateTime.FromOADate((double)server["StartTime"]!)).TotalMinutes, 3);

        // Collecting before the end time is refused and changes nothing.
        await RunAsync("FellowshipGetReward", Target("Short"));
        Assert.Equal("STR_Error_FellowshipNotEnded", LastError);
        Assert.False(Session["Result"]);
        // Clears the expected refusal, so that the next check for errors speaks only of the second
        // collect.
        Session["API"]["Errors"] = false;

        // One minute past the end on both clocks: the row's Clear flag follows from the client's
        // side, the grant from the server's.
        Advance(TimeSpan.FromMinutes(31));
        await RunAsync("UpdateFellowshipInfo");
        Assert.True(row["Clear"]);
        await RunAsync("FellowshipGetReward", Target("Short"));

        Assert.False(Errors);
        // The Knight (grade 3) needs 10 × 2 × 2 = 40 expedition experience; the area gives 10.
        var knight = Session["Result"]["Fellowship"]["Heroes"]["Knight"];
        Assert.Equal("10 40", $"{knight["Exp"]} {knight["MaxExp"]}");
        Assert.False(knight["Get"]);
        Assert.Equal(10, (int)ServerRecord()["Fellowships"]!["Heroes"]!["Knight"]!);
        Assert.False(row["Sended"]);
        Assert.False(HeroManager.GetHero("Knight")["Fellowship"]);
        // Read after the collect but before the opening: the rise checked below shows that the
        // client holds the gems back until the box is opened.
        double gems = Player["Gem"].GetDouble();

        await RunAsync("OpenFellowshipRewardBox");

        Assert.False(Session["Result"]);
        Assert.True(Player["Gem"].GetDouble() > gems);
        Assert.Equal((double)ServerRecord()["Gem"]!, Player["Gem"].GetDouble());
    }

    /// <summary>
    /// Closing takes the place of opening the box, and the gems must arrive either way. The account
    /// began with 0, so a positive sum equal to the server's is the reward.
    /// </summary>
    [Fact]
    public async Task ClosingTheResultWithoutOpeningTheBoxStillAppliesWhatTheServerGranted()
    {
        await SignInAsync();
        await SendAsync("Short", "Witch", "Tamer");
        Advance(TimeSpan.FromMinutes(31));
        await RunAsync("FellowshipGetReward", Target("Short"));

        await RunAsync("FellowshipResultOff");

        Assert.False(Session["Result"]);
        Assert.Equal((double)ServerRecord()["Gem"]!, Player["Gem"].GetDouble());
        Assert.True(Player["Gem"].GetDouble() > 0);
    }

    [Fact]
    public async Task TheServerRefusesAPartyWithABusyHeroAndARecallOfNothing()
    {
        // Counted in days, like the end times above, 99999 lies far in the future, so the Tamer's
        // dig cannot end during the test.
        await SignInAsync(r => r["RelicFellowships"] = JsonNode.Parse("""{ "Area": { "Ruins": { "EndTime": 99999, "RelicFellowships": { "Tamer": "Tamer" } } } }"""));
        Session["RelicFellowships"]["Area"]["Ruins"]["RelicFellowships"]["Tamer"] = "Tamer";

        // The client refuses a short party itself.
        await SendAsync("Short", "Knight");
        // A refusal by the client itself shows in the session's own Error, while one from the
        // server is read through LastError.
        Assert.Equal("STR_Fellowship_NeedMoreMember", Session["Error"].ToString());
        Assert.Null(ServerRecord()["Fellowships"]?["Area"]?["Short"]);

        // The Tamer is away digging for relics.
        await SendAsync("Short", "Witch", "Tamer");
        Assert.Equal("STR_Error_FellowshipBusyHero", LastError);
        Assert.Null(ServerRecord()["Fellowships"]?["Area"]?["Short"]);
        Session["API"]["Errors"] = false;

        // Both sends were refused, so there is no expedition in "Short" to recall.
        await RunAsync("FellowshipCancel", Target("Short"));
        Assert.Equal("STR_Error_NoFellowship", LastError);
    }

    [Fact]
    public async Task ARecallEndsTheExpeditionWithItsMessageAndARerollBringsNewRulesOnce()
    {
        await SignInAsync(r => r["Fellowships"] = JsonNode.Parse("""{ "Limits": { "Short": "1" }, "Rerollable": { "Short": "True" } }"""));
        Session["Fellowships"]["Limits"]["Short"] = "1";
        Session["Fellowships"]["Rerollable"]["Short"] = true;
        await SendAsync("Short", "Knight", "Archer");
        // Opens the confirmation that the recall must close again, which the CornfirmCancel check
        // below covers.
        await RunAsync("FellowshipCancelOn", Target("Short"));

        await RunAsync("FellowshipCancel", Target("Short"));

        Assert.False(Errors);
        Assert.False(View["CornfirmCancel"]);
        Assert.Equal("STR_Fellowship_Canceled", Session["ErrorView"]["Error"]["Message"].ToString());
        Assert.False(View["List"]["Short"]["Sended"]);
        Assert.False(HeroManager.GetHero("Knight")["Fellowship"]);

        await RunAsync("FellowshipStageOn", View["List"]["Short"]);
        Assert.True(View["Stage"]["Rerollable"]);
        await RunAsync("SelectFellowshipHero", View["Stage"]["Heroes"]["Knight"]);
        await RunAsync("RerollFellowshipLimit", Target("Short"));

        Assert.False(Errors);
        string limit = Session["Fellowships"]["Limits"]["Short"].ToString();
        // The draw must differ from the seeded "1", and the client must show the same value the
        // server stored.
        Assert.NotEqual("1", limit);
        Assert.Equal(limit, (string)ServerRecord()["Fellowships"]!["Limits"]!["Short"]!);
        Assert.False(View["Fellowships"]);
        Assert.False(View["Stage"]["Rerollable"]);
        Assert.True(View["Stage"]["Limits"]);

        // The first reroll used up the permission. The view already says so, yet the command still
        // reaches the server, and the refusal comes from there.
        await RunAsync("RerollFellowshipLimit", Target("Short"));
        Assert.Equal("STR_Error_NotRerollable", LastError);
    }

    [Fact]
    public async Task TheRelicExpeditionSendsItsPartyAndGrantsItsRewardAtOnceAfterTheEndTime()
    {
        await SignInAsync();
        // Cloned because sending writes run state such as Sended to this entity, which must not
        // end up in the shared definition.
        Session["RelicsInfo"]["RelicFellowship"] = KVSystem.GetEntity("RelicFellowship", "Ruins").Clone();
        await RunAsync("RelicFellowshipStageOn", Session["RelicsInfo"]["RelicFellowship"]);
        foreach (var hero in new[] { "Knight", "Archer", "Witch" })
            await RunAsync("SelectRelicFellowshipHero", Session["RelicFellowshipStage"]["Heroes"][hero]);

        await RunAsync("SendRelicFellowship");

        Assert.False(Errors);
        Assert.False(Session["RelicFellowshipStage"]);
        Assert.True(Session["RelicsInfo"]["RelicFellowship"]["Sended"]);
        Assert.True(HeroManager.GetHero("Witch")["RelicFellowship"]);
        await RunAsync("RelicFellowshipGetReward", Target("Ruins"));
        Assert.Equal("STR_Error_FellowshipNotEnded", LastError);
        Session["API"]["Errors"] = false;

        Advance(TimeSpan.FromMinutes(61));
        await RunAsync("RelicFellowshipGetReward", Target("Ruins"));

        Assert.False(Errors);
        // The balance began at 0, so exactly 60 means the reward was applied once, with no box to
        // open.
        Assert.Equal(60, Player["RelicStone"].GetInt());
        // Goes through double because a JSON node that holds a double throws when converted
        // straight to int.
        Assert.Equal(60, (int)(double)ServerRecord()["RelicStone"]!);
        Assert.Equal("STR_RelicFellowship_Clear", Session["Purchase"]["Title"].ToString());
        Assert.Equal(2, Session["Purchase"]["RewardCount"].GetInt());
        Assert.False(Session["RelicsInfo"]["RelicFellowship"]["Sended"]);
        Assert.False(HeroManager.GetHero("Witch")["RelicFellowship"]);
    }
}
