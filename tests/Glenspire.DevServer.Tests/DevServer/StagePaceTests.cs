using System.Numerics;
using System.Text.Json.Nodes;
using Glenspire.Battle.World;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Hosting;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The server paces a reported climb by the stages' own length from the shipped data: its least time of a stage is
/// never above what the game's stage engine takes to send the stage, a client claiming faster climbs no faster than
/// the stages allow, and a client playing as fast as the game can is recorded as it reports.
/// </summary>
public sealed class StagePaceTests : ClockedServerTests
{
    private readonly ProgressRules _rules = new();

    protected override void Configure(DevServerOptions o)
    {
        o.Progress.ReportsPerMinute = 100000;
    }

    /// <summary>Stages of the first hundreds: short and long ones, boss stages, a hundred's first stage after its last.</summary>
    private static readonly int[] Levels = [1, 2, 9, 10, 11, 25, 50, 51, 99, 100, 101, 150, 201];

    [Fact]
    public void The_least_time_of_a_stage_is_never_above_what_the_game_takes_to_send_it()
    {
        using var game = new HeadlessGame(new GameBootOptions { Data = ShippedData.Boot.Data, Game = new PZGame(), Managers = [new StageManager()] }, 0.05f);
        game.Runtime.Scenes.Register("Game", _ => { });
        game.Runtime.Scenes.Load("Game");
        var world = game.Runtime.CreateObject("World").AddComponent<PZWorld>();
        foreach (var path in new[] { "Path", "Path1", "Path2", "PathBoss" })
            world.MakePath(PathEntity(path));
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        KVGame.session["Player"]["Session"] = 1;

        foreach (int level in Levels)
        {
            double? least = StagePace.Shipped.LeastGameSeconds(level);
            Assert.True(least is > 0, $"stage {level}: no least time");
            double sent = SendingSeconds(game, level, least!.Value * 4);
            Assert.True(least <= sent && sent < least * 4, $"stage {level}: least {least:0.0} s, the game sent it in {sent:0.0} s");
        }
    }

    public static TheoryData<string, double?> FixtureStages() => new()
    {
        // No data: the setting paces the stage.
        { "{}", null },
        // A lone boss of its own type: the game passes the empty waves over and sends the boss 2 s in.
        {
            """
            {"Stages": {"Stage0001": {"FirstWaveCount": 3, "FirstWaveCost": 50, "Monster1": "Ant", "Boss": "True", "BossMonster": "Hermit"}},
             "StageDifficults": {"Difficult01": {"Difficult": 100, "MonsterSet": 10}},
             "Monsters": {"Ant": {"WaveScore": 1}, "Hermit": {"BossType": "Single"}}}
            """, 2
        },
        // Monsters that may be spread over several paths: only the first 2 s are sure.
        {
            """
            {"Stages": {"Stage0001": {"FirstWaveCount": 3, "FirstWaveCost": 500, "Monster1": "Ant", "RandomPath": 3}},
             "StageDifficults": {"Difficult01": {"Difficult": 100, "MonsterSet": 10}}, "Monsters": {"Ant": {"WaveScore": 1}}}
            """, 2
        },
    };

    [Theory]
    [MemberData(nameof(FixtureStages))]
    public void A_stage_the_data_cannot_bound_by_its_waves_takes_the_sure_part_or_the_setting(string data, double? gameSeconds)
    {
        var rules = new ProgressRules { Pace = StagePace.FromJson(JsonNode.Parse(data)!.AsObject()) };
        double expected = gameSeconds is { } g ? g / rules.FastestGameSpeed / rules.StagesPerClear : rules.SecondsPerStage;
        Assert.Equal(expected, rules.StageSeconds(1), 9);
        // A minute of play pays the first stage at its pace, then the stages the data lacks at the setting's, in part.
        double minute = gameSeconds is null ? 60 / rules.SecondsPerStage : 1 + (60 - expected) / rules.SecondsPerStage;
        Assert.Equal(minute, rules.Allowance(0, 1, 0), 6);
    }

