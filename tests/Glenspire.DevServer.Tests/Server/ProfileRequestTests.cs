/*
 * Each test seeds the server's record through SignInAsync, then sets the client's Player by hand,
 * so the two sides can agree or disagree on purpose. The profile window is opened before its
 * entries are read, and commands then run by name as the screen would send them. Results are
 * checked on both sides: Player and the session for the client, ServerRecord() for the server. Two
 * tests skip the window and send the request directly, to see the server's answer alone.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using System.Text.Json.Nodes;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The profile window's emblem and nickname changes against the local server in process: the server wears only the
/// emblems its record holds, checks every nickname itself and takes the gems of a paid change from its own record,
/// whatever the client believes; the game checks the nickname again before it sends it.
/// </summary>
public sealed class ProfileRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public ProfileRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // Matches the name SignInAsync puts in the record, so a refused change can be checked on
        // both sides against the same starting value.
        Player["Name"] = "NewPlayer";
        Player["Tutorials"][PZGame.MyPageTutorial] = true;
    }

    /// <summary>
    /// Read from the session on each use, because the window is built again after a name change and
    /// a kept reference could show the old one.
    /// </summary>
    private static KVEntity Profile => KVGame.session[PZGame.ProfileKey];

    /// <summary>
    /// The leading slash makes the whole last segment match, so an api whose name merely ends in
    /// the same letters is not counted.
    /// </summary>
    private int Sent(string api) => H.SentUrls.Count(u => u.EndsWith("/" + api, StringComparison.Ordinal));

    /// <summary>
    /// The defaults describe a player whose next nickname is free and who has no gems; a test's
    /// callback changes only the values it needs.
    /// </summary>
    private Task SignInAsync(Action<JsonObject> record) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["NicknameChangeCount"] = 0, ["Gem"] = 0 }, record);

    /// <summary>
    /// Hands over the whole name in one change, as the name field does; the window's ValidName is
    /// read after this.
    /// </summary>
    private async Task TypeAsync(string name)
    {
        var field = KVEntity.Empty;
        field["Name"] = name;
        await RunAsync("ProfileNameChanged", field);
    }

    [Fact]
    public async Task AnOwnedEmblemIsWornAndMarkedAndOneTheServerDoesNotHoldIsRefused()
    {
        await SignInAsync(r => r["Emblems"] = new JsonObject { ["Emblem_Tower"] = "True" });
        // The client believes it owns two.
        Player["Emblems"]["Emblem_Tower"] = true;
        // Only the client holds this one, so choosing it gets as far as the server and brings back
        // the server's refusal.
        Player["Emblems"]["Emblem_Crown"] = true;
        await RunAsync("MyPageOn");
        await RunAsync("ProfileSettingOn");
        Assert.True(Profile["Emblems"]["None"]["Selected"]);

        await RunAsync("SelectEmblem", Profile["Emblems"]["Emblem_Tower"]);

        Assert.False(Errors);
        Assert.Equal("Emblem_Tower", Player["Emblem"].ToString());
        Assert.True(Profile["Emblems"]["Emblem_Tower"]["Selected"]);
        Assert.False(Profile["Emblems"]["None"]["Selected"]);
        Assert.Equal("Sprites/Icons/Emblems/Tower", Profile["SelectedEmblem"]["Icon"].ToString());
        Assert.Equal("Sprites/Icons/Emblems/Tower", KVGame.session["MyPage"]["Player"]["EmblemIcon"].ToString());
        Assert.Equal("Emblem_Tower", ServerRecord()["Emblem"]!.GetValue<string>());

        await RunAsync("SelectEmblem", Profile["Emblems"]["Emblem_Crown"]);

        Assert.Equal("STR_Error_NoEmblem", Errors["0"]["Error"].ToString());
        Assert.Equal("Emblem_Tower", Player["Emblem"].ToString());
        Assert.Equal("Emblem_Tower", ServerRecord()["Emblem"]!.GetValue<string>());

        // "None" can be chosen without being among the owned emblems, and the record stores it as
        // a name instead of dropping the field.
        await RunAsync("SelectEmblem", Profile["Emblems"]["None"]);
        Assert.Equal("None", ServerRecord()["Emblem"]!.GetValue<string>());
        Assert.Equal("Sprites/Icons/Emblems/None", KVGame.session["MyPage"]["Player"]["EmblemIcon"].ToString());
    }

    [Fact]
    public async Task TheFirstNicknameIsFreeAndTheSecondCostsTheServersGemsAfterTheBuyConfirmation()
    {
        await SignInAsync(r => r["Gem"] = 150);
        Player["Gem"] = 150;
        await RunAsync("ProfileSettingOn");

        await TypeAsync("Rowan");
        Assert.True(Profile["ValidName"]);
        await RunAsync("RequestUpdateProfile");

        Assert.False(Errors);
        Assert.Equal("Rowan", Player["Name"].ToString());
        Assert.Equal(1, Player["NicknameChangeCount"].GetInt());
        Assert.Equal(150, Player["Gem"].GetDouble());
        // The window is built again around the new name.
        Assert.Equal("Rowan", Profile["Origin"].ToString());

        await TypeAsync("Rowan Tall");
        // The count is now 1, so this change is paid: the command opens the buy confirmation and
        // sends nothing, which is why the sent count stays at 1 from the free change.
        await RunAsync("RequestUpdateProfile");
        Assert.Equal(1, Sent("UpdateProfile"));
        Assert.Equal("UpdateProfileCommand", KVGame.session["StoreBuy"]["Command"].ToString());
        Assert.Equal(100, KVGame.session["StoreBuy"]["Cost"].GetDouble());

        // Confirming runs the command named in the StoreBuy entry, and that one sends the request:
        // 150 - 100 leaves 50 gems on both sides.
        await RunAsync("StoreBuyOK", KVGame.session["StoreBuy"]);

        Assert.False(Errors);
        Assert.Equal("Rowan Tall", Player["Name"].ToString());
        Assert.Equal(2, Player["NicknameChangeCount"].GetInt());
        Assert.Equal(50, Player["Gem"].GetDouble());
        // Counts uses, not gems: the free change adds none and the paid one adds 1.
        Assert.Equal(1, KVGame.session["EventCounts"]["UseGem"].GetInt());
        var record = ServerRecord();
        Assert.Equal("Rowan Tall", record["Name"]!.GetValue<string>());
        Assert.Equal(50, (double)record["Gem"]!);
        Assert.Equal(2, (double)record["NicknameChangeCount"]!);
    }

    [Fact]
    public async Task APaidChangeTheServersGemsDoNotCoverIsRefusedAndChangesNothing()
    {
        await SignInAsync(r =>
        {
            r["Gem"] = 40;
            r["NicknameChangeCount"] = 1;
        });
        // The client believes it is rich.
        Player["Gem"] = 5000;
        // The client needs the count as well, or it would take the change for a free one and never
        // open the confirmation.
        Player["NicknameChangeCount"] = 1;
        await RunAsync("ProfileSettingOn");
        await TypeAsync("Rowan");
        await RunAsync("RequestUpdateProfile");
        await RunAsync("StoreBuyOK", KVGame.session["StoreBuy"]);

        Assert.Equal("STR_Error_NotEnoughGem", Errors["0"]["Error"].ToString());
        Assert.Equal("NewPlayer", Player["Name"].ToString());
        // The client pays only on success: its 5000 is neither lowered by the cost of 100 nor
        // replaced by the record's 40.
        Assert.Equal(5000, Player["Gem"].GetDouble());
        Assert.Equal("NewPlayer", ServerRecord()["Name"]!.GetValue<string>());
        Assert.Equal(40, (double)ServerRecord()["Gem"]!);
    }

    /// <summary>
    /// "R" is too short and "Thirteen long", at 13 characters, too long. The last case holds a
    /// banned word and a tab, and the invalid character decides the error.
    /// </summary>
    [Theory]
    [InlineData("NewPlayer", "STR_Error_SameNickname")]
    [InlineData("R", "STR_Error_InvalidNickname")]
    [InlineData("Thirteen long", "STR_Error_InvalidNickname")]
    [InlineData("the Admin", "STR_Error_BannedWord")]
    [InlineData("gm Rowan", "STR_Error_BannedWord")]
    [InlineData("gm\tRowan", "STR_Error_InvalidNickname")]
    public async Task TheServerChecksEveryNicknameItselfWhateverTheClientSends(string name, string error)
    {
        await SignInAsync(_ => { });
        var request = KVEntity.Empty;
        request["Name"] = name;

        // Sent past the profile commands, so the client's own name check cannot stop it first.
        KVGameServer.Request("UpdateProfile", request, _ => { }, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();

        Assert.Equal(error, Errors["0"]["Error"].ToString());
        Assert.Equal("NewPlayer", ServerRecord()["Name"]!.GetValue<string>());
        // A refused name does not use up the free change.
        Assert.Equal(0, (double)ServerRecord()["NicknameChangeCount"]!);
    }

    [Theory]
    [InlineData("NewPlayer")]
    [InlineData("R")]
    [InlineData("Thirteen long")]
    [InlineData("Mod Admin")]
    public async Task TheCommandChecksTheNameAgainAndSendsNothingTheScreenWouldRefuse(string name)
    {
        await SignInAsync(_ => { });
        await RunAsync("ProfileSettingOn");
        // A screen that left its button on, or a command sent by name, with a name typed past the check.
        Profile["Name"] = name;
        Profile["ValidName"] = true;

        // Must be open before the commands run, since their log lines are what the test counts.
        using var capture = new LogCapture();
        await RunAsync("UpdateProfileCommand");
        await RunAsync("RequestUpdateProfile");

        Assert.Equal(0, Sent("UpdateProfile"));
        Assert.False(Profile["ValidName"]);
        // One line for each command, which shows that both check the name themselves.
        Assert.Equal(2, capture.Lines.Count(l => l.Text.StartsWith("The nickname is not sent", StringComparison.Ordinal)));
        Assert.Equal("NewPlayer", Player["Name"].ToString());
    }

    [Fact]
    public async Task TheAccountLoadBringsTheEmblemsTheServerHolds()
    {
        await SignInAsync(r =>
        {
            r["Emblem"] = "Emblem_Crown";
            r["Emblems"] = new JsonObject { ["Emblem_Crown"] = "True", ["Emblem_Sprout"] = "True" };
        });
        KVEntity? account = null;

        KVGameServer.Request("PlayGame", KVEntity.Empty, reply => account = reply, ConnectionCommands.OnReceiveError);
        // The reply arrives through the callback, so account stays null until the request has
        // settled.
        await H.SettleAsync();

        Assert.Equal("Emblem_Crown", account!["Emblem"].ToString());
        Assert.Equal("Emblem_Crown Emblem_Sprout", string.Join(" ", account["Emblems"].Select(e => e.ID)));
    }
}
