using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Dungeons;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The relic dungeon played from boot against the local server in process, with the server's clock inside a season's
/// play window: the season screen, the deployment, a run of three stages (two won, the third lost) to its result, the
/// server's record and best of the season with the run's time bounded, the last report resent without effect, the
/// milestones paid once and only when reached, the season's ranking with the player's own line, the way back; and a run
/// given up after three won stages keeps them as the season's best on the season screen and in the server's record.
/// </summary>
public sealed class RelicDungeonRunTests : IAsyncLifetime
{
    private readonly TempFolder _userData = new();
    private ServerFixture _server = null!;

    public async Task InitializeAsync()
    {
        // The headless game plays its stages faster than the server's clock runs: the server's least stage time has
        // its own tests.
        _server = await ServerFixture.StartOwnAsync(o => o.Runs.RelicStageSeconds = 0);
        // The clock goes to the second day of a season's play window, so the run cannot meet the window's end.
        for (int i = 0; i < 30 && !InWindow(); i++)
            _server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(InWindow());
    }

    private bool InWindow()
    {
        var now = _server.Clock.GetUtcNow();
        var season = RelicDungeonApis.Rules.SeasonAt(now);
        return season.Open && RelicDungeonApis.Rules.SeasonAt(now.AddDays(-1)).RankingID == season.RankingID
            && RelicDungeonApis.Rules.SeasonAt(now.AddDays(1)).Open;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _userData.Dispose();
    }

    private static KVEntity Relic => KVGame.session["RelicDungeon"];

    private static KVEntity Stage => KVGame.session["Stage"];

    private JsonObject Record() => _server.Server.Accounts.LoadPlayer(1)!;

    private static bool Won()
    {
        // The stage's monsters are gone and its last wave is out: the mode sees it won.
        StageManager.ClearMonster();
        Stage["Wave"] = Stage["WaveCount"];
        return false;
    }

    [Fact]
    public async Task A_three_stage_run_ends_in_its_result_and_the_server_keeps_the_bounded_best_and_pays_milestones_once()
    {
        using var game = new PlayFromBoot(_server.Server.BaseAddress, _userData.Path);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        Assert.True(game.Player["RelicDungeon"]["EndTime"].GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now));

        // The season's ranking before anyone has played it is an answer with no lines.
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        await game.RunUntilAsync(() => KVGame.session["RelicDungeonRankingCache"]["RefreshTime"]);
        Assert.Empty(KVGame.session["RelicDungeon"]["RelicDungeonRanking"]["List"]);
        KVGame.session["RelicDungeonRankingCache"] = false;

