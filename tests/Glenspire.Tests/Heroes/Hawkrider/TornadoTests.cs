/*
 * Follows a full charge from its release through the lift to the strike, and covers the huge
 * tornado and the storm that can come with a release. Each test places its monsters and sets extra
 * columns first, then calls Charge, then steps frames of 0.1 s and reads buffs, state keys,
 * obstacles and recorded strikes. The frame counts are chosen against the durations in the
 * columns, so changing either one can move a check to the wrong side of an ending. Each test case
 * gets its own bed from xUnit.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Hawkrider;

/// <summary>The charge's release, the tornadoes' lift and strike, the huge tornado and the storm.</summary>
public sealed class TornadoTests : IDisposable
{
    /// <summary>
    /// Three stacks are a full charge and the reach is 100. A lift of 1 s lasts about ten frames
    /// and a fall of 2 s about twenty, so a check at 13 frames finds the lift over and the fall
    /// still running.
    /// </summary>
    private readonly HawkBed _h = new("""
        { "MaxStackCountValue": 3, "TornadoATKRate": 100, "RangeBuffRangeValue": 100, "TargetBuffDurationValue": 1,
          "FallDurationValue": 2, "TornadoATKPerStageTornadoCountRateValue": 10 }
        """);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Fills the charge by writing the stack count instead of sending AddStackCount. The first step
    /// lets the hero's buff come up so that there is a count to write, and the second makes the
    /// release. Monsters and columns must be in place before the call.
    /// </summary>
    private void Charge()
    {
        _h.Step();
        Units.Buff(_h.Hawk, "TornadoBuff")["StackCount"] = 3;
        _h.Step();
    }

    private static bool Lifted(Unit m) => Units.HasBuff(m, "AirBorne");

    [Fact]
    public void AFullChargeLiftsEveryMonsterInRangeButAnEnragedOneAndTheLiftEndsInTheStrikeAndAFall()
    {
        var near = _h.Monster(new Vector3(50, 0, 0));
        var enraged = _h.Monster(new Vector3(60, 0, 0), """{ "StageRage": "True" }""");
        var far = _h.Monster(new Vector3(300, 0, 0));

        Charge();

        // The release spends the whole charge, and CantAddStack, checked below, stays on the hero
        // until the lift has ended.
        Assert.Equal(0, Units.Buff(_h.Hawk, "TornadoBuff")["StackCount"].GetInt());
        Assert.Contains(HeroEvents.Of(_h.Hawk).Of("SkillChat"), c => c["Name"].ToString() == "STR_Up_HawkRider03");
        Assert.True(Lifted(near));
        Assert.False(Lifted(enraged) || Lifted(far));
        Assert.True(AirGroundState(near, air: true));
        Assert.Equal("STUN", near.currAction["Tag"].ToString());
        Assert.True(EntityRead.Has(_h.Hawk.entity, "CantAddStack"));
        Assert.Equal(1, _h.Hawk.entity["StageTornadoCount"].GetInt());

        // Just past the ten frames of the lift: the strike has landed and the monster walks again,
        // now under the fall debuff.
        _h.Step(13);
        Assert.False(Lifted(near));
        Assert.Equal([Units.Handle(near)], Assert.Single(_h.Strikes));
        Assert.True(Units.HasBuff(near, "FallDebuff"));
        Assert.True(AirGroundState(near, air: false));
        Assert.Equal("MOVE", near.currAction["Tag"].ToString());
        Assert.False(EntityRead.Has(_h.Hawk.entity, "CantAddStack"));
    }

    /// <summary>
    /// True only when exactly the expected one of the two keys is present, so a monster left with
    /// both or with neither fails.
    /// </summary>
    private static bool AirGroundState(Unit m, bool air) =>
        EntityRead.Has(m.entity, "Air") == air && EntityRead.Has(m.entity, "Ground") == !air;

    [Fact]
    public void ASecondLiftOnlyRefreshesTheFirstAndTheMonsterIsStruckOnce()
    {
        var monster = _h.Monster(new Vector3(50, 0, 0));
        Charge();
        // Switched off by hand, since the first release is still holding the charge back and a
        // second tornado is needed while the monster is in the air.
        _h.Hawk.entity["CantAddStack"] = false;
        Units.Buff(_h.Hawk, "TornadoBuff")["StackCount"] = 3;
        _h.Step();
        Assert.Equal(2, _h.Obstacles("Tornado").Count);

        // Twenty frames outlast both lifts, so a second strike would have been recorded by now.
        _h.Step(20);

        Assert.Single(_h.Strikes);
        Assert.Empty(_h.Obstacles("Tornado"));
    }

    [Theory]
    // A fixed air state stays through the lift; a hold-immune monster keeps walking.
    [InlineData("""{ "FixedGround": "True" }""", true, true)]
    [InlineData("""{ "CantMoveImmune": "True" }""", false, false)]
    public void FixedStatesAndHoldImmunityAreKept(string monster, bool groundDuringLift, bool held)
    {
        var m = _h.Monster(new Vector3(50, 0, 0), monster);
        Charge();

        // Both monsters are lifted all the same; the fixed state only keeps the Ground key, and
        // the immunity only keeps CantMove away.
        Assert.True(Lifted(m));
        Assert.Equal(groundDuringLift, EntityRead.Has(m.entity, "Ground"));
        Assert.Equal(held, EntityRead.Has(m.entity, "CantMove"));
    }

    [Fact]
    public void AMonsterThatEnragesWhileLiftedIsReleasedAtOnceAndStruck()
    {
        var m = _h.Monster(new Vector3(50, 0, 0));
        Charge();
        // Written in the middle of the lift. Two frames are far fewer than the ten it would last,
        // so the release must come from the rage and not from the time running out.
        m.entity["StageRage"] = true;
        _h.Step(2);

        Assert.False(Lifted(m));
        Assert.Single(_h.Strikes);
    }

    [Fact]
    public void ALiftWithoutAHawkRiderOnlyLiftsAndReleasesAndAGroundingOutlastingItPutsTheMonsterDown()
    {
        var m = _h.Monster(new Vector3(50, 0, 0), """{ "Air": "True" }""");
        // Put on directly, with a caster handle that is not taken from the Hawk Rider and a
        // duration of 0.3 s, about three frames.
        m.AddBuff("AirBorne", "AirBorne", HeroBed.Json("""{ "Duration": 0.3, "CasterHandle": 77 }"""));
        // This grounding has its own key and is not taken back here, so it still counts once the
        // lift is over and leaves the monster with Ground and without Air.
        Glenspire.Heroes.AirGround.PutDown(m.entity, "88");
        Assert.True(EntityRead.Has(m.entity, "Ground"));

        _h.Step(12);

        Assert.False(Lifted(m));
        Assert.Empty(_h.Strikes);
        Assert.True(AirGroundState(m, air: false));
    }

    [Fact]
    public void ARaidBossIsHeldWithoutStunWearsTheEyesWhileUpAndLosesThemAtTheEnd()
    {
        var boss = _h.Monster(new Vector3(50, 0, 0), """{ "RaidBoss": "True" }""");
        Charge();

        // A raid boss gets a buff of its own beside the lift; it neither plays the stun action nor
        // carries CantMovable, yet it is struck once at the end like the others.
        Assert.True(Units.HasBuff(boss, "AirBorneRaidBoss"));
        Assert.True(boss.IsAttached("LeftTurningEye") && boss.IsAttached("RightTurningEye"));
        Assert.False(EntityRead.Has(boss.entity, "CantMovable"));
        Assert.NotEqual("STUN", boss.currAction["Tag"].ToString());

        _h.Step(13);
        Assert.False(boss.IsAttached("LeftTurningEye") || boss.IsAttached("RightTurningEye"));
        Assert.Single(_h.Strikes);
    }

    [Fact]
    public void AtAFullHugeChanceOneHugeTornadoBlowsTheMonstersBackAndNoStormComes()
    {
        var e = _h.Hawk.entity;
        // The storm's columns are filled in too, so its absence below is not merely due to a
        // missing count, cap or name.
        e["HugeTornadoRatioValue"] = 100;
        e["StormTornadoCountValue"] = 1;
        e["MaxStormCountValue"] = 3;
        e["ObstacleName"] = "Storm";
        var m = _h.Monster(new Vector3(50, 0, 0), """{ "MoveContext": { "Path": "P", "PathIndex": 5 } }""");
        var boss = _h.Monster(new Vector3(60, 0, 0), """{ "RaidBoss": "True" }""");

        Charge();

        var huge = Assert.Single(_h.Obstacles("HugeTornado"));
        // Only the ordinary monster is a target; the raid boss in the same range is left out and
        // never gets FarBeyond.
        Assert.Equal([Units.Handle(m)], huge.entity["Targets"].Select(t => t.GetInt()));
        Assert.Empty(_h.Obstacles("Storm"));
        Assert.True(Units.HasBuff(m, "FarBeyond"));
        Assert.False(m.Show);
        Assert.True(EntityRead.Has(m.entity, "CantTarget"));
        // Blown back along its path from index 5 to 1, hidden and untargetable for as long as the
        // buff lasts.
        Assert.Equal(1, m.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.False(Units.HasBuff(boss, "FarBeyond"));

        // Stands for the walk back. At index 3, still short of the 5 it was blown from, the
        // monster is shown again, can be targeted and takes its strike.
        m.entity["MoveContext"]["PathIndex"] = 3;
        _h.Step(2);
        Assert.False(Units.HasBuff(m, "FarBeyond"));
        Assert.True(m.Show);
        Assert.False(EntityRead.Has(m.entity, "CantTarget"));
        Assert.Equal([Units.Handle(m)], Assert.Single(_h.Strikes));
    }

    [Fact]
    public void AStormSpendsTheRelicChargeStrikesAndStunsOnItsTimerAndKeepsTheStormCount()
    {
        var e = _h.Hawk.entity;
        // One tornado is enough for a storm and the relic charge is at its maximum, which the
        // storm then spends down to 0.
        foreach (var (key, value) in new (string, KVEntity)[] { ("StormTornadoCountValue", 1), ("MaxStormCountValue", 1), ("ObstacleName", "Storm"),
            ("CurrentActiveRelicCharge", 1000), ("MaxActiveRelicCharge", 1000), ("RelicDurationValue", 1), ("StormDamageRate", 50),
            ("StormATKSpeed", 0.25), ("StormMoveSpeed", 0), ("StormStunDurationValue", 1), ("RelicRangeBuffRangeValue", 100) })
            e[key] = value;
        Glenspire.Tests.Battle.World.BattleWorlds.MakePath(_h.World, "P", Vector3.Zero, new Vector3(0, 0, -500));
        _h.Monster(new Vector3(50, 0, 0), """{ "CantMoveImmune": "True", "MoveContext": { "Path": "P", "PathIndex": 1 } }""");

        Charge();

        var storm = Assert.Single(_h.Obstacles("Storm"));
        Assert.Equal(0, e["CurrentActiveRelicCharge"].GetInt());
        Assert.Equal(1, KVGame.session["StormCount"].GetInt());
        // Four frames are 0.4 s, time for one strike at an interval of 0.25 s but not for the
        // second at 0.5 s. The FakeSplash key tells the storm's strikes from the tornado's own.
        _h.Step(4);
        var strikes = AttackRecorder.Of(_h.Hawk).Heard.Where(h => EntityRead.Has(h.Context, "FakeSplash")).ToList();
        Assert.Single(strikes);
        // The tornado rate counts the tornado made in the same release: 100 × 1.1, then half of it.
        Assert.Equal(0.55, strikes[0].Context["DamageRate"].GetDouble(), 9);
        // Twelve frames in all outlast the storm's 1 s. Its end must also lower the session's
        // storm count, or the cap of 1 would stay used up.
        _h.Step(8);
        Assert.False(storm.HasEntity);
        Assert.Equal(0, KVGame.session["StormCount"].GetInt());
    }
}
