/*
 * Checks the catch traps of a Raider on a RaiderBed whose frames last 0.5 s, so step counts
 * translate directly into seconds. The main trap comes from the Raider and cycles through "Delay",
 * "Ready" and "Catched", while one-shot traps are made by the OneShot helper through UnitFactory.
 * Results are read from the trap's "CatchMode", the monsters' "Buffs" and the session keys
 * "CatchTrap" and "DisposableCatchTrap". The session is shared static state that the bed's
 * constructor fills, so Use disposes of the running bed before it builds the next.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Raider;

/// <summary>The Raider's catch traps: the main trap's cycle and place, one-shot traps, the catch and the send-back.</summary>
public sealed class CatchTrapTests : IDisposable
{
    private RaiderBed _r = new("""{ "CatchTrapATKRate": 250 }""");

    public void Dispose() => _r.Dispose();

    private void Use(string columns)
    {
        _r.Dispose();
        _r = new RaiderBed(columns);
    }

    /// <summary>
    /// Looked up on every read because the main trap can be removed and made again; the lookup
    /// fails on no trap as well as on two.
    /// </summary>
    private Unit Trap => Assert.Single(_r.Obstacles("CatchTrap"));

    private string Mode => Trap.entity["CatchMode"].ToString();

    [Fact]
    public void TheMainTrapWaitsTwentySecondsThenCatchesForThreeAndWaitsAgain()
    {
        Assert.Equal("Delay", Mode);
        Assert.False(Trap.Show);
        Assert.True(KVGame.session["CatchTrap"].IsExist());
        // 150 back from the end of the base path, where the monsters arrive.
        Assert.Equal(new Vector3(250, 0, 0), Trap.position);

        // 39 frames are 19.5 s; the fortieth completes the 20 s.
        _r.Step(39);
        Assert.Equal("Delay", Mode);
        _r.Step();
        Assert.Equal("Ready", Mode);
        Assert.True(Trap.Show);

        // One monster within 2 × range is caught only together with one within range.
        var far = _r.Monster(new Vector3(285, 0, 0));
        _r.Step(4);
        Assert.Equal("Ready", Mode);
        // Distances from the trap at 250: this one 10, inside the range of 20; the far one 35,
        // inside 40 only; the last one 50, outside both.
        var near = _r.Monster(new Vector3(260, 0, 0));
        var outside = _r.Monster(new Vector3(300, 0, 0));
        _r.Step();
        Assert.Equal("Catched", Mode);
        foreach (var caught in new[] { near, far })
        {
            Assert.True(caught.entity["Buffs"].IsExistChild("Catch"));
            // Both monsters are pulled to the trap's own place and lifted by 5, wherever they
            // stood.
            Assert.Equal(new Vector3(250, 5, 0), caught.position);
            Assert.Equal("STUN", caught.currAction["Tag"].ToString());
        }
        Assert.False(outside.entity["Buffs"].IsExistChild("Catch"));

        Assert.Equal(2.5, RaiderBed.HitRate(near, """{ "DamageRate": 1 }"""), 6);

        // Six frames, 3 s, still hold the monsters; the seventh lets them go.
        _r.Step(6);
        Assert.Equal("Catched", Mode);
        _r.Step();
        Assert.Equal("Delay", Mode);
        Assert.False(near.entity["Buffs"].IsExistChild("Catch"));
        Assert.False(EntityRead.Has(near.entity, "CantMove"));
    }

    [Fact]
    public void NothingCountsDownBetweenStagesAndTheTrapFollowsTheRaidersHolding()
    {
        KVGame.session["Stage"]["Start"] = false;
        // Thirty seconds would be enough to make the trap ready, yet the counter has not left 0.
        _r.Step(60);
        Assert.Equal("Delay", Mode);
        Assert.Equal(0, Trap.entity["CatchDelay"].GetDouble());

        // Holding "2" maps to "Path2", which runs 400 along +Z, so 150 back from its end is Z 250.
        _r.Raider.entity["Holding"] = "2";
        _r.Step();
        Assert.Equal(new Vector3(0, 0, 250), Trap.position);
    }

    [Fact]
    public void RemovingTheRaiderRemovesEveryTrapAndALostMainTrapIsMadeAgain()
    {
        _r.World.RemoveUnit(Trap);
        // The session key goes with the removal itself, before a frame runs; the next frame makes
        // a new trap that starts again in "Delay".
        Assert.False(KVGame.session["CatchTrap"].IsExist());
        _r.Step();
        Assert.Equal("Delay", Mode);
        Assert.True(KVGame.session["CatchTrap"].IsExist());

        _r.World.RemoveUnit(_r.Raider);
        _r.Step();
        Assert.Empty(_r.Obstacles("CatchTrap"));
        Assert.False(KVGame.session["CatchTrap"].IsExist());
    }

    [Fact]
    public void InTheClanRaidNoMainTrapIsMade()
    {
        // The bed starts in the normal game and already has a main trap, so it is removed first
        // and the test watches that none replaces it.
        _r.World.RemoveUnit(Trap);
        KVGame.session["PlayMode"]["Mode"] = "ClanRaid";
        _r.Step(3);
        Assert.Empty(_r.Obstacles("CatchTrap"));
    }

    /// <summary>
    /// "Disposable" marks the trap as one-shot and "OwnerHandle" ties it to the Raider; columns can
    /// give it a rate of its own.
    /// </summary>
    private Unit OneShot(Vector3 at, string columns)
    {
        var trap = HeroBed.Json(columns);
        trap["Type"] = "CatchTrap";
        trap["OwnerHandle"] = _r.Raider.entity["Handle"];
        trap["Disposable"] = true;
        return Glenspire.Battle.World.Factory.UnitFactory.MakeObstacle(trap, at)!;
    }

    [Fact]
    public void AOneShotTrapWaitsReadyWhereItWasMadeCatchesOnceAndLeaves()
    {
        Use("{}");
        var trap = OneShot(new Vector3(100, 0, 0), "{}");
        string handle = trap.entity["Handle"].ToString();
        Assert.True(KVGame.session["DisposableCatchTrap"].IsExistChild(handle));
        // Fifty seconds pass without a catch, and the trap neither leaves "Ready" nor moves to the
        // path's end as the main trap would.
        _r.Step(100);
        Assert.Equal("Ready", trap.entity["CatchMode"].ToString());
        Assert.Equal(new Vector3(100, 0, 0), trap.position);

        var m = _r.Monster(new Vector3(110, 0, 0));
        _r.Step();
        // Without the Raider's rate the catch counts 100 percent.
        Assert.Equal(3, RaiderBed.HitRate(m, """{ "DamageRate": 3 }"""), 6);

        _r.Step(7);
        // A removed trap may show as a lost entity, a lost world or an absence from the query, so
        // any one of these passes.
        Assert.False(trap.HasEntity && trap.world is not null && _r.Obstacles("CatchTrap").Contains(trap));
        Assert.False(KVGame.session["DisposableCatchTrap"].IsExist());
    }

    [Fact]
    public void AnImmuneMonsterIsNotCaughtAndAnUnmovableOneIsLiftedButKeepsWalking()
    {
        Use("{}");
        OneShot(new Vector3(100, 0, 0), "{}");
        var immune = _r.Monster(new Vector3(105, 0, 0), """{ "Immuned": "True" }""");
        var steady = _r.Monster(new Vector3(110, 0, 0), """{ "CantMoveImmune": "True" }""");
        _r.Step();

        Assert.False(immune.entity["Buffs"].IsExistChild("Catch"));
        Assert.True(steady.entity["Buffs"].IsExistChild("Catch"));
        // The immunity only keeps the "CantMove" key away; the catch buff and the lift still
        // apply.
        Assert.False(EntityRead.Has(steady.entity, "CantMove"));
        Assert.Equal(new Vector3(100, 5, 0), steady.position);
    }

    [Theory]
    // A path of many points sends the monster back to point 5; a short one only to its last point.
    [InlineData(9, 5)]
    [InlineData(3, 2)]
    public void TheSendBackWalksUnseenToPointFiveOrTheLastPointAndEndsInACatch(int pathCount, int back)
    {
        Use("""{ "TrapToHolding": "True", "CatchTrapATKRate": 300, "RuneCatchTrapATKRate": 200 }""");
        // The trap's own 150 takes the place of the Raider's 300: 150 × 2 gives the 300 checked
        // below, where the Raider's rate would give 600.
        var trap = OneShot(new Vector3(100, 0, 0), """{ "CatchTrapATKRate": 150 }""");
        var m = _r.Monster(new Vector3(105, 0, 0), $$"""{ "MoveContext": { "PathCount": {{pathCount}}, "PathIndex": 7 } }""");
        _r.Step();

        var send = m.entity["Buffs"]["TrapToStart"];
        Assert.True(send.IsExist());
        // The index falls from 7 to 5, or to 2, the last zero-based index of a path of three
        // points.
        Assert.Equal(back, m.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.False(m.Show);
        Assert.True(EntityRead.Has(m.entity["CantTarget"], "TrapToStart"));
        Assert.Equal(10, m.entity["MoveSpeedModify"]["TrapToStart"].GetDouble());
        // The trap's own rate × the rune rate.
        Assert.Equal(300, send["Trap"]["CatchTrapATKRate"].GetDouble(), 6);

        // Moving the index past the target point by hand stands for the walk back; the send-back
        // then ends within two frames.
        m.entity["MoveContext"]["PathIndex"] = back + 1;
        _r.Step(2);
        Assert.True(m.Show);
        Assert.False(m.entity["Buffs"].IsExistChild("TrapToStart"));
        Assert.True(m.entity["Buffs"].IsExistChild("Catch"));
        Assert.False(EntityRead.Has(m.entity, "CantTarget"));
        Assert.False(EntityRead.Has(m.entity, "MoveSpeedModify"));
        Assert.NotNull(trap);
    }
}