        KVGame.Command("ToRelicDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "RelicDungeon" && Relic["Mode"].ToString() == "Select");
        Assert.True(Relic["Open"]);
        Assert.Equal(2, Relic["SeasonBuffs"].Count());
        Assert.True(Relic["Monsters"].Count() >= 4);
        Assert.Equal("False False", $"{(bool)Relic["Rewards"]["1"]["Get"]} {(bool)Relic["Rewards"]["1"]["Available"]}");

        KVGame.Command("EnterRelicDungeon", KVEntity.Empty);
        Assert.Equal("Deploy 1", $"{Relic["Mode"]} {Stage["Stage"]}");
        KVGame.Command("StartRelicDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Relic["Mode"].ToString() == "Play" && Stage["LeftTime"]);
        int season = Relic["RankingID"].GetInt();
        Assert.Equal("1 5 1 2 3 5", $"{Stage["Stage"]} {Relic["ProgressBar"]["MaxStage"]} " +
            string.Join(" ", Enumerable.Range(1, 4).Select(i => Relic["ProgressBar"]["List"][i.ToString(CultureInfo.InvariantCulture)]["Seperator"].ToString())));

        await game.RunAsync(45);
        await game.RunUntilAsync(() => Stage["Stage"].GetInt() == 2 || Won(), maxFrames: 600);
        await game.RunAsync(45);
        await game.RunUntilAsync(() => Stage["Stage"].GetInt() == 3 || Won(), maxFrames: 600);
        Assert.Equal("Play", Relic["Mode"].ToString());
        double time = Relic["Time"].GetDouble();
        Assert.True(time > 1, $"run time {time}");

        // The run's time claimed far beyond what two stages can take is cut to their limits; the third stage runs out of time.
        Relic["Time"] = 99999;
        Stage["LeftTime"] = 0.01;
        await game.RunUntilAsync(() => KVGame.session["Result"]["Time"].IsExist(), maxFrames: 300);
        var result = KVGame.session["Result"];
        Assert.Equal("2 120 False True", $"{result["Stage"]} {result["Time"]} {(bool)result["Fail"]} {(bool)result["NewRecord"]}");
        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.Equal(2, game.Player["RelicDungeon"]["Stage"].GetInt());
        var best = Record()["RelicDungeonBest"]![season.ToString(CultureInfo.InvariantCulture)]!;
        Assert.Equal("2 120", $"{best["Stage"]} {best["Time"]}");
        Assert.Equal(2, PlayerRecord.Number(Record()["RelicDungeon"]!["Stage"]));

        // The last report sent again (as the retry popup would) is answered as before: no new record, nothing changed.
        var lost = KVEntity.Empty;
        lost["Stage"] = 3;
        lost["Fail"] = true;
        Relic["Time"] = 1;
        KVGame.Command("EndRelicDungeon", lost);
        await game.RunAsync(30);
        Assert.Equal("2 120", $"{Record()["RelicDungeonBest"]![season.ToString(CultureInfo.InvariantCulture)]!["Stage"]} {Record()["RelicDungeonBest"]![season.ToString(CultureInfo.InvariantCulture)]!["Time"]}");

        KVGame.Command("ResultRelicToSelect", KVEntity.Empty);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.Equal("Select", Relic["Mode"].ToString());
        Assert.Equal("False True False", $"{(bool)Relic["Rewards"]["1"]["Get"]} {(bool)Relic["Rewards"]["1"]["Available"]} {(bool)Relic["Rewards"]["2"]["Available"]}");

        double gems = PlayerRecord.Number(Record()["Gem"]);
        KVGame.Command("GetRelicDungeonReward", Relic["Rewards"]["1"]);
        await game.RunUntilAsync(() => Relic["Reward"]["On"]);
        Assert.Equal("1 20", $"{Relic["Reward"]["RewardsCount"]} {Relic["Reward"]["Rewards"]["1"]["Value"]}");
        Assert.True(Relic["Rewards"]["1"]["Get"]);
        Assert.Equal(gems + 20, PlayerRecord.Number(Record()["Gem"]));
        KVGame.Command("RelicDungeonRewardOff", KVEntity.Empty);
        KVGame.Command("GetRelicDungeonReward", Relic["Rewards"]["1"]);
        KVGame.Command("GetRelicDungeonReward", Relic["Rewards"]["2"]);
        await game.RunAsync(30);
        Assert.Equal(gems + 20, PlayerRecord.Number(Record()["Gem"]));
        Assert.False(Relic["Reward"]["On"]);

        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        await game.RunUntilAsync(() => Relic["RelicDungeonRanking"]["List"].Count() > 0);
        var mine = Relic["RelicDungeonRanking"]["MyInfo"];
        Assert.Equal($"1 2 {season}", $"{mine["Ranking"]} {mine["Stage"]} {Relic["RelicDungeonRanking"]["SelectedRankingID"]}");
        Assert.Equal("Sprites/Icons/Common/Medal", mine["BGIcon"].ToString());
        Assert.False(KVGame.session["RelicDungeonRankingCache"]["List"][game.Player["PlayerCode"].ToString()]["BGIcon"]);

        KVGame.Command("RelicToNormalGame", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.False(Relic);
    }

    [Fact]
    public async Task A_run_given_up_after_three_won_stages_keeps_them_as_the_seasons_best()
    {
        using var game = new PlayFromBoot(_server.Server.BaseAddress, _userData.Path);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        KVGame.Command("ToRelicDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "RelicDungeon" && Relic["Mode"].ToString() == "Select");
        KVGame.Command("EnterRelicDungeon", KVEntity.Empty);
        KVGame.Command("StartRelicDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Relic["Mode"].ToString() == "Play" && Stage["LeftTime"]);
        for (int next = 2; next <= 4; next++)
        {
            await game.RunAsync(45);
            await game.RunUntilAsync(() => Stage["Stage"].GetInt() == next || Won(), maxFrames: 600);
        }
        Assert.Equal("Play 4", $"{Relic["Mode"]} {Stage["Stage"]}");

        KVGame.Command("PauseDungeonOn", KVEntity.Empty);
        KVGame.Command("PauseEndRelicDungeon", KVEntity.Empty);

        Assert.Equal("Select", Relic["Mode"].ToString());
        Assert.Equal(3, game.Player["RelicDungeon"]["Stage"].GetInt());
        Assert.Equal(3, PlayerRecord.Number(Record()["RelicDungeon"]!["Stage"]));
        Assert.True(Relic["Rewards"]["1"]["Available"]);
    }
}
