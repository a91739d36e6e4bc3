/*
 * Runs a small ObstacleCompanion subclass to check when an obstacle unit ends and what it clears
 * behind it. The subclass turns the base's switches into keys of its own entity, so a test picks
 * the behaviour in JSON. Make links an obstacle with an owner; the tests then step the bed in
 * frames of 0.1 s and watch whether the obstacle still has its entity.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes.Shared;

/// <summary>An obstacle configured by its entity's keys: "Leaves", "Gate", "AtZero"; it counts its steps in "Steps".</summary>
public sealed class TestObstacle : ObstacleCompanion
{
    protected override bool LeavesWithoutOwner => EntityRead.Has(entity, "Leaves");

    protected override bool WaitsForStage => EntityRead.Has(entity, "Gate");

    protected override bool EndsAtZero => EntityRead.Has(entity, "AtZero");

    /// <summary>
    /// Has to be the same name that Make lists the obstacle under, or the owner's entry would
    /// outlive the obstacle.
    /// </summary>
    protected override string? OwnerList => "Stones";

    protected override string? Registry => "TestObstacles";

    protected override void Step(Unit? owner, double dt) => entity["Steps"] = entity["Steps"].GetInt() + 1;
}

/// <summary>The base of the families' obstacle units: their life on the "Game" clock, their owner and their entries.</summary>
public sealed class ObstacleCompanionTests : IDisposable
{
    private readonly HeroBed _bed = new(frameTime: 0.1f);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Links both ways: the obstacle finds its owner by "OwnerHandle", and the owner lists the
    /// obstacle under "Stones".
    /// </summary>
    private (Unit Owner, Unit Obstacle) Make(string keys)
    {
        var owner = _bed.Hero("Tester", "{}", Vector3.Zero);
        var obstacle = _bed.Unit("Obstacle", keys, Vector3.Zero, typeof(TestObstacle));
        obstacle.entity["OwnerHandle"] = owner.entity["Handle"];
        ObstacleCompanion.List(owner, "Stones", obstacle);
        return (owner, obstacle);
    }

    /// <summary>
    /// A life of 0.25 s falls to 0.15, 0.05 and then below zero, so it ends in the third frame
    /// after two counted steps.
    /// </summary>
    [Theory]
    [InlineData("""{ "LifeTime": 0.25 }""", 3, 2)]
    // A time that reaches exactly 0 (one frame of 0.1 s in single precision) lasts one more frame unless the
    // obstacle ends at zero.
    [InlineData("""{ "LifeTime": 0.10000000149011612 }""", 2, 1)]
    [InlineData("""{ "LifeTime": 0.10000000149011612, "AtZero": "True" }""", 1, 0)]
    [InlineData("""{ "LifeTime": 0 }""", 1, 0)]
    public void AnObstacleLivesItsTimeOnTheGameClockAndClearsItsEntriesAtTheEnd(string keys, int framesToEnd, int steps)
    {
        var (owner, obstacle) = Make(keys);
        string handle = obstacle.entity["Handle"].ToString();
        Assert.True(KVGame.session["TestObstacles"].IsExistChild(handle));

        int frames = 0;
        int stepped = 0;
        // The limit of 10 frames makes an obstacle that never ends fail the test instead of
        // looping forever.
        while (obstacle.HasEntity && frames < 10)
        {
            // Read before the frame, because the entity is gone after the last one.
            stepped = obstacle.entity["Steps"].GetInt();
            _bed.Step();
            frames++;
        }

        Assert.Equal(framesToEnd, frames);
        Assert.Equal(steps, stepped);
        // With the last entry gone the whole list goes too, on the owner and in the session.
        Assert.False(EntityRead.Has(owner.entity, "Stones"));
        Assert.False(EntityRead.Has(KVGame.session, "TestObstacles"));
    }

    [Fact]
    public void AnObstacleThatNeedsItsOwnerLeavesInTheFirstFrameWithoutIt()
    {
        var (owner, obstacle) = Make("""{ "LifeTime": 5, "Leaves": "True" }""");
        var (_, stays) = Make("""{ "LifeTime": 5 }""");
        // One frame with the owner present shows that "Leaves" alone does not end the obstacle.
        _bed.Step();
        Assert.True(obstacle.HasEntity);

        _bed.World.RemoveUnit(owner);
        _bed.Step();

        Assert.False(obstacle.HasEntity);
        Assert.True(stays.HasEntity);
    }

    [Fact]
    public void AGatedObstacleStandsStillWhileTheStageIsNotRunning()
    {
        var (_, obstacle) = Make("""{ "LifeTime": 0.15, "Gate": "True" }""");
        _bed.Step(5);
        // Five running frames would have used up 0.15 s; the gate leaves the time untouched. Once
        // the stage starts, two frames are enough.
        Assert.Equal(0.15, obstacle.entity["LifeTime"].GetDouble(), 6);

        KVGame.session["Stage"]["Start"] = true;
        _bed.Step(2);

        Assert.False(obstacle.HasEntity);
    }
}
