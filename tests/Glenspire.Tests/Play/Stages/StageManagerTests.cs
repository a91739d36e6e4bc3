using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;

namespace Glenspire.Tests.Play.Stages;

public sealed class StageManagerTests : IDisposable
{
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(1, "Stage0001", "Difficult01", "MapHill")]
    [InlineData(5, "Stage0005", "Difficult01", "MapHill")]
    [InlineData(6, "Stage0006", "Difficult01", "MapPlain")]
    [InlineData(11, "Stage0011", "Difficult01", "MapHill")]
    [InlineData(100, "Stage0100", "Difficult01", "MapPlain")]
    [InlineData(101, "Stage0001", "Difficult02", "MapHill")]
    public void ALevelReadsItsRowItsDifficultyAndTheThemeOfItsFiveLevelBlock(int level, string row, string difficult, string map)
    {
        StageBed.Row(level, $$"""{ "Row": "{{row}}", "FirstWaveCost": 100, "FirstWaveCount": 3 }""");

        var stage = StageManager.GetNormalStageInfo(level);

        Assert.Equal(row, stage["Row"].ToString());
        Assert.Equal(difficult == "Difficult02" ? 150 : 100, stage["Difficult"]["Difficult"].GetInt());
        Assert.Equal(map, stage["Map"].ToString());
        Assert.Equal(map, stage["Theme"]["Map"].ToString());
        Assert.Equal(level, stage["Name"].GetInt());
        Assert.Equal(3, stage["WaveCount"].GetInt());
        Assert.False(StageBed.CurrentStage);
        Assert.False(StageBed.Session["Stages"][row]["Name"]);
    }

    [Theory]
    [InlineData(0, false, 0, 150)]
    [InlineData(120, false, 0, 125)]
    [InlineData(120, true, 0, 150)]
    [InlineData(0, false, 30, 105)]
    [InlineData(0, false, 100, 150)]
    public void TheWaveCostFollowsTheDifficultyAndTheReductionsOutsideHardMode(double waveReduce, bool hardMode, double timeTrial, double cost)
    {
        StageBed.Row(101, """{ "FirstWaveCost": 100 }""");
        _bed.Boosts.Boosts["WaveReduceRate"] = waveReduce;
        _bed.Boosts.Boosts["TimeTrialStageWaveReduceRate"] = timeTrial;
        if (hardMode)
            StageBed.Session["HardMode"]["Stage"] = 101;
        if (timeTrial > 0)
            StageBed.Session["TimeChallenge"]["Start"] = true;

        Assert.Equal(cost, StageManager.GetNormalStageInfo(101)["WaveCost"].GetDouble(), 6);
    }

    [Fact]
    public void ALevelNoThemeServesIsComposedWithoutOneAndLogged()
    {
        StageBed.Row(180, """{ "FirstWaveCost": 10, "FirstWaveCount": 1, "Map": "MapOwn" }""");

        var stage = StageManager.GetNormalStageInfo(180);

        Assert.False(stage["Theme"]);
        Assert.Equal("MapOwn", stage["Map"].ToString());
        Assert.Equal(15, stage["WaveCost"].GetDouble());
        Assert.Contains(_bed.Game.Log.Messages, m => m.Level == "Warn" && m.Format.Contains("StageThemes"));
    }

    [Fact]
    public void StartingMarksGrindStagesKeepsTheTimeOfTheSameLevelAndResetsTheWave()
    {
        StageBed.Session["Player"]["ClearStage"] = 4;
        StageBed.Row(4, """{ "FirstWaveCost": 10, "FirstWaveCount": 2 }""");
        StageBed.Row(5, """{ "FirstWaveCost": 10, "FirstWaveCount": 2 }""");

        var stage = StageBed.Start(4);
        Assert.True(stage["Grind"]);
        Assert.True(stage["Start"]);
        Assert.Equal(0, stage["Wave"].GetInt());
        Assert.Equal(4, StageBed.Session["Player"]["CurrentStage"].GetInt());
        stage["DeltaTime"] = 33.5;
        stage["Wave"] = 2;

        Assert.Equal(33.5, StageBed.Start(4)["DeltaTime"].GetDouble());
        Assert.Equal(0, StageBed.CurrentStage["Wave"].GetInt());
        var next = StageBed.Start(5);
        Assert.False(next["Grind"]);
        Assert.False(next["DeltaTime"]);
    }

    [Fact]
    public void AGrindStageNeitherSucceedsNorFailsWhateverTheFieldHolds()
    {
        StageBed.Session["Player"]["ClearStage"] = 9;
        StageBed.Row(3, """{ "FirstWaveCost": 1, "FirstWaveCount": 1, "Monster1": "Ant" }""");
        StageBed.Start(3);
        _bed.Spawn(80);
        var ant = Assert.Single(_bed.Monsters());
        ant.entity["EndPath"] = true;
        StageBed.CurrentStage["Wave"] = 1;

        Assert.False(StageManager.isFail);
        Assert.False(StageManager.isSuccess);
        Assert.False(StageManager.isLastMonster);
    }

    [Fact]
    public void TheStageIsWonWhenTheLastWaveIsOutAndTheFieldIsEmpty()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 2, "FirstWaveCount": 2, "Monster1": "Ant" }""");
        StageBed.Start(7);
        Assert.False(StageManager.isSuccess);

        int frames = 0;
        while (StageBed.CurrentStage["Wave"].GetInt() < 2 || StageManager.HasPendingGroup)
        {
            _bed.Spawn(1);
            Assert.True(++frames < 2000);
        }
        Assert.False(StageManager.isSuccess);
        var left = _bed.Monsters();
        foreach (var monster in left.Skip(1))
            _bed.World.RemoveUnit(monster);
        Assert.True(StageManager.isLastMonster);
        _bed.World.RemoveUnit(left[0]);
        Assert.True(StageManager.isSuccess);
        Assert.False(StageManager.isLastMonster);
    }

    [Fact]
    public void AMonsterAtTheEndOfItsPathFailsANormalStage()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 1, "FirstWaveCount": 1, "Monster1": "Ant" }""");
        StageBed.Start(7);
        _bed.Spawn(80);
        Assert.False(StageManager.isFail);

        _bed.Monsters()[0].entity["EndPath"] = true;

        Assert.True(StageManager.isFail);
    }

    [Fact]
    public void ClearingEveryMonsterOnTheLastWaveLeavesNothingPendingAndTheStageWon()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 6, "FirstWaveCount": 1, "Monster1": "Ant", "Monster2": "Beetle" }""");
        StageBed.Start(7);
        _bed.Spawn(50);
        Assert.True(StageManager.HasPendingGroup);

        StageManager.ClearAllMonster();

        Assert.False(StageManager.HasPendingGroup);
        Assert.Empty(_bed.Monsters());
        Assert.True(StageManager.isSuccess);
    }

    [Fact]
    public void EndingForgetsTheStageAndWarningsAreKeptPerMonsterOrForTheRage()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(7);
        var monster = KVEntity.Empty;
        monster[UnitKeys.Handle] = 12;

        StageManager.UpdateWarning(monster, true);
        StageManager.UpdateWarning(KVEntity.Empty, true);
        Assert.True(StageBed.CurrentStage["Warning"]["12"]);
        Assert.True(StageBed.CurrentStage["Warning"]["StageRage"]);
        StageManager.UpdateWarning(monster, false);
        Assert.False(StageBed.CurrentStage["Warning"]["12"]);

        StageBed.Session["StageMonsterType"]["Ground"]["Ant"] = 1;
        StageManager.EndStage();
        Assert.False(StageBed.CurrentStage);
        Assert.False(StageBed.Session["StageMonsterType"]);
        Assert.False(StageManager.isSuccess);
    }

    [Fact]
    public void TheCensusCountsTheMonstersOnTheFieldByKind()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(7);
        var flying = StageBed.Json("""{ "Air": "True", "Spirit": "True" }""");
        StageManager.MakeMonster("Ant", Vector3.Zero, StageBed.Json("""{ "Path": "Path", "PathIndex": 3 }"""));
        StageManager.MakeMonster("Ant", Vector3.Zero, StageBed.Json("""{ "Path": "Path", "PathIndex": 3 }"""));
        _bed.Monsters()[0].entity["Ground"] = true;
        _bed.Monsters()[1].entity["Air"] = flying["Air"];
        _bed.Monsters()[1].entity["Spirit"] = flying["Spirit"];

        _bed.Step(120);

        var census = StageBed.Session["StageMonsterType"];
        Assert.Equal(1, census["Ground"]["Ant"].GetInt());
        Assert.Equal(1, census["Air"]["Ant"].GetInt());
        Assert.Equal(1, census["Spirit"]["Ant"].GetInt());

        // Unchanged counts leave the census as it is; a change of kind, or the census cleared, is followed at the next tick.
        _bed.Step(30);
        Assert.Same(census, StageBed.Session["StageMonsterType"]);
        _bed.Monsters()[0].entity["Air"] = true;
        _bed.Step(30);
        Assert.Equal(2, StageBed.Session["StageMonsterType"]["Air"]["Ant"].GetInt());
        StageBed.Session["StageMonsterType"] = false;
        _bed.Step(30);
        Assert.Equal(2, StageBed.Session["StageMonsterType"]["Air"]["Ant"].GetInt());
        Assert.Equal(1, StageBed.Session["StageMonsterType"]["Ground"]["Ant"].GetInt());

        // A monster's id or kinds changed after it was counted, and a monster gone, show at the next tick too.
        _bed.Monsters()[1].entity["MonsterID"] = "Bee";
        _bed.Monsters()[0].entity["Ground"] = null;
        _bed.Step(30);
        census = StageBed.Session["StageMonsterType"];
        Assert.Equal(1, census["Air"]["Ant"].GetInt());
        Assert.Equal(1, census["Air"]["Bee"].GetInt());
        Assert.Equal(1, census["Spirit"]["Bee"].GetInt());
        Assert.False(census["Ground"]["Ant"]);
        _bed.World.RemoveUnit(_bed.Monsters()[1]);
        _bed.Step(30);
        Assert.False(StageBed.Session["StageMonsterType"]["Air"]["Bee"]);
        Assert.Equal(1, StageBed.Session["StageMonsterType"]["Air"]["Ant"].GetInt());
    }

    [Fact]
    public void ACensusOfManyKindsOfMonsterCountsEachPair()
    {
        StageBed.Row(7, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(7);
        // 24 monsters of 12 ids: 12 ground pairs and 6 air pairs, more pairs than a short census holds.
        for (int i = 0; i < 24; i++)
            StageManager.MakeMonster("Ant", Vector3.Zero, StageBed.Json("""{ "Path": "Path", "PathIndex": 3 }"""));
        var monsters = _bed.Monsters();
        for (int i = 0; i < monsters.Count; i++)
        {
            var e = monsters[i].entity;
            e["MonsterID"] = "M" + (i % 12).ToString(System.Globalization.CultureInfo.InvariantCulture);
            e["Ground"] = true;
            e["Air"] = i % 12 < 6;
        }

        _bed.Step(120);

        var census = StageBed.Session["StageMonsterType"];
        for (int id = 0; id < 12; id++)
        {
            string name = "M" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(2, census["Ground"][name].GetInt());
            Assert.Equal(id < 6 ? 2 : 0, census["Air"][name].GetInt());
        }
    }
}