    /// <summary>The game seconds the stage engine takes from a stage's start until its last wave has sent every monster.</summary>
    private static double SendingSeconds(HeadlessGame game, int level, double most)
    {
        game.MakeCurrent();
        StageManager.ClearStage();
        StageManager.SetNormalStage(level);
        var stage = KVGame.session["Stage"];
        double seconds = 0;
        while (seconds < most)
        {
            game.MakeCurrent();
            StageManager.UpdateWave(game.FrameTime);
            seconds += game.FrameTime;
            if (stage["Wave"].GetInt() >= stage["WaveCount"].GetInt() && !StageManager.HasPendingGroup)
                break;
        }
        return seconds;
    }

    private static KVEntity PathEntity(string id)
    {
        var map = KVEntity.Empty;
        for (int i = 0; i < 20; i++)
        {
            var point = map[id][i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            point["X"] = 10f * i;
            point["Y"] = 0f;
            point["Z"] = 0f;
        }
        return map[id];
    }

    /// <summary>The clear stage a climb from <paramref name="from"/> reaches in <paramref name="seconds"/> of play at the rules' least stage time.</summary>
    private double Reach(double from, double seconds)
    {
        double stage = from;
        while (seconds >= _rules.StageSeconds((int)stage + 1))
            seconds -= _rules.StageSeconds((int)stage++ + 1);
        return stage;
    }

    private async Task<(string Token, long Account)> NewPlayerAsync(double clearStage)
    {
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        Assert.Equal(200, (await Client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        long account = Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id;
        var record = Fixture.Server.Accounts.LoadPlayer(account)!;
        (record["ClearStage"], record["MaxClearStage"], record["StageAllowanceBanked"]) = (clearStage, clearStage, 0);
        Fixture.Server.Accounts.SavePlayer(account, record, Clock.Now);
        return (token, account);
    }

    private double ClearStage(long account) => PlayerRecord.Number(Fixture.Server.Accounts.LoadPlayer(account)!["ClearStage"]);

    private async Task ReportAsync(string token, double stage)
    {
        var (status, reply) = await Client.PostJsonAsync("Player/Update", $$"""{"ClearStage": {{stage}}}""", token);
        Assert.True(status == 200, reply.ToJsonString());
    }

    public static TheoryData<double, double> Climbs() => new()
    {
        // From a new run, from the long stages at the end of the first hundred (the next hundred starts short again),
        // and from a hundred whose stages take longer than the setting's pace even at the fastest.
        { 0, 1 }, { 0, 0.2 }, { 60, 1 }, { 90, 0.5 }, { 680, 1 },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public async Task A_client_claiming_more_climbs_no_faster_than_the_stages_length(double from, double reportMinutes)
    {
        var (token, account) = await NewPlayerAsync(from);
        await ReportAsync(token, from);
        var elapsed = TimeSpan.Zero;
        while (elapsed < TimeSpan.FromMinutes(30))
        {
            var step = TimeSpan.FromMinutes(reportMinutes);
            Clock.Now += step;
            elapsed += step;
            await ReportAsync(token, 99999);
            double reach = Reach(from, elapsed.TotalSeconds);
            // The day numbers of the record's times carry about a millisecond: a stage may come that much early.
            Assert.InRange(ClearStage(account), from, reach + 1);
        }
        // The climb is the stages' pace, not the setting's one stage per 20 s.
        double climbed = ClearStage(account) - from;
        double least = Reach(from, elapsed.TotalSeconds) - from;
        Assert.InRange(climbed, least - 1, least + 1);
        Assert.NotEqual(30 * 60 / _rules.SecondsPerStage, climbed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(95)]
    public async Task A_client_playing_as_fast_as_the_game_can_is_recorded_as_it_reports(double from)
    {
        // Every stage in the least time the game can send it in at its fastest speed, every clear skipping the most
        // stages our heroes skip, nothing banked; reported as the game reports (past 5 stages, or after a minute).
        var (token, account) = await NewPlayerAsync(from);
        await ReportAsync(token, from);
        double played = from, reported = from, sinceReport = 0, total = 0;
        while (total < 20 * 60)
        {
            double seconds = _rules.StageSeconds((int)played + 1) * 1.001;
            played++;
            (sinceReport, total) = (sinceReport + seconds, total + seconds);
            if (played - reported <= 5 && sinceReport < 60)
                continue;
            Clock.Now += TimeSpan.FromSeconds(sinceReport);
            sinceReport = 0;
            await ReportAsync(token, reported = played);
            Assert.Equal(played, ClearStage(account));
        }
        Assert.True(played > from + 20, $"played {played - from} stages from {from}");
    }
}
