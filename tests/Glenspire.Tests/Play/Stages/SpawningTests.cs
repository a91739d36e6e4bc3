/*
 * Checks when StageManager releases monsters and what it writes on them. Each test puts a stage
 * row in the session, starts that level, then either runs UpdateWave frame by frame through the
 * bed or calls MakeMonster or SetWave directly. Results are read from the battle world, the
 * session and the game's log. Frames last 0.05 s, which sets the tolerance of the timing checks.
 */
using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;

namespace Glenspire.Tests.Play.Stages;

public sealed class SpawningTests : IDisposable
{
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>Spawns frame by frame until the count of monsters made reaches <paramref name="count"/>; the frames it took.</summary>
    private int SpawnUntil(int count, int maxFrames = 4000)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (_made >= count)
                return frame;
            // Adds up the rises in the count of living monsters, so one that leaves in a later
            // frame does not lower the total.
            int before = _bed.Monsters().Count;
            _bed.Spawn(1);
            _made += Math.Max(0, _bed.Monsters().Count - before);
        }
        Assert.Fail($"only {_made} of {count} monsters came");
        return maxFrames;
    }

    /// <summary>
    /// Carries over between SpawnUntil calls, so a second call goes on from the first one's total.
    /// The test framework makes a new instance for each case, which starts it at 0.
    /// </summary>
    private int _made;

    [Fact]
    public void TheFirstWavesGroupsWaitTwoSecondsAndHalfASecondMoreEach()
    {
        StageBed.Row(8, """{ "FirstWaveCost": 2, "FirstWaveCount": 1, "Monster1": "Ant", "FixedPath": "True", "Monster1_Path": "Path1", "Monster2": "Beetle", "Monster2_Path": "Path2" }""");
        StageBed.Start(8);

        _bed.Spawn(1);

        var stage = StageBed.CurrentStage;
        Assert.Equal(1, stage["Wave"].GetInt());
        // The delays are still whole after one tick, so the tick that sets up the wave takes no
        // frame time off them.
        Assert.Equal([2.0, 2.5], StageManager.currentWave.Select(g => stage[g.ID!]["CurrentDelay"].GetDouble()));
        Assert.Empty(_bed.Monsters());
    }

    [Fact]
    public void WithSpeedModeEveryGroupsFirstMonsterComesOnTheFirstTick()
    {
        // The row is the same as in the test above, where the first tick brings no monster; only
        // this flag differs.
        StageBed.Session["PlayMode"]["SpeedMode"] = true;
        StageBed.Row(8, """{ "FirstWaveCost": 2, "FirstWaveCount": 1, "Monster1": "Ant", "FixedPath": "True", "Monster1_Path": "Path1", "Monster2": "Beetle", "Monster2_Path": "Path2" }""");
        StageBed.Start(8);

        _bed.Spawn(1);

        Assert.Equal(["Ant", "Beetle"], _bed.Monsters().Select(m => m.entity["MonsterID"].ToString()).Order());
    }

    /// <summary>
    /// Cost 6 pays for two Crickets in one wave, so the gap is their spacing. Cost 3 pays for one,
    /// so the second monster belongs to wave 2 and the gap is the wave delay.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 1.6)]
    [InlineData(3, 2, 10.0)]
    public void AMonsterIsFollowedAtTheSpacingOfItsScoreAndTheNextWaveWaitsTenSeconds(int cost, int waves, double gap)
    {
        // Crickets score 3: the next one follows (3 - 1) x 0.3 + 1 = 1.6 s later; a path of the next wave waits 10 s.
        StageBed.Row(8, $$"""{ "FirstWaveCost": {{cost}}, "FirstWaveCount": {{waves}}, "Monster1": "Cricket" }""");
        StageBed.Start(8);

        int firstAt = SpawnUntil(1);
        // SpawnUntil returns the frames of its own call, so the first count is added to get a
        // frame number from the start.
        int secondAt = firstAt + SpawnUntil(2);

        Assert.InRange(firstAt * _bed.Game.FrameTime, 2.0, 2.1);
        Assert.InRange((secondAt - firstAt) * _bed.Game.FrameTime, gap, gap + 0.1);
        Assert.Equal(waves, StageBed.CurrentStage["Wave"].GetInt());
    }

    [Fact]
    public void AnEmptyWaveBeforeTheLastIsPassedOverSoTheStageGoesOn()
    {
        // Hermit's row has the BossType "Single". The first wave stays empty although a cost of 5
        // could pay for Ants, and one tick must both warn and move on to the boss wave.
        StageBed.Row(8, """{ "FirstWaveCost": 5, "FirstWaveCount": 2, "Boss": "True", "BossMonster": "Hermit", "Monster1": "Ant" }""");
        StageBed.Start(8);

        _bed.Spawn(1);

        Assert.Equal(2, StageBed.CurrentStage["Wave"].GetInt());
        Assert.Equal("Path: Hermit", StageBed.Show(StageManager.currentWave));
        Assert.Contains(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("has no monster"));
    }

    [Fact]
    public void ASwarmMakesItsUnitsAroundTheBasePointEachOffsetByItsOwnDraw()
    {
        StageBed.Row(8, """{ "FirstWaveCost": 1, "FirstWaveCount": 1, "HPRate": 50, "GoldLevel": 3 }""");
        StageBed.Start(8);
        var basePoint = new Vector3(40, 0, 0);

        StageManager.MakeMonster("Drone", basePoint, StageBed.Json("""{ "Path": "Path", "PathIndex": 4 }"""));

        var units = _bed.Monsters();
        Assert.Equal(3, units.Count);
        // Drone has a Swarm of 3. The first unit stands on the base point, the second is 10 to 24
        // further along Z and the third 10 to 24 back along X.
        Assert.Equal(basePoint, units[0].position);
        Assert.Equal(0, units[1].position.X - basePoint.X);
        Assert.InRange(units[1].position.Z, 10, 24);
        Assert.InRange(basePoint.X - units[2].position.X, 10, 24);
        Assert.Equal(0, units[2].position.Z);
        for (int a = 0; a < 3; a++)
        {
            var e = units[a].entity;
            // Each unit keeps its own offset from the base point in its entity, next to the
            // stage's level and rates and the move context it was given.
            Assert.Equal(units[a].position - basePoint, new Vector3(e["PathOffset"]["X"], e["PathOffset"]["Y"], e["PathOffset"]["Z"]));
            Assert.Equal(8, e["Level"].GetInt());
            Assert.Equal(50, e["HPRate"].GetInt());
            Assert.Equal(3, e["GoldLevel"].GetInt());
            Assert.Equal("Path", e["MoveContext"]["Path"].ToString());
            Assert.Equal(4, e["MoveContext"]["PathIndex"].GetInt());
        }
    }

    [Theory]
    [InlineData(12, 9)]
    [InlineData(0, 1)]
    public void ASwarmOutsideOneToNineIsHeldInsideItAndLogged(int swarm, int units)
    {
        KVSystem.GetEntities("Monsters")["Ant"]["Swarm"] = swarm;
        StageBed.Row(8, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(8);

        StageManager.MakeMonster("Ant", Vector3.Zero, StageBed.Json("""{ "Path": "Path" }"""));
        StageManager.MakeMonster("Ant", Vector3.Zero, StageBed.Json("""{ "Path": "Path" }"""));

        // Two calls with a Swarm of 12 make 2 x 9 = 18 units, and with 0 they make 2 x 1 = 2. The
        // second call must not repeat the warning.
        Assert.Equal(2 * units, _bed.Monsters().Count);
        Assert.Single(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("Swarm"));
    }

    [Fact]
    public void AMonsterWithoutARowMakesNothingAndIsLoggedOnce()
    {
        StageBed.Row(8, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(8);

        StageManager.MakeMonster("Ghost", Vector3.Zero, StageBed.Json("""{ "Path": "Path" }"""));
        StageManager.MakeMonster("Ghost", Vector3.Zero, StageBed.Json("""{ "Path": "Path" }"""));

        Assert.Empty(_bed.Monsters());
        Assert.Single(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("Monsters"));
    }

    [Fact]
    public void TheFirstBossAllButStopsTheBattleAndIsAnnouncedOnce()
    {
        // The row sets BossLevel but no BossHPRate. The boss therefore takes level 40 instead of
        // 108, while its rate of 300 comes from the bed's "Difficult02" row.
        StageBed.Row(108, """{ "FirstWaveCost": 1, "FirstWaveCount": 1, "BossMonster": "Lord", "BossLevel": 40 }""");
        StageBed.Start(108);
        var move = StageBed.Json("""{ "Path": "Path" }""");

        StageManager.MakeMonster("Lord", Vector3.Zero, move);
        StageManager.MakeMonster("Lord", Vector3.Zero, move);

        var game = KVTime.Get(KVTime.Game);
        Assert.Equal(0.01f, game.GetSpeed(StageManager.BossSpeedLayer), 4);
        // The second Lord raises no further event, and the session still points at the first one's
        // handle.
        Assert.Equal(1, StageBed.Session["EventCounts"]["Boss"].GetInt());
        var boss = _bed.Monsters()[0].entity;
        Assert.Equal(boss["Handle"].GetInt(), StageBed.Session["BossMonster"]["Handle"].GetInt());
        Assert.True(boss["Boss"]);
        Assert.Equal(40, boss["Level"].GetInt());
        Assert.Equal(300, boss["BossHPRate"].GetInt());
    }

    [Fact]
    public void TheMonstersOfAWaveAreListedForTheMonsterInfo()
    {
        StageBed.Row(8, """{ "FirstWaveCost": 3, "FirstWaveCount": 1, "Boss": "True", "BossMonster": "Lord", "Monster1": "Ant" }""");
        StageBed.Start(8);

        // Setting the wave fills the list by itself; no tick has run and no monster has been made.
        StageManager.SetWave(1);

        var list = StageBed.CurrentStage["MonsterList"];
        Assert.Equal("STR_Ant", list["Ant"]["Name"].ToString());
        Assert.Equal("Light", list["Ant"]["DefenseType"].ToString());
        Assert.False(list["Ant"]["Boss"]);
        Assert.True(list["Lord"]["Boss"]);
        Assert.Equal(900, list["Lord"]["Order"].GetInt());
    }
}
