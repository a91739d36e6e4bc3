/*
 * Plays the normal mode on the shipped data and checks what the session, the player and the battle
 * world hold afterwards. Making the GameBed brings in a new account, and each test first runs
 * frames to get its stage going. Most then write session or unit entries directly to reach a
 * situation quickly, and run on until the game reacts. The bed answers stage-clear and boss events
 * after each frame, so a won stage leads to the next without help from the test.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;

namespace Glenspire.Tests.Play.Modes;

public sealed class NormalGameTests : IDisposable
{
    private readonly GameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// An event that has not happened yet reads as 0, which the checks for absent events rely on.
    /// </summary>
    private static int Count(string sessionEvent) => KVGame.session["EventCounts"][sessionEvent].GetInt();

    /// <summary>Ends the waves of the running stage: its last wave is out and the field is empty.</summary>
    private static void WinWaves()
    {
        // The stage must already be in the session, so callers step some frames first. The win is
        // noticed only in the frames that follow.
        var stage = GameBed.Stage;
        stage["Wave"] = stage["WaveCount"];
        StageManager.ClearAllMonster();
    }

    [Fact]
    public void ANewAccountPlaysItsFirstStageWithItsLineUpInTheHoldings()
    {
        _bed.Step(2);

        Assert.Equal("NormalGame", GameBed.Session["PlayMode"]["Mode"].ToString());
        Assert.Equal(1, GameBed.Stage["Level"].GetInt());
        Assert.Equal(1, GameBed.Player["CurrentStage"].GetInt());
        Assert.Equal("MapMeadow", GameBed.Session["Map"]["MapID"].ToString());
        // Both sides are sorted, since the world's unit order need not match the order of the
        // holdings.
        var heroes = _bed.World.ByTag("Hero").Select(h => h.entity[UnitKeys.HeroID].ToString()).Order().ToList();
        Assert.Equal(GameBed.Player["Modes"]["NormalGame"]["Preset1"]["Holdings"].Select(h => h.ToString()).Order(), heroes);
        Assert.Equal(GameBed.Player["Modes"]["NormalGame"]["Preset1"]["Holdings"].ToString(), GameBed.Stage["Holdings"].ToString());
    }

    [Fact]
    public void OnANewMapTheCannonWalksToItsHoldingThereAndItsCannoneerFollows()
    {
        _bed.Step(100);
        // Puts the account on stage 6, which lies on another map; the mode change below makes the
        // game take it up.
        GameBed.Player["ClearStage"] = 5;
        GameBed.Player["CurrentStage"] = 6;

        PlayMode.ChangeMode("NormalGame", KVEntity.Empty);
        _bed.Step(200);

        Assert.Equal("MapRiverside", GameBed.Session["Map"]["MapID"].ToString());
        // Single also fails if the hero from the first map is still in the world beside the new
        // one.
        var cannoneer = _bed.World.ByTag("Hero").Single(h => h.entity[UnitKeys.HeroID].ToString() == "Cannoneer");
        // The hero's parent is its holding unit, while the cannon is the latest of its summons.
        // The cannon must stand on the holding, and the hero 15 to 25 units away from the cannon.
        var holding = _bed.World.GetUnit(cannoneer.entity[UnitKeys.ParentHandle].GetInt())!;
        var cannon = _bed.World.GetUnit(cannoneer.entity["Summons"].Last().GetInt())!;
        Assert.True(System.Numerics.Vector3.Distance(cannon.position, holding.position) < 0.5f, $"cannon at {cannon.position}, holding at {holding.position}");
        Assert.InRange(System.Numerics.Vector3.Distance(cannoneer.position, cannon.position), 15f, 25f);
    }

    [Fact]
    public void OurHeroesClearTheFirstStageOfOurDataAndTheNextStarts()
    {
        // Waits for the stage row as well as the number, because the checks below read the new
        // stage. The limit is 1800 frames, or 90 seconds of game time.
        int frames = _bed.RunUntil(() => GameBed.Player["CurrentStage"].GetInt() == 2 && GameBed.Stage, 90 * 20);

        Assert.Equal(1, GameBed.Player["ClearStage"].GetInt());
        Assert.Equal(1, GameBed.Player["MaxClearStage"].GetInt());
        Assert.Equal(2, GameBed.Stage["Level"].GetInt());
        Assert.Equal(0, Count("StageFail"));
        Assert.True(Count("MonsterKill") > 0);
        // Two more seconds give the gold time to reach the player.
        _bed.Step(40);
        Assert.True(GameBed.Player["Gold"].GetDouble() > 0);
        Assert.True(frames * GameBed.FrameTime < 80, $"stage 1 took {frames * GameBed.FrameTime} s");
    }

    [Fact]
    public void AMonsterAtThePathEndFailsTheStageAndTheFrontierStartsAgain()
    {
        _bed.RunUntil(() => _bed.World.ByTag("Monster").Any(), 400);
        // Flags the monster by hand instead of waiting for it to walk the whole path.
        _bed.World.ByTag("Monster").First().entity["EndPath"] = true;

        _bed.RunUntil(() => Count("StageFail") == 1, 5);
        Assert.True(GameBed.Session["PlayMode"]["Ready"]);
        // Ready is up between the failure and the restart. The stage is checked once it drops,
        // when the wave is back at 0 and the field is empty.
        _bed.RunUntil(() => !GameBed.Session["PlayMode"]["Ready"], 40);

        Assert.Equal(1, GameBed.Stage["Level"].GetInt());
        Assert.Equal(0, GameBed.Stage["Wave"].GetInt());
        Assert.Empty(_bed.World.ByTag("Monster"));
        Assert.Equal(0, GameBed.Player["ClearStage"].GetInt());
        Assert.Equal(0, Count("StageClear"));
    }

    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 1.5)]
    public void AWonStageIsReportedAfterItsSuccessDelay(bool boss, double delay)
    {
        _bed.Step(30);
        if (boss)
            GameBed.Stage["Boss"] = true;
        WinWaves();

        int frames = _bed.RunUntil(() => Count("StageClear") == 1, 200);

        // The margin of 0.2 seconds is about four frames, so an ordinary win is reported from
        // frame 10 and a boss win from frame 30.
        Assert.InRange(frames * GameBed.FrameTime, delay, delay + 0.2);
        Assert.Equal(1, Count("NormalGameClear"));
        Assert.False(GameBed.Session["PlayMode"]["SuccessDelay"]);
    }

    [Fact]
    public void ADraggingStageEnragesItsMonstersOnceItsLastGroupIsOut()
    {
        _bed.RunUntil(() => _bed.World.ByTag("Monster").Any(), 400);
        var stage = GameBed.Stage;
        stage["Wave"] = stage["WaveCount"];
        // Loops over a copy, so that EndWave is free to change currentWave meanwhile.
        foreach (var group in StageManager.currentWave.ToList())
            StageManager.EndWave(group.ID!);
        // With the last wave set and its groups ended, this large value brings the rage within the
        // three frames below.
        stage["StageRageTime"] = 1000;

        _bed.Step(3);

        Assert.True(GameBed.Stage["Warning"]["StageRage"]);
        Assert.All(_bed.World.ByTag("Monster"), m => Assert.True(m.entity["Buffs"]["StageRage"]));
    }

    [Fact]
    public void TheStageTimeAsksForAProgressReportEvery120SecondsAndStartsAgain()
    {
        _bed.Step(30);
        // Three frames add 0.15 and carry the time to about 120.05, just over the mark. Without a
        // restart it would stay there, far outside the range checked.
        GameBed.Stage["DeltaTime"] = 119.9;

        _bed.Step(3);

        Assert.InRange(GameBed.Stage["DeltaTime"].GetDouble(), 0, 0.3);
    }
}
