using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Tests.DevServer;
using static Glenspire.Tests.Server.ProgressBed;

namespace Glenspire.Tests.Server;

public sealed class PrestigeRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ProgressBed _bed = new(fixture);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Signs in and reports a run up to the clear stage (its best stage too) as the normal mode would: 50 stages in the
    /// first report, then 6 stages a report two minutes of play apart (the server lets a clear stage rise only so fast).
    /// </summary>
    private async Task ReachAsync(int clearStage)
    {
        await _bed.SignInAsync();
        Player["Heroes"] = JsonLoader.Parse("""{ "Knight": { "Level": 40 }, "Monk": { "Level": 0 } }""")!;
        for (int stage = Math.Min(50, clearStage); ; stage = Math.Min(stage + 6, clearStage))
        {
            Player["ClearStage"] = stage;
            Player["MaxClearStage"] = stage;
            var force = KVEntity.Empty;
            force["ForceRequest"] = true;
            KVGame.Command("RequestUpdateClearStage", force);
            await _bed.SettleAsync();
            if (stage == clearStage)
                break;
            fixture.Clock.Advance(TimeSpan.FromMinutes(2));
        }
        Assert.Equal(clearStage, Number(_bed.Record["ClearStage"]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APrestigeAppliesTheServersReplyOnceInEitherOrderAndEndsInTheMedalBurst(bool replyFirst)
    {
        await ReachAsync(60);
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        // The window's estimate follows the same rule as the server: ((60 − 10) × 1) ^ 1.5.
        Assert.Equal(Math.Pow(50, 1.5), Session["AddOn"]["Prestige"]["Medal"].GetDouble(), 6);
        KVGame.Command("PrestigeGame", KVEntity.Empty);
        Assert.True(Session["PrestigeFade"]);
        Assert.False(Session["AddOn"]["Prestige"].IsExist());

        if (replyFirst)
        {
            await _bed.SettleAsync();
            Assert.Equal(60, (int)Player["ClearStage"]);
            KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
        }
        else
        {
            KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
            await _bed.SettleAsync();
        }
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);

        double medals = new ProgressRules().Medals(60, doubled: false);
        Assert.Equal(353, medals);
        Assert.Equal(0, (int)Player["ClearStage"]);
        Assert.Equal(2, (int)Player["Session"]);
        Assert.Equal(1, (int)Player["Heroes"]["Knight"]["Level"]);
        Assert.Single(Session["Events"]["Prestige"], e => !e.IsValue);
        Assert.Equal(medals, Session["AddOn"]["PrestigeResult"]["Medal"].GetDouble());
        var record = _bed.Record;
        Assert.Equal(medals, Number(record["Medal"]));
        Assert.Equal(2, Number(record["Session"]));
        Assert.Equal(0, Number(record["ClearStage"]));
        Assert.Equal(60, Number(record["MaxClearStage"]));
        Assert.Equal(1, Number(record["Prestiges"]));

        // The result's button: the medals come as a burst whose coins credit them (paid at once without coin settings).
        KVGame.session["Performance"] = false;
        KVGame.Command("EndPrestigeResult", KVEntity.Empty);
        Assert.Equal(medals, Player["Medal"].GetDouble());
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
    }

    [Fact]
    public async Task WithAMedalItemBuffOnBothSidesTheEstimateIsWhatTheServerGrants()
    {
        await ReachAsync(60);
        // Far ahead of both clocks (the game's runs on a test date, the server's on the real one).
        const double end = 99999;
        Player["ItemBuffs"]["MedalBonus2X"]["EndTime"] = end;
        var record = _bed.Record;
        record["ItemBuffs"] = new System.Text.Json.Nodes.JsonObject { ["MedalBonus2X"] = new System.Text.Json.Nodes.JsonObject { ["EndTime"] = end } };
        fixture.Server.Accounts.SavePlayer(_bed.AccountId, record, DateTimeOffset.UtcNow);

        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        double estimate = Session["AddOn"]["Prestige"]["Medal"].GetDouble();
        KVGame.Command("PrestigeGame", KVEntity.Empty);
        await _bed.SettleAsync();
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);

        Assert.Equal(2 * Math.Pow(50, 1.5), estimate, 6);
        Assert.Equal(Math.Floor(estimate), Session["AddOn"]["PrestigeResult"]["Medal"].GetDouble());
    }

    [Fact]
    public async Task APrestigeThatTakesTheLeagueOfferJoinsTheLeagueWithoutAnError()
    {
        await ReachAsync(60);
        Player["NicknameChangeCount"] = 1;
        // The server keeps the ranking closed in the day's last quarter-hour: play this well outside it.
        var untilReward = TimeSpan.FromMinutes(24 * 60 - RankingApis.RewardMinutes) - fixture.Clock.GetUtcNow().UtcDateTime.TimeOfDay;
        if (untilReward < TimeSpan.FromMinutes(5))
            fixture.Clock.Advance(untilReward + TimeSpan.FromMinutes(RankingApis.RewardMinutes + 1));

        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        Assert.True(Session["AddOn"]["Ranking"]["JoinRanking"]);
        KVGame.Command("PrestigeGame", KVEntity.Empty);
        await _bed.SettleAsync();
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);
        await _bed.SettleAsync();

        Assert.Contains(_bed.H.SentUrls, u => u.EndsWith("Player/NormalGameRanking", StringComparison.Ordinal));
        Assert.False(Session["API"]["Errors"].IsExist());
        Assert.Equal("True", Session["NormalGameRanking"]["Joined"].ToString());
        Assert.True(_bed.Record["RankingEndTime"] is not null);
    }

    [Fact]
    public async Task TheServerChargesTheGemsOfADoubledPrestigeFromItsOwnRecord()
    {
        await ReachAsync(60);
        // The client believes it holds gems the server never granted.
        Player["Gem"] = 5000;
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        KVGame.Command("PrestigeGame2X", KVEntity.Empty);
        await _bed.SettleAsync();

        Assert.Equal("STR_Error_NotEnoughGem", Session["API"]["Errors"].First()["Error"].ToString());
        Assert.False(Session["PrestigeFade"].IsExist());
        Assert.Equal(60, (int)Player["ClearStage"]);
        Assert.Equal(1, Number(_bed.Record["Session"]));
        Assert.Equal(0, Number(_bed.Record["Medal"]));
    }

    [Fact]
    public async Task ADoubledPrestigePaysTwiceTheMedalsForTheGemsTheServerGranted()
    {
        await ReachAsync(24);
        // Stages 5, 10 and 25 pay 20 + 30 + 50 gems once stage 25 is cleared.
        await _bed.ClearAsync(25);
        Assert.Equal(100, Number(_bed.Record["Gem"]));
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        Assert.Equal(50, Session["AddOn"]["Prestige"]["Medal2XCost"].GetDouble());
        KVGame.Command("PrestigeGame2X", KVEntity.Empty);
        await _bed.SettleAsync();
        KVGame.Command("OnEndPrestigeFade", KVEntity.Empty);

        Assert.Equal(new ProgressRules().Medals(25, doubled: true), Session["AddOn"]["PrestigeResult"]["Medal"].GetDouble());
        Assert.Equal(50, Player["Gem"].GetDouble());
        Assert.Equal(50, Number(_bed.Record["Gem"]));
    }

    [Fact]
    public async Task APrestigeBelowThePrestigeStageOfTheRecordIsRefused()
    {
        await ReachAsync(12);
        // The client's own best stage says it may; the server's record says no.
        Player["MaxClearStage"] = 90;
        int signIns = _bed.H.SentUrls.Count(u => u.EndsWith("Player/AuthSignin", StringComparison.Ordinal));
        KVGame.Command("OnPrestigeButton", KVEntity.Empty);
        KVGame.Command("PrestigeGame", KVEntity.Empty);
        await _bed.SettleAsync();

        Assert.Equal("STR_Error_PrestigeStage", Session["API"]["Errors"].First()["Error"].ToString());
        Assert.False(Session["PrestigeFade"].IsExist());
        Assert.Equal(12, (int)Player["ClearStage"]);
        // The refusal is a failed call, not a lost sign-in: the player stays signed in.
        Assert.True(_bed.H.Client.IsValidAuth);
        Assert.Equal(signIns, _bed.H.SentUrls.Count(u => u.EndsWith("Player/AuthSignin", StringComparison.Ordinal)));
        Assert.False(Session["API"]["AuthServerCheckFail"].IsExist());
    }
}
