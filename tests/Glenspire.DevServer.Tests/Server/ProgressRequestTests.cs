using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Server;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;
using static Glenspire.Tests.Server.ProgressBed;

namespace Glenspire.Tests.Server;

public sealed class ProgressRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ProgressBed _bed = new(fixture);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    [Fact]
    public async Task FirstClearClaimsTravelInTheReportAndComeBackGrantedOnce()
    {
        await _bed.SignInAsync();
        Player["ClearStage"] = 24;
        Player["MaxClearStage"] = 24;
        await _bed.ClearAsync(25);
        RewardManager.UpdateReward(0);

        // The bonuses of stages 5, 10 and 25 were due; the server paid its own 20 + 30 + 50 gems.
        Assert.Equal(["10", "25", "5"], Player["StageFirstClearBonus"].Select(b => b.ID!).Order(StringComparer.Ordinal).ToList());
        Assert.Equal(100, Player["Gem"].GetDouble());
        Assert.Equal(3, (int)Session["Purchase"]["RewardCount"]);
        var record = _bed.Record;
        Assert.Equal(25, Number(record["ClearStage"]));
        Assert.Equal(100, Number(record["Gem"]));
        Assert.Equal(3, record[ProgressApis.ReceivedBonuses]!.AsObject().Count);

        // A client that claims again, claims a stage it has not reached, or one that does not exist, gets nothing.
        KVEntity? reply = null;
        Assert.True(KVGameServer.RequestAsync("Update", Json("""{ "ClearStage": 25, "StageFirstClearBonus": { "5": 5, "50": 1, "77": 77 } }"""), r => reply = r, null));
        await _bed.SettleAsync();
        Assert.False(reply![PZGameStageFirstClear()].IsExist());
        Assert.Equal(100, Number(_bed.Record["Gem"]));

        // Once the stage is reached, the screen's own claim gets it.
        Player["ClearStage"] = 49;
        await _bed.ClearAsync(50);
        Assert.True(Player["StageFirstClearBonus"]["50"]);
        Assert.Equal(200, Number(_bed.Record["Gem"]));
        Assert.Equal(200, Player["Gem"].GetDouble());
    }

    private static string PZGameStageFirstClear() => StageBonusCommands.StageFirstClearBonus;

    [Fact]
    public async Task TheBlockingClaimPaysOnlyWhatTheRecordHasReached()
    {
        await _bed.SignInAsync();
        Player["ClearStage"] = 12;
        Assert.True(KVGameServer.RequestAsync("Update", Json("""{ "ClearStage": 12 }"""), null, null));
        await _bed.SettleAsync();
        // The client believes it reached stage 30; the server's record says 12.
        Player["ClearStage"] = 30;
        KVGame.Command("RequestStageFirstClearBonus", Json("""{ "Level": 30 }"""));
        await _bed.SettleAsync();

        Assert.Equal(["10", "5"], Player["StageFirstClearBonus"].Select(b => b.ID!).Order(StringComparer.Ordinal).ToList());
        Assert.False(Player["StageFirstClearBonus"]["25"].IsExist());
        Assert.Equal(50, Number(_bed.Record["Gem"]));
    }

    [Fact]
    public async Task TheReportIsThrottledByStagesAndTimeAndADroppedOneIsSentAtTheNextCall()
    {
        await _bed.SignInAsync();
        _bed.Advance(0);
        async Task<int> Report(int clearStage, bool force = false)
        {
            Player["ClearStage"] = clearStage;
            var context = KVEntity.Empty;
            context["ForceRequest"] = force;
            KVGame.Command("RequestUpdateClearStage", context);
            await _bed.SettleAsync();
            return _bed.Updates;
        }

        Assert.Equal(1, await Report(10));
        // Within 60 s and no more than 5 stages on: held back; one stage more: sent.
        Assert.Equal(1, await Report(15));
        Assert.Equal(2, await Report(16));
        Assert.Equal(3, await Report(16, force: true));
        Session["PrestigeFade"] = true;
        Assert.Equal(3, await Report(16, force: true));
        Session["PrestigeFade"] = false;
        _bed.Advance(59);
        Assert.Equal(3, await Report(17));
        _bed.Advance(2);
        Assert.Equal(4, await Report(17));

        // Offline, the client drops a due report: the throttle keeps its place, so the next call sends it. The report is
        // not even built: holding it back costs less than building it.
        _bed.H.Network.IsReachable = false;
        Assert.Equal(4, await Report(30));
        Assert.Equal(17, (int)Session["UpdatePlayer"]["ClearStage"]);
        // Held back every two minutes for as long as the game plays offline, so it makes nothing.
        var unforced = KVEntity.Empty;
        long held = GC.GetAllocatedBytesForCurrentThread();
        KVGame.Command("RequestUpdateClearStage", unforced);
        held = GC.GetAllocatedBytesForCurrentThread() - held;
        Assert.Equal(0, held);
        long built = GC.GetAllocatedBytesForCurrentThread();
        ProgressUpdateCommands.BuildUpdateRequest(KVEntity.Empty);
        built = GC.GetAllocatedBytesForCurrentThread() - built;
        Assert.True(held < built, $"holding the report back made {held} B, building it {built} B");
        Assert.Equal(4, await Report(30));
        _bed.H.Network.IsReachable = true;
        Assert.Equal(5, await Report(30));
        Assert.Equal(30, Number(_bed.Record["ClearStage"]));
    }

    [Fact]
    public async Task AFailedReportIsSentAgainAfterABackOffUntilTheServerTakesIt()
    {
        await _bed.SignInAsync();
        _bed.Advance(0);
        async Task<int> Call()
        {
            KVGame.Command("RequestUpdateClearStage", KVEntity.Empty);
            await _bed.SettleAsync();
            return _bed.Updates;
        }
        Player["ClearStage"] = 20;
        fixture.Server.Switches.ForceStatus("Player/Update", 500, "STR_Error_Test", times: 2);

        Assert.Equal(1, await Call());
        // Without the back-off the next report would wait the full 60 s; after a failure it waits 5 s, then 10 s.
        _bed.Advance(4);
        Assert.Equal(1, await Call());
        _bed.Advance(2);
        Assert.Equal(2, await Call());
        _bed.Advance(6);
        Assert.Equal(2, await Call());
        _bed.Advance(5);
        Assert.Equal(3, await Call());
        Assert.Equal(20, Number(_bed.Record["ClearStage"]));
        Assert.Equal(0, Session["UpdatePlayer"]["Failures"].GetInt());

        // Taken: the regular interval holds again.
        _bed.Advance(30);
        Assert.Equal(3, await Call());
    }

    /// <summary>
    /// One second of the game as the sync tick sees it: the clock moves on, and a report owed is sent when it is due;
    /// gives the "Update" requests sent so far.
    /// </summary>
    private async Task<int> TickAsync(int seconds = 1)
    {
        for (int i = 0; i < seconds; i++)
        {
            _bed.Advance(1);
            if (ProgressUpdateCommands.IsResendDue())
                KVGame.Command("ResendProgressReport", KVEntity.Empty);
            await _bed.SettleAsync();
        }
        return _bed.Updates;
    }

    [Fact]
    public async Task AFailedReportIsSentAgainOnItsAnnouncedBackOffWithTheClaimsItCarried()
    {
        await _bed.SignInAsync();
        _bed.Advance(0);
        Player["ClearStage"] = 9;
        Player["MaxClearStage"] = 9;
        fixture.Server.Switches.ForceStatus("Player/Update", 500, "STR_Error_Test", times: 2);

        await _bed.ClearAsync(10);
        Assert.Equal(1, _bed.Updates);

        // Owed again in 5 s, then 10 s: nobody but the tick asks for it.
        Assert.Equal(1, await TickAsync(4));
        Assert.Equal(2, await TickAsync());
        Assert.Equal(2, await TickAsync(9));
        Assert.Equal(3, await TickAsync());
        RewardManager.UpdateReward(0);

        Assert.Equal(10, Number(_bed.Record["ClearStage"]));
        Assert.Equal(["10", "5"], Player["StageFirstClearBonus"].Select(b => b.ID!).Order(StringComparer.Ordinal).ToList());
        Assert.False(Session["UpdatePlayer"][ProgressUpdateCommands.ResendKey]);
        Assert.False(Session["UpdatePlayer"][ProgressUpdateCommands.SentKey]);
        // Taken: nothing more is owed.
        Assert.Equal(3, await TickAsync(120));
    }

    [Fact]
    public async Task AReportRefusedWith401IsSentAgainOnceTheGameHasSignedInAgain()
    {
        await _bed.SignInAsync();
        _bed.Advance(0);
        Player["ClearStage"] = 30;
        fixture.Server.Switches.ForceStatus("Player/Update", 401, "STR_Error_InvalidToken", times: 1);

        KVGame.Command("RequestUpdateClearStage", KVEntity.Empty);
        await _bed.H.RunUntilAsync(() => _bed.H.SentUrls.Count(u => u.EndsWith("Player/AuthSignin", StringComparison.Ordinal)) == 2 && KVGameServer.IsValidAuth);
        await _bed.SettleAsync();
        Assert.Equal(1, _bed.Updates);

        Assert.Equal(2, await TickAsync());
        Assert.Equal(30, Number(_bed.Record["ClearStage"]));
        Assert.Equal(2, await TickAsync(75));
    }

    [Fact]
    public async Task AReportedStageRisesNoFasterThanTheServerAllows()
    {
        await _bed.SignInAsync();
        Assert.True(KVGameServer.RequestAsync("Update", Json("""{ "ClearStage": 99000 }"""), null, null));
        await _bed.SettleAsync();
        Assert.Equal(new ProgressRules().StageAllowance, Number(_bed.Record["ClearStage"]));
    }
}
