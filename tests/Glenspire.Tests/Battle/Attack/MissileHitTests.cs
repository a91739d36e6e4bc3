/*
 * Flies shots through a small test world and checks which units they hit, when, with what context
 * values, and which further shots they launch. A test places units, fires a shot whose JSON
 * context switches rules on, steps the frames, then reads two records held by the bed: the events
 * a unit heard and the list of launches. Units come before the JSON wherever it splices in their
 * handles. A frame lasts 0.05 s, so expected moments fall on frame boundaries. Shots fired by the
 * test come first in the launch list, followed by the hops, returns and lingering shots that grow
 * out of them.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.Attack;

public sealed class MissileHitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the launch list and the unit logs
    /// start empty; indexes such as Launched[1] depend on that.
    /// </summary>
    private readonly ShotBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Fills the flight time or the speed argument of Shoot, whichever the test leaves unset; a
    /// shot is given one of the two.
    /// </summary>
    private static KVEntity None => KVEntity.Empty;

    private static ShotTarget Log(Unit u) => ShotBed.Log(u);

    /// <summary>
    /// The handle as text serves both as a key below an entity and as a number spliced into JSON,
    /// where it stands unquoted as a value and quoted as a key.
    /// </summary>
    private static string H(Unit u) => u.entity[UnitKeys.Handle].ToString();

    /// <summary>
    /// Read through to the bed on each use, so a condition such as Launched.Count == 2 inside
    /// RunUntil sees launches made while the frames run.
    /// </summary>
    private List<FlyingShots.Launch> Launched => _bed.Launches.Launches;

    /// <summary>The progress of the shot when each monster heard its hits.</summary>
    private static List<double> HitProgress(Unit monster, double flightTime) =>
        Log(monster).Of("Hit").Select(h => Math.Round(h.At / flightTime, 2)).ToList();

    [Fact]
    public void FiveTimedAreaHitsComeOnTheFirstFrameAndThenAtAFifthAndOnEveryQuarter()
    {
        // The monster stands at the start and the shot moves one unit, well inside the radius of
        // 30, so timing alone decides when hits come.
        var monster = _bed.Monster(new Vector3(0, 0, 0));
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero,
            """{ "PenetrateRangeValue": 0, "PenetrateAttackCountValue": 5, "PenetrateAttackRangeValue": 30, "AARangeValue": 30 }""",
            at: new Vector3(1, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        // Frames of 0.05 s on a flight of 1 s: hit i comes at the first frame whose progress reaches i/4 - 0.05.
        Assert.Equal([0.05, 0.2, 0.45, 0.7, 0.95], HitProgress(monster, 1));
        // The counter on the shot's own context ends equal to the configured count of five.
        Assert.Equal(5, shot.entity["Context"]["CurrentPenetrateAttack"].GetInt());
    }

    [Fact]
    public void AShotThatJumpsPastItsEndDeliversEveryTimedHitLeft()
    {
        // A flight of 0.1 s passes progress 0.5 and then 1, so several thresholds (0.2 and 0.45,
        // then 0.7 and 0.95) are crossed within one frame. Three frames with one hit apiece would
        // give at most three hits, so five proves that a frame can deliver more than one.
        var monster = _bed.Monster(new Vector3(0, 0, 0));
        var shot = _bed.Shoot("Straight", 0.1, None, Vector3.Zero,
            """{ "PenetrateRangeValue": 0, "PenetrateAttackCountValue": 5, "PenetrateAttackRangeValue": 30, "AARangeValue": 30 }""",
            at: new Vector3(1, 0, 0));

        _bed.Step(3);

        Assert.Equal(5, Log(monster).Count("Hit"));
        Assert.True(ShotBed.Flight(shot).Arrived);
    }

    [Fact]
    public void TimedHitsGrowTheDamageAndTheRadiusByTheCountedHits()
    {
        // The shot moves just 0.001, so distances can be read from the origin: 5 for the near
        // monster and 18 for the far one.
        var near = _bed.Monster(new Vector3(5, 0, 0));
        var far = _bed.Monster(new Vector3(0, 0, 18));
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero,
            """
            { "PenetrateRangeValue": 0, "PenetrateAttackCountValue": 4, "PenetrateAttackRangeValue": 10, "DamageRate": 2,
              "AARangeValue": 10, "ActiveARangePerHitDuringActiveAValue": 3, "ActiveAATKPerHitDuringActiveARateValue": 10 }
            """,
            at: new Vector3(0.001f, 0, 0));

        _bed.RunUntil(() => Log(near).Count("Hit") == 3);

        var c = shot.entity["Context"];
        // After three hits of 10 percent the rate is 2 * 1.3 = 2.6. The steps add up on the
        // starting rate; compounding would give 2.662.
        Assert.Equal(2 * 1.3, c["DamageRate"].GetDouble(), 9);
        Assert.Equal(10 + 3 * 3, c["PenetrateAttackRangeValue"].GetDouble(), 9);
        // The visible size follows the grown radius: 19 * 0.025 = 0.475.
        Assert.Equal(19 * 0.025, shot.Transform.LocalScale.X, 4);
        // Growth is applied after a hit is delivered: the first hit carries the plain rate 2, and
        // the shot's context is one step ahead of the latest hit.
        Assert.Equal([2, 2 * 1.1, 2 * 1.2], Log(near).Of("Hit").Select(h => Math.Round(h.Context["DamageRate"].GetDouble(), 9)));
        // Radius 10, then 13 and 16: the far one (18 away) comes within reach only at the fourth hit (19).
        Assert.Equal(0, Log(far).Count("Hit"));
        _bed.RunUntil(() => Log(far).Count("Hit") == 1);
    }

    [Fact]
    public void AnEchoCountsMoreHitsPerTimedHit()
    {
        _bed.Monster(new Vector3(5, 0, 0));
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero,
            """{ "PenetrateRangeValue": 0, "PenetrateAttackCountValue": 2, "PenetrateAttackRangeValue": 10, "AARangeValue": 10, "DamageEcho": 2, "ActiveAATKPerHitDuringActiveARateValue": 10, "DamageRate": 1 }""",
            at: new Vector3(0.001f, 0, 0));

        // One frame is enough, because the first timed hit comes on the first frame.
        _bed.Step();

        // One timed hit counts as 1 + 2 echoes = 3, and the damage grows by that count: 1 + 3 * 10
        // percent = 1.3.
        Assert.Equal(3, shot.entity["Context"]["ActiveAHitCount"].GetInt());
        Assert.Equal(1.3, shot.entity["Context"]["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void AWhirlwindPullsTheMonstersItHitsToFiveShortOfTheShot()
    {
        // Both monsters are 20 from the shot and inside its radius of 30, so the difference in
        // outcome comes from the Immuned flag alone.
        var monster = _bed.Monster(new Vector3(20, 0, 0));
        var immune = _bed.Monster(new Vector3(-20, 0, 0), """{ "Immuned": "True" }""");
        _bed.Shoot("Straight", 1, None, Vector3.Zero,
            """{ "PenetrateRangeValue": 0, "PenetrateAttackCountValue": 2, "PenetrateAttackRangeValue": 30, "AARangeValue": 30, "WhirlwindKnockBack": "True" }""",
            at: new Vector3(0.001f, 0, 0));
        _bed.Step();

        var pull = Log(monster).Of("KnockBack").Single().Context;
        // Power is the distance minus the gap of five, 20 - 5 = 15. Direction is the full offset
        // from monster to shot, not a unit vector, hence -20.
        Assert.Equal(15, pull["KnockBackPower"].GetDouble(), 3);
        Assert.Equal(-20, pull["Direction"]["X"].GetDouble(), 3);
        Assert.Equal(0.15, pull["KnockBackTime"].GetDouble(), 9);
        // Immunity blocks the pull but not the damage: the hit is still heard.
        Assert.Equal(0, Log(immune).Count("KnockBack"));
        Assert.Single(Log(immune).Of("Hit"));
    }

    [Fact]
    public void APiercingShotHitsEachMonsterOnceAndAlwaysSweepsAtLeastTwentyFive()
    {
        // No sweep radius is configured, so the minimum of 25 applies: side distances of 20 and 24
        // are inside it and 30 is outside.
        var a = _bed.Monster(new Vector3(30, 0, 20));
        var b = _bed.Monster(new Vector3(60, 0, -24));
        var off = _bed.Monster(new Vector3(90, 0, 30));
        // In 4 s the shot covers 100, or 1.25 a frame, so a monster stays within reach for many
        // frames. The single hit comes from the handles remembered in HitHandles, not from the
        // speed.
        var shot = _bed.Shoot("Straight", 4, None, Vector3.Zero,
            """{ "PenetrateRangeValue": 100, "PenetrateAddRate": 50, "KnockBackPowerValue": 10, "DamageRate": 1 }""",
            at: new Vector3(100, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Single(Log(a).Of("Hit"));
        Assert.Single(Log(b).Of("Hit"));
        Assert.Equal(0, Log(off).Count("Hit"));
        // The damage rate is halved before a hit is delivered, so even the first monster gets 0.5
        // and the second 0.25.
        Assert.Equal(0.5, Log(a).Of("Hit").Single().Context["DamageRate"].GetDouble(), 9);
        Assert.Equal(0.25, Log(b).Of("Hit").Single().Context["DamageRate"].GetDouble(), 9);
        // Knock-back is halved after delivery, unlike the damage: the first monster gets the full
        // 10 and the second 5.
        Assert.Equal(10, Log(a).Of("Hit").Single().Context["KnockBackPowerValue"].GetDouble(), 9);
        Assert.Equal(5, Log(b).Of("Hit").Single().Context["KnockBackPowerValue"].GetDouble(), 9);
        Assert.Equal("True", shot.entity["HitHandles"][H(a)].ToString());
    }

    [Fact]
    public void AMonsterThatShotsCannotTargetIsNotPierced()
    {
        // The ghost stands right on the path, so nothing but its flag can spare it.
        var ghost = _bed.Monster(new Vector3(30, 0, 0), """{ "CantTargetMissile": "True" }""");
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, """{ "PenetrateRangeValue": 100 }""", at: new Vector3(100, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Equal(0, Log(ghost).Count("Hit"));
    }

    [Fact]
    public void AStrafeStopsAtTheFirstMonsterItDoesNotIgnore()
    {
        var ignored = _bed.Monster(new Vector3(30, 0, 0));
        var first = _bed.Monster(new Vector3(60, 0, 0));
        var beyond = _bed.Monster(new Vector3(90, 0, 0));
        // Ignored monsters are listed by handle as keys, so the unit has to exist before this text
        // is built.
        var json = $$"""{ "Strafe": "True", "StrafeIgnoreHandles": { "{{H(ignored)}}": "True" } }""";
        var shot = _bed.Shoot("Straight", None, 200, Vector3.Zero, json, at: new Vector3(120, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Equal(0, Log(ignored).Count("Hit"));
        Assert.Single(Log(first).Of("Hit"));
        Assert.Equal(0, Log(beyond).Count("Hit"));
        // The shot was aimed at 120 but ends where it meets the monster at 60. With a reach of 25
        // that is no earlier than 35, and it counts as arrived there.
        Assert.InRange(shot.position.X, 35f, 60f);
    }

    [Fact]
    public void AChainOfThreeGivesTheFirstShotAndTwoHops()
    {
        // Neighbours are 30 apart, within the chain range of 35. From the middle monster the first
        // and the last are equally near, so the expected order also shows that a chain does not go
        // back to a monster it has hit.
        var a = _bed.Monster(new Vector3(60, 0, 0));
        var b = _bed.Monster(new Vector3(90, 0, 0));
        var c = _bed.Monster(new Vector3(120, 0, 0));
        _bed.Shoot("Straight", 1, None, Vector3.Zero,
            """{ "ShootType": "Straight", "ShootTime": 1, "ChainAttackCountValue": 3, "ChainAttackRangeValue": 35 }""", a);

        _bed.Step(80);

        Assert.Equal(3, Launched.Count);
        Assert.Equal([a, b, c], Launched.Select(l => l.Target!));
        Assert.All(new[] { a, b, c }, m => Assert.Single(Log(m).Of("Hit")));
        // A hop starts at the position of the unit just targeted, although it leaves before the
        // earlier shot has reached that unit.
        Assert.Equal(a.position, Launched[1].Start);
        Assert.Equal(b.position, Launched[2].Start);
        // The count includes the first shot and falls by one a hop; a shot launched with 1 makes
        // no further hop.
        Assert.Equal([3, 2, 1], Launched.Select(l => l.Context["ChainAttackCountValue"].GetInt()));
        // The hop leaves past four fifths of the flight.
        Assert.InRange(Launched[1].At, 0.8, 0.86);
    }

    [Fact]
    public void ABeamChainsAfterAQuarterOfItsFlight()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        _bed.Monster(new Vector3(80, 0, 0));
        _bed.Shoot("Line", 1, None, Vector3.Zero, """{ "ShootType": "Line", "ShootTime": 1, "ChainAttackCountValue": 2, "ChainAttackRangeValue": 35 }""", a);

        _bed.RunUntil(() => Launched.Count == 2);

        // A shot of type Line hops once past 0.25 of its flight instead of 0.8. The upper bound
        // leaves room for the next frame, at 0.3.
        Assert.InRange(Launched[1].At, 0.25, 0.31);
    }

    [Fact]
    public void AChainMakesNoHopWhenItsTargetDiedOrNobodyQualifies()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        var lonely = _bed.Monster(new Vector3(0, 0, 100));
        _bed.Monster(new Vector3(75, 0, 0), """{ "CantTarget": "True" }""");
        var json = """{ "ShootType": "Straight", "ShootTime": 0.2, "ChainAttackCountValue": 3, "ChainAttackRangeValue": 35 }""";
        var dead = _bed.Shoot("Straight", 0.2, None, Vector3.Zero, json, a);
        var alone = _bed.Shoot("Straight", 0.2, None, Vector3.Zero, json, lonely);
        // One frame brings the flight of 0.2 s to a quarter, before the hop is due at four fifths,
        // so the target is already gone when the chain looks for it.
        _bed.Step();
        _bed.World.RemoveUnit(a);

        _bed.Step(30);

        // Both launches are the test's own shots, so neither chain made a hop.
        Assert.Equal(2, Launched.Count);
        // The shot may have lost its entity by now, so HasEntity has to be asked before the
        // context is read.
        Assert.False(dead.HasEntity && dead.entity["Context"]["ChainAttackCountValue"].IsExist());
        Assert.Single(Log(lonely).Of("Hit"));
        Assert.NotNull(alone);
    }

    [Fact]
    public void TwoRelaysEachGoFromTheLastTargetAtSpeedHundredWithMoreCriticalDamage()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        var b = _bed.Monster(new Vector3(100, 0, 0));
        var far = _bed.Monster(new Vector3(200, 0, 0));
        _bed.Shoot("Straight", 0.2, None, Vector3.Zero,
            """{ "ShootType": "Straight", "RelayHitCountValue": 2, "RelayHitAddCriticalATKRate": 150, "CriticalATK": 10 }""", a);

        _bed.Step(60);

        Assert.Equal(3, Launched.Count);
        // A relay may return to a monster hit earlier, which a chain does not: from b it goes back
        // to a, 40 away, while the third monster is 100 away.
        Assert.Equal([a, b, a], Launched.Select(l => l.Target!));
        Assert.Equal([a.position, b.position], Launched.Skip(1).Select(l => l.Start));
        // Relays fly by speed, not by the 0.2 s of the first shot.
        Assert.All(Launched.Skip(1), l => Assert.Equal(100, l.ShootSpeed.GetDouble()));
        // The rate of 150 is a percentage applied again at each relay: 10, then 15, then 22.5.
        Assert.Equal([10, 15, 22.5], Launched.Select(l => l.Context["CriticalATK"].GetDouble()));
        Assert.Equal(0, Log(far).Count("Hit"));
        Assert.Equal(2, Log(a).Count("Hit"));
    }

    [Fact]
    public void ARelayOfAShotWithoutCriticalDamageRaisesTheDefaultDoubleDamage()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        _bed.Monster(new Vector3(100, 0, 0));
        _bed.Shoot("Straight", 0.2, None, Vector3.Zero,
            """{ "ShootType": "Straight", "RelayHitCountValue": 2, "RelayHitAddCriticalATKRate": 150 }""", a);

        _bed.Step(60);

        Assert.Equal(3, Launched.Count);
        // The missing key is not filled in on the first shot. The relays start from 200 percent:
        // 200 * 1.5 = 300, then 300 * 1.5 = 450.
        Assert.False(Launched[0].Context["CriticalATK"]);
        Assert.Equal([300, 450], Launched.Skip(1).Select(l => l.Context["CriticalATK"].GetDouble()));
    }

    [Fact]
    public void ARelayWithNobodyNearMakesNoHop()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        // This monster is 140 from the target and too far to relay to; the one 10 away is near
        // enough but cannot be targeted.
        _bed.Monster(new Vector3(200, 0, 0));
        _bed.Monster(new Vector3(70, 0, 0), """{ "CantTarget": "True" }""");

        _bed.Shoot("Straight", 0.2, None, Vector3.Zero, """{ "RelayHitCountValue": 2 }""", a);
        _bed.Step(10);

        Assert.Single(Launched);
        Assert.Single(Log(a).Of("Hit"));
    }

    [Fact]
    public void AShurikenStaysAndSweepsTwiceASecondForThreeSeconds()
    {
        var hero = _bed.Unit("Hero", new Vector3(-50, 0, 0));
        var monster = _bed.Monster(new Vector3(40, 0, 10));
        var json = $$"""{ "HeroHandle": {{H(hero)}}, "SummonEndShuriken": "True", "SummonEndShurikenDurationValue": 3, "ShurikenHoldATKCountValue": 2 }""";
        _bed.Shoot("Straight", 0.2, None, Vector3.Zero, json, at: new Vector3(40, 0, 0));

        // Ten seconds is far more than the 0.2 s of flight and 3 s of lingering, so a shot too
        // many would show up in the count.
        _bed.Step(200);

        // The first shot plus 3 s * 2 sweeps a second = 6 lingering shots, each lasting 1 / 2 =
        // 0.5 s.
        Assert.Equal(7, Launched.Count);
        Assert.All(Launched.Skip(1), l =>
        {
            Assert.Equal(0.5, l.ShootTime.GetDouble());
            Assert.Equal(new Vector3(40, 0, 0), l.Start);
            Assert.Null(l.Target);
        });
        // ShurikenCount tells how many sweeps remain, the current one included, and 1 is the last.
        Assert.Equal([6, 5, 4, 3, 2, 1], Launched.Skip(1).Select(l => l.Context["ShurikenCount"].GetInt()));
        // Each lingering shot sweeps radius 25 around the spot: the monster 10 away is hit by every one of them.
        Assert.Equal(6, Log(monster).Count("Hit"));
    }

    [Fact]
    public void ABoomerangPiercesItsWayBackToTheHeroAndTellsItOnArrival()
    {
        var hero = _bed.Unit("Hero", new Vector3(-40, 0, 30));
        // The monster lies on both the way out and the way back. The shot has no piercing on its
        // way out, so the single hit belongs to the return.
        var monster = _bed.Monster(new Vector3(20, 0, 30));
        var json = $$"""{ "HeroHandle": {{H(hero)}}, "Boomerang": "True", "BoomerangBackATKRate": 50, "DamageRate": 2 }""";
        _bed.Shoot("Straight", 0.3, None, new Vector3(0, 0, 30), json, at: new Vector3(60, 0, 30));

        _bed.Step(30);

        var back = Launched[1];
        Assert.Equal("Straight", back.ShootType);
        Assert.Equal(0.3, back.ShootTime.GetDouble());
        // The return carries 50 percent of the damage, 2 * 0.5 = 1, and pierces over the whole way
        // home, from x 60 to -40, which is 100.
        Assert.Equal(1, back.Context["DamageRate"].GetDouble(), 9);
        Assert.Equal(100, back.Context["PenetrateRangeValue"].GetDouble(), 3);
        // The key is taken off the return; left on, its arrival would call for another return.
        Assert.False(back.Context["Boomerang"].IsExist());
        Assert.Single(Log(monster).Of("Hit"));
        Assert.Single(Log(hero).Of("BoomerangCharge"));
    }

    [Fact]
    public void ABoomerangThatPiercesHoldsForItsStepsAndThenReturnsWithTheFirstFlight()
    {
        var hero = _bed.Unit("Hero", new Vector3(-40, 0, 0));
        var monster = _bed.Monster(new Vector3(40, 0, 0));
        var json = $$"""
            { "HeroHandle": {{H(hero)}}, "PenetrateRangeValue": 200, "Boomerang": "True", "BoomerangBackATKRate": 50,
              "BoomerangHoldCountValue": 3, "DamageRate": 1 }
            """;
        var shot = _bed.Shoot("Straight", None, 400, Vector3.Zero, json, at: new Vector3(200, 0, 0));

        _bed.RunUntil(() => Log(hero).Count("BoomerangCharge") == 1, 200);

        // Launch 0 is the shot itself, launches 1 to 3 are the holds and launch 4 is the return,
        // so the indexes below depend on a hold count of 3.
        Assert.Equal(["Straight", "Straight", "Straight", "Straight"], Launched.Skip(1).Select(l => l.ShootType).Take(4));
        var holds = Launched.Skip(1).Take(3).ToList();
        Assert.All(holds, l => Assert.Equal(0.3, l.ShootTime.GetDouble()));
        Assert.Equal([3, 2, 1], holds.Select(l => l.Context["BoomerangHold"].GetInt()));
        Assert.Equal(10, holds[0].Context["PenetrateRangeValue"].GetDouble());
        var back = Launched[4];
        // The return takes over how the first flight was timed: this one was given a speed and no
        // time, so the return has a speed of 400 and no time either.
        Assert.Equal(400, back.ShootSpeed.GetDouble());
        Assert.False(back.ShootTime.IsExist());
        // The back rate is applied once, for the return. Applying it at the holds as well would
        // leave 0.0625.
        Assert.Equal(0.5, back.Context["DamageRate"].GetDouble(), 9);
        Assert.False(back.Context["BoomerangHold"].IsExist());
        // This message, sent to the hero when the return ends, is what the RunUntil above waits
        // for.
        Assert.Equal("BoomerangCharge", back.Context["EndOwnerMessage"].ToString());
        // A hold covers a range of 10, so the second one starts about that far at most from where
        // the first shot ended; 11 leaves a little slack.
        Assert.InRange(Vector3.Distance(Launched[2].Start, shot.position), 0, 11);
    }

    [Fact]
    public void BatsFlyBackToTheTargetWhileHopsAreLeft()
    {
        // The bats fly with this model, so its template must be registered before the first shot
        // can launch one.
        _bed.Bed.Runtime.Templates.Register("Models/Bat", _ => { });
        var hero = _bed.Unit("Hero", new Vector3(-40, 0, 0));
        var monster = _bed.Monster(new Vector3(40, 0, 0));
        var json = $$"""
            { "HeroHandle": {{H(hero)}}, "VampireBat": "True", "VampireBatATKCountValue": 2, "VampireBatATKSpeed": 0.2,
              "BasicShoot": "Models/Bat", "Shoot": "Models/Big", "Splash": 20 }
            """;
        _bed.Shoot("Straight", 0.2, None, Vector3.Zero, json, monster);

        _bed.Step(60);

        var bats = Launched.Skip(1).ToList();
        Assert.Equal(2, bats.Count);
        Assert.All(bats, b =>
        {
            Assert.Same(monster, b.Target);
            // A bat takes its model from BasicShoot, its flight time from VampireBatATKSpeed and
            // half the size, and it drops the Splash of the first shot.
            Assert.Equal("Models/Bat", b.Context["Shoot"].ToString());
            Assert.Equal(0.5, b.Context["Scale"].GetDouble());
            Assert.False(b.Context["Splash"].IsExist());
            Assert.Equal(0.2, b.ShootTime.GetDouble());
        });
        // This count covers the bats alone and runs down to 0, unlike the chain count, which
        // includes the first shot and ends at 1.
        Assert.Equal([1, 0], bats.Select(b => b.Context["VampireBatATKCountValue"].GetInt()));
        Assert.Equal(new Vector3(0.5f), bats[0].Shot.Transform.LocalScale);
        Assert.Equal(3, Log(monster).Count("Hit"));
    }

    [Fact]
    public void ATideHopsToTheNearestUnvisitedUnitAndTurnsItsOwnHitIntoAFake()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        var b = _bed.Monster(new Vector3(80, 0, 0));
        var c = _bed.Monster(new Vector3(130, 0, 0));
        // The hero stands 15 from b, nearer than c at 50, but cannot be targeted; a is 20 from b
        // but already visited. That leaves c.
        _bed.Unit("Hero", new Vector3(95, 0, 0), """{ "CantTarget": "True" }""");
        _bed.Shoot("Straight", 0.2, None, Vector3.Zero,
            """{ "ShootType": "Straight", "ShootTime": 0.2, "ShootEvent": "Splash", "TideCount": 0, "TideMaxCount": 2, "TideEventMissileRate": 0.5 }""", a);

        _bed.Step(60);

        // The third shot is over the limit: it only marks itself sent and fakes its own hit.
        Assert.Equal([a, b, c], Launched.Select(l => l.Target!));
        // The first target hears just the fake, because sending the tide replaces the shot's own
        // event. A hop's target hears the real event when the hop leaves and the fake when the
        // shot arrives.
        Assert.Equal((0, 1), (Log(a).Count("Splash"), Log(a).Count("Fake")));
        Assert.Equal((1, 1), (Log(b).Count("Splash"), Log(b).Count("Fake")));
        Assert.Equal((1, 1), (Log(c).Count("Splash"), Log(c).Count("Fake")));
        Assert.True(Log(b).Of("Splash").Single().At < Log(a).Of("Fake").Single().At, "the hop's hit event comes at once");
        Assert.Equal([1, 2], Launched.Skip(1).Select(l => l.Context["TideCount"].GetInt()));
        // Visited units are carried along in the context under their handles, which is how a later
        // hop knows to pass them over.
        Assert.Equal(H(a), Launched[1].Context["TideTarget"][H(a)].ToString());
        Assert.Equal(H(b), Launched[2].Context["TideTarget"][H(b)].ToString());
    }

    [Fact]
    public void ATideWhoseCurrentUnitIsGoneStillMarksItselfSent()
    {
        var a = _bed.Monster(new Vector3(60, 0, 0));
        _bed.Monster(new Vector3(80, 0, 0));
        var shot = _bed.Shoot("Straight", 0.2, None, Vector3.Zero,
            """{ "ShootEvent": "Splash", "TideCount": 0, "TideMaxCount": 5, "TideEventMissileRate": 0.5 }""", a);
        // Points the shot at a handle that no unit has, as if its target had left the world before
        // the tide was sent.
        shot.entity["Context"]["Targets"]["Target"]["Handle"] = 999;

        _bed.Step(3);

        Assert.Single(Launched);
        // The mark and the fake event are set even though no hop was made.
        Assert.True(shot.entity["SendTide"].IsExist());
        Assert.Equal("Fake", shot.entity["Context"]["ShootEvent"].ToString());
    }

    [Fact]
    public void ADeflectedShotPiercesAndHopsNothingButStillLeavesItsShurikenReturnsAndSendsItsMessage()
    {
        var hero = _bed.Unit("Hero", new Vector3(-40, 0, 0));
        var monster = _bed.Monster(new Vector3(40, 0, 0));
        _bed.Monster(new Vector3(60, 0, 0));
        var json = $$"""
            { "HeroHandle": {{H(hero)}}, "PenetrateRangeValue": 100, "ShootType": "Straight", "ChainAttackCountValue": 3,
              "ChainAttackRangeValue": 50, "VampireBat": "True", "VampireBatATKCountValue": 2, "Boomerang": "True",
              "SummonEndShuriken": "True", "SummonEndShurikenDurationValue": 1, "ShurikenHoldATKCountValue": 1,
              "EndOwnerMessage": "Arrived", "Strafe": "True", "TideCount": 0, "TideMaxCount": 3 }
            """;
        var shot = _bed.Shoot("Straight", 0.4, None, Vector3.Zero, json, at: new Vector3(100, 0, 0));

        // The deflection is raised before the first frame, so no part of the flight runs with
        // piercing or hops in force.
        shot.Event("Windshield", KVEntity.Empty);
        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Equal(0, Log(monster).Count("Hit"));
        Assert.False(shot.entity["SendTide"].IsExist());
        var made = Launched.Skip(1).ToList();
        // Two launches on arrival, the lingering shuriken first and the return second; chain, bats
        // and tide add none.
        Assert.Equal(2, made.Count);
        Assert.Equal(1, made[0].Context["ShurikenCount"].GetInt());
        Assert.Equal("BoomerangCharge", made[1].Context["EndOwnerMessage"].ToString());
        // The shot still sends its own message; BoomerangCharge replaces it in the context of the
        // return alone.
        Assert.Single(Log(hero).Of("Arrived"));
    }

    [Fact]
    public void AShotAtAPointHitsAroundItOnArrival()
    {
        var near = _bed.Monster(new Vector3(50, 0, 8));
        var far = _bed.Monster(new Vector3(50, 0, 40));

        var shot = _bed.Shoot("Straight", 0.2, None, Vector3.Zero, """{ "Splash": 20 }""", at: new Vector3(50, 0, 0));
        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Single(Log(near).Of("Hit"));
        Assert.Equal(0, Log(far).Count("Hit"));
        // The hit reports the point that was aimed at, not the place of the monster, which stands
        // 8 to the side.
        Assert.Equal(new Vector3(50, 0, 0), KVVectorPosition(Log(near).Of("Hit").Single().Context));
    }

    private static Vector3 KVVectorPosition(KVEntity c) => Glenspire.Framework.Numbers.KVVectorMath.ExtractEntityXYZ(c["TargetPosition"]);

    [Fact]
    public void EachHitGetsAnOverlayOfItsOwnWhileTheRulesWriteOnTheContextItself()
    {
        var a = _bed.Monster(new Vector3(30, 0, 0));
        var b = _bed.Monster(new Vector3(60, 0, 0));
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero, """{ "PenetrateRangeValue": 100, "PenetrateAddRate": 50, "DamageRate": 1 }""", at: new Vector3(100, 0, 0));

        _bed.RunUntil(() => Log(b).Count("Hit") == 1);

        // The rules write to the shot's own context, so two pierced monsters leave 1 * 0.5 * 0.5 =
        // 0.25 there for the next hit to build on.
        Assert.Equal(0.25, shot.entity["Context"]["DamageRate"].GetDouble(), 9);
        Assert.False(shot.entity["Context"]["HitEffect"].IsExist(), "what the delivery writes stays with the hit");
        Assert.Equal("Effects/Hit_Common", Log(a).Of("Hit").Single().Context["HitEffect"].ToString());
        // The handles are kept in the order of the hits, so both the members and their order are
        // compared.
        Assert.Equal(string.Join(",", new[] { a, b }.Select(H)), string.Join(",", shot.entity["HitHandles"].Select(h => h.ID)));
    }
}
