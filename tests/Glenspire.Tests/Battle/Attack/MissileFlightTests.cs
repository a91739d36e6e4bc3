/*
 * Exercises a missile from launch to removal: its aim and speed, the damage it books on its
 * target, its arrival and the time it lingers afterwards. Most cases launch through the shot bed,
 * advance it by frames, then read the shot's entity, its flight or the log of events a unit heard.
 * A frame lasts 0.05 seconds, so a flight of half a second takes ten; many checks allow a frame of
 * slack for floating point sums. Templates, controllers and the play mode have to be set before
 * the launch that uses them.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Attack;

public sealed class MissileFlightTests : IDisposable
{
    private readonly ShotBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVTime GameClock => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Passed for a flight time or speed that is not given, which differs from a given value of 0.
    /// </summary>
    private static KVEntity None => KVEntity.Empty;

    /// <summary>The time of the first "Hit" the unit heard, or -1.</summary>
    private static double HitAt(Unit unit) => ShotBed.Log(unit).Of("Hit").Select(h => h.At).DefaultIfEmpty(-1).First();

    /// <summary>
    /// Five frames run before the pause and four after it, so at nine the hit is still due and one
    /// or two more bring it. The log's time keeps counting during the pause, which is why the hit
    /// is expected near frame 30 and not 10.
    /// </summary>
    [Fact]
    public void AShotOfAGivenTimeArrivesAfterThatMuchGameTimeHoweverItsTargetMovesAndStandsStillWhileTheClockIsPaused()
    {
        var monster = _bed.Monster(new Vector3(100, 0, 0), """{ "ATKMark": 1 }""");
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, """{ "ATK": 40 }""", monster);

        _bed.Step(4);
        monster.position = new Vector3(200, 0, 80);
        _bed.Step();
        double progress = shot.entity["MissileRate"].GetDouble();
        GameClock.Pause("Test");
        _bed.Step(20);
        Assert.Equal(progress, shot.entity["MissileRate"].GetDouble());
        Assert.Equal(-1, HitAt(monster));
        GameClock.Resume("Test");
        _bed.Step(4);
        Assert.Equal(-1, HitAt(monster));
        _bed.Step(2);

        // Ten frames of game time (the last may fall on either side of 1 in floating point), twenty frames paused.
        Assert.InRange(HitAt(monster) / ShotBed.FrameTime, 29.9, 31.1);
    }

    /// <summary>
    /// The speed base is the share of the path flown per second: 300 / 150 = 2, so the flight takes
    /// half a second, or ten frames.
    /// </summary>
    [Fact]
    public void TheSpeedIsFixedAtLaunchByTheDistanceToTheAimPoint()
    {
        var shot = _bed.Shoot("Straight", None, 300, Vector3.Zero, "{}", at: new Vector3(150, 0, 0));

        Assert.Equal(2, ShotBed.Flight(shot).SpeedBase, 5);
        int frames = _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);
        Assert.InRange(frames, 10, 11);
        Assert.Equal(new Vector3(150, 0, 0), shot.position);
    }

    [Fact]
    public void AShotAimsFourteenAboveItsTargetAndATenthPastIt()
    {
        var monster = _bed.Monster(new Vector3(100, 0, 0));
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero, "{}", monster);

        // A tenth of the way from the shot to the target is added, 100 + 10 = 110, and then 14 in
        // height.
        Assert.Equal(new Vector3(110, 14, 0), shot.dest);
        monster.position = new Vector3(100, 0, 50);
        // Read before the step, because the new aim is reckoned from where the shot stood before
        // it moved.
        var from = shot.position;
        _bed.Step();
        Assert.Equal(monster.position + 0.1f * (monster.position - from) + new Vector3(0, 14, 0), shot.dest);
    }

    [Fact]
    public void ATargetThatDiesInFlightStopsSteeringAndTheShotLandsAtItsLastAimWithoutATarget()
    {
        var monster = _bed.Monster(new Vector3(100, 0, 0));
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, """{ "Splash": 30 }""", monster);
        // About 17 units from the last aim, height included, so the splash of 30 reaches it
        // although the shot was never aimed at it.
        var near = _bed.Monster(new Vector3(108, 0, 10));
        _bed.Step(3);
        var lastAim = shot.dest;

        _bed.World.RemoveUnit(monster);
        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.Equal(lastAim, shot.position);
        Assert.Single(ShotBed.Log(near).Of("Hit"));
    }

    /// <summary>
    /// The bookings add up to 30 + 50 = 80. The flight times differ, so the first landing can be
    /// seen to release only its own 30, leaving 50 until the second shot arrives.
    /// </summary>
    [Fact]
    public void LaunchBooksTheShotsDamageAndTheLandingReleasesItOnce()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0), """{ "HP": 100, "MaxHP": 100 }""");
        monster.GameObject.AddComponent<Hitable>();
        _bed.Shoot("Straight", 0.3, None, Vector3.Zero, """{ "ATK": 30, "NoDamage": "True" }""", monster);
        var second = _bed.Shoot("Straight", 0.9, None, Vector3.Zero, """{ "ATK": 50, "NoDamage": "True" }""", monster);

        var log = ShotBed.Log(monster);
        Assert.Equal(2, log.Count("Target"));
        Assert.Equal([30.0, 50.0], log.Of("FutureHit").Select(f => f.Context["FutureDamage"].GetDouble()));
        Assert.Equal(80, monster.entity["FutureDamage"].GetDouble());

        _bed.RunUntil(() => log.Count("Hit") == 1);
        Assert.Equal(50, monster.entity["FutureDamage"].GetDouble());
        _bed.RunUntil(() => ShotBed.Flight(second).Arrived);
        Assert.Equal(0, monster.entity["FutureDamage"].GetDouble());
    }

    /// <summary>
    /// With the unit refused as a target, the shot goes to the given point as it is, without the
    /// extra tenth or the lift of 14.
    /// </summary>
    [Fact]
    public void AShotAtAnUntargetableUnitBooksNothingAndFliesToTheTargetPosition()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0), """{ "CantTargetMissile": "True" }""");

        var shot = _bed.Shoot("Straight", 0.3, None, Vector3.Zero, """{ "ATK": 30 }""", monster, at: new Vector3(70, 0, 5));

        Assert.Null(shot.target);
        Assert.Equal(new Vector3(70, 0, 5), shot.dest);
        Assert.Equal(0, ShotBed.Log(monster).Count("FutureHit"));
    }

    [Fact]
    public void ATargetThatBecomesUntargetableInFlightLosesTheBooking()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0));
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, """{ "ATK": 30 }""", monster);
        _bed.Step(2);

        monster.entity["CantTargetMissile"] = true;
        _bed.Step();

        Assert.Null(shot.target);
        Assert.Equal(30, ShotBed.Log(monster).Of("CancelFutureHit").Single().Context["FutureDamage"].GetDouble());
        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);
        Assert.Equal(0, ShotBed.Log(monster).Count("Hit"));
    }

    /// <summary>
    /// The hit is logged by the launch itself, before a frame has run, while the shot stays in the
    /// bed until the next step.
    /// </summary>
    [Fact]
    public void AnInstantShotStandsAtItsAimArrivesAtOnceAndIsGoneOnTheNextFrame()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0));

        var shot = _bed.Shoot("Instant", None, None, Vector3.Zero, "{}", monster);

        Assert.Equal(new Vector3(66, 14, 0), shot.position);
        Assert.Single(ShotBed.Log(monster).Of("Hit"));
        Assert.Single(_bed.Shots);
        _bed.Step();
        Assert.Empty(_bed.Shots);
    }

    /// <summary>
    /// 0.3 seconds are six frames, so the shot is still there after five and gone after seven.
    /// </summary>
    [Fact]
    public void AnInstantShotWithARemainTimeStaysThatLong()
    {
        _bed.Shoot("Instant", None, None, Vector3.Zero, """{ "EndShootRemainTime": 0.3 }""", at: new Vector3(10, 0, 0));

        _bed.Step(5);
        Assert.Single(_bed.Shots);
        _bed.Step(2);
        Assert.Empty(_bed.Shots);
    }

    /// <summary>
    /// A given time wins over the speed even when it is zero or less: in the first row 60 / 300
    /// would take four frames, yet the shot arrives on the first. Without a time, a distance of 0
    /// over a speed of 300 gives zero as well.
    /// </summary>
    [Theory]
    [InlineData("Straight", 0.0, 300.0, 60f)]
    [InlineData("Straight", -1.0, 0.0, 60f)]
    [InlineData("Straight", null, 300.0, 0f)]
    [InlineData("Parabola", null, 300.0, 0f)]
    [InlineData("Line", 0.0, 0.0, 60f)]
    public void AShotWithNoTimeToFlyArrivesOnItsFirstFrameWithoutALogLine(string kind, double? time, double speed, float distance)
    {
        using var log = LogCapture.Start();
        // ToList launches the three shots once; a lazy query would launch new ones at each
        // enumeration below.
        var shots = Enumerable.Range(0, 3)
            .Select(_ => _bed.Shoot(kind, time is { } t ? t : None, speed, Vector3.Zero, "{}", at: new Vector3(distance, 0, 0)))
            .ToList();

        Assert.All(shots, s => Assert.False(ShotBed.Flight(s).Arrived));
        _bed.Step();

        Assert.All(shots, s => Assert.True(ShotBed.Flight(s).Arrived));
        Assert.DoesNotContain(log.Lines, l => l.Level is "Warn" or "Error");
        _bed.Step();
        Assert.Empty(_bed.Shots);
    }

    /// <summary>
    /// The capture starts before both launches, so a single matching line shows that the second
    /// shot did not log again.
    /// </summary>
    [Fact]
    public void AShotWithoutTimeOrSpeedLandsAtOnceAndIsLoggedOnce()
    {
        using var log = LogCapture.Start();

        _bed.Shoot("Straight", None, None, Vector3.Zero, "{}", at: new Vector3(90, 0, 0));
        var second = _bed.Shoot("Straight", None, None, Vector3.Zero, "{}", at: new Vector3(90, 0, 0));
        _bed.Step();

        Assert.True(ShotBed.Flight(second).Arrived);
        Assert.Single(log.Lines, l => l.Text.Contains("no ShootTime and no ShootSpeed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The aim is 40 + 4 = 44 with the lift of 14, and the shot stands there from its launch. 0.4
    /// seconds are eight frames, so the checks fall at seven and nine.
    /// </summary>
    [Fact]
    public void ADelayShotWaitsAtItsAimPoint()
    {
        var monster = _bed.Monster(new Vector3(40, 0, 0));

        var shot = _bed.Shoot("Delay", 0.4, None, Vector3.Zero, "{}", monster);

        Assert.Equal(new Vector3(44, 14, 0), shot.position);
        _bed.Step(7);
        Assert.Equal(0, ShotBed.Log(monster).Count("Hit"));
        _bed.Step(2);
        Assert.Single(ShotBed.Log(monster).Of("Hit"));
        Assert.Equal(new Vector3(44, 14, 0), shot.position);
    }

    /// <summary>
    /// A beam stands at the middle of its path, and its length scale is the distance divided by 50:
    /// 100 / 50 = 2.
    /// </summary>
    [Fact]
    public void ABeamAimedAHundredAwayIsPlacedFiftyOutWithALengthScaleOfTwo()
    {
        var shot = _bed.Shoot("Line", 0.5, None, Vector3.Zero, "{}", at: new Vector3(0, 0, 100));

        Assert.Equal(new Vector3(0, 0, 50), shot.position);
        Assert.Equal(2, shot.Transform.LocalScale.Z, 4);
        Assert.Equal(1, shot.Transform.Forward.Z, 4);
    }

    /// <summary>
    /// The free beam starts at 50 with a scale of 2, and one frame later both are halved. The aimed
    /// one starts at (55, 7, 0), aims anew from there at about (104.5, 13.3, 0) and is placed at
    /// half of that, about (52, 6.7, 0).
    /// </summary>
    [Fact]
    public void ABeamWithoutATargetHalvesEveryFrameAndOneWithATargetFollowsIt()
    {
        var free = _bed.Shoot("Line", 1, None, Vector3.Zero, "{}", at: new Vector3(0, 0, 100));
        var monster = _bed.Monster(new Vector3(100, 0, 0));
        var aimed = _bed.Shoot("Line", 1, None, Vector3.Zero, "{}", monster);

        _bed.Step();

        Assert.Equal(25, free.position.Z, 3);
        Assert.Equal(1, free.Transform.LocalScale.Z, 3);
        // Its aim comes back to the target every frame: the beam keeps reaching about half way to it.
        Assert.InRange(aimed.position.X, 50f, 56f);
        Assert.InRange(aimed.position.Y, 6f, 7.5f);
    }

    /// <summary>
    /// The lingering takes about twenty frames here. It is bracketed, from two frames short of
    /// twice the measured flight to one past it, so rounding by a frame does not fail the test.
    /// </summary>
    [Fact]
    public void AfterArrivalTheShotLingersInvisibleForTwiceItsFlightTime()
    {
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, "{}", at: new Vector3(50, 0, 0));
        var model = shot.GameObject.Children[0];
        model.AddComponent<MeshRenderer>();
        var trailed = shot.GameObject.Children[0].AddComponent<Glenspire.Engine.Particles.TrailRenderer>();

        int flight = _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);
        _bed.Step(2 * flight - 2);
        Assert.Single(_bed.Shots);
        _bed.Step(3);
        Assert.Empty(_bed.Shots);
        Assert.NotNull(trailed);
    }

    [Fact]
    public void TheVisualsGoOffOnArrivalButTheTrailsAreLeftToFade()
    {
        _bed.Bed.Runtime.Templates.Register("Models/Bolt", go =>
        {
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Glenspire.Engine.Particles.TrailRenderer>();
        });
        var shot = _bed.Shoot("Straight", 0.2, None, Vector3.Zero, """{ "Shoot": "Models/Bolt" }""", at: new Vector3(50, 0, 0));
        var mesh = shot.GameObject.GetComponentsInChildren<MeshRenderer>(true).Single();
        var trail = shot.GameObject.GetComponentsInChildren<Glenspire.Engine.Particles.TrailRenderer>(true).Single();
        Assert.True(mesh.Enabled);

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        Assert.False(mesh.Enabled);
        Assert.True(trail.Enabled);
    }

    /// <summary>
    /// In a clan raid a target at 60 gives 60 + 50 = 110, and no target gives 999. The fixed range
    /// flag, an attack count or another mode leaves the 40 of the context. The height is the 5 of
    /// TargetPosition, not the monster's 0, and no row keeps a target or books damage.
    /// </summary>
    [Theory]
    [InlineData("ClanRaid", """{ "PenetrateRangeValue": 40 }""", true, 110f)]
    [InlineData("ClanRaid", """{ "PenetrateRangeValue": 40 }""", false, 999f)]
    [InlineData("ClanRaid", """{ "PenetrateRangeValue": 40, "PenetrateRangeFix": "True" }""", true, 40f)]
    [InlineData("ClanRaid", """{ "PenetrateRangeValue": 40, "PenetrateAttackCountValue": 2 }""", true, 40f)]
    [InlineData("NormalGame", """{ "PenetrateRangeValue": 40 }""", true, 40f)]
    public void APiercingShotFliesItsRangeLevelAndInAClanRaidFiftyPastItsTarget(string mode, string json, bool withTarget, float range)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;
        var monster = _bed.Monster(new Vector3(60, 0, 0));
        var c = ShotBed.Json(json);
        Glenspire.Framework.Numbers.KVVectorMath.MakeXYZToEntity(c["TargetPosition"], new Vector3(60, 5, 0));
        var shot = Glenspire.Battle.World.Factory.UnitFactory.MakeShootUnit("Straight", 1, KVEntity.Empty, Vector3.Zero, c, withTarget ? monster : null);

        Assert.Null(shot.target);
        Assert.Equal(new Vector3(range, 5, 0), shot.dest);
        Assert.Equal(0, ShotBed.Log(monster).Count("FutureHit"));
    }

    /// <summary>
    /// The point (30, 40, 0) is exactly 50 away, so a range of 50 along the slanted line ends on
    /// it; flown level, the shot would reach X 50.
    /// </summary>
    [Fact]
    public void APiercingShotThatHoldsItsAttackFliesAlongTheFullDirection()
    {
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero, """{ "PenetrateRangeValue": 50, "AttackHold": "True" }""", at: new Vector3(30, 40, 0));

        Assert.Equal(30, shot.dest.X, 3);
        Assert.Equal(40, shot.dest.Y, 3);
    }

    /// <summary>
    /// The burst sits at the landing point plus the offset, (20, 0, 0) + (0, 3, 0). Scale and
    /// duration end up under the plain Scale and Duration keys, and Loop is gone although the
    /// launch context set it.
    /// </summary>
    [Fact]
    public void TheEndEffectIsMadeAtTheShotWithItsSettingsWrittenIntoTheContext()
    {
        _bed.Bed.Runtime.Templates.Register("Effects/Burst", _ => { });
        var shot = _bed.Shoot("Straight", 0.1, None, Vector3.Zero,
            """{ "ShootEndEffect": "Effects/Burst", "ShootEndEffectScale": 2, "ShootEndEffectOffset": { "Y": 3 }, "ShootEndEffectDuration": 0.4, "Loop": "True" }""",
            at: new Vector3(20, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        var burst = Assert.Single(_bed.Bed.Runtime.FindComponents<KVEffect>(), e => e.Name == "Effects/Burst");
        Assert.Equal(new Vector3(20, 3, 0), burst.Transform.Position);
        var c = shot.entity["Context"];
        Assert.Equal(2, c["Scale"].GetDouble());
        Assert.Equal(0.4, c["Duration"].GetDouble());
        Assert.False(c["Loop"].IsExist());
    }

    /// <summary>
    /// The context gives no ShootEndEffectScale, so Scale becomes 1, and the returning shot
    /// launched on arrival takes that for its model.
    /// </summary>
    [Fact]
    public void AShotLaunchedOnArrivalTakesTheEndEffectScaleAsItsModelScale()
    {
        _bed.Bed.Runtime.Templates.Register("Effects/Burst", _ => { });
        var hero = _bed.Unit("Hero", new Vector3(-20, 0, 0));
        var json = $$"""{ "ShootEndEffect": "Effects/Burst", "Boomerang": "True", "HeroHandle": {{hero.entity[UnitKeys.Handle]}} }""";
        var shot = _bed.Shoot("Straight", 0.1, None, Vector3.Zero, json, at: new Vector3(20, 0, 0));

        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);

        var back = _bed.Launches.Launches.Last().Shot;
        Assert.Equal(Vector3.One, back.Transform.LocalScale);
        Assert.Equal(1, back.entity["Context"]["Scale"].GetDouble());
    }

    /// <summary>
    /// With the target dropped, the aim is no longer steered, so the shot lands exactly 50 above
    /// the point read before the event. Missed is set and Splash removed, and the landing hits
    /// nothing.
    /// </summary>
    [Fact]
    public void AWindShieldLiftsTheShotFiftyMakesItMissAndDropsItsBooking()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0));
        var shot = _bed.Shoot("Straight", 0.5, None, Vector3.Zero, """{ "ATK": 20, "Splash": 10, "ShootEndEffect": "Effects/Boom" }""", monster);
        _bed.Step(2);
        var aim = shot.dest;

        shot.Event("Windshield", KVEntity.Empty);

        Assert.Equal(aim + new Vector3(0, 50, 0), shot.dest);
        Assert.Null(shot.target);
        var c = shot.entity["Context"];
        Assert.True(c["Missed"].IsExist());
        Assert.False(c["Splash"].IsExist());
        Assert.False(c["ShootEndEffect"].IsExist());
        Assert.Single(ShotBed.Log(monster).Of("CancelFutureHit"));
        _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);
        Assert.Equal(0, ShotBed.Log(monster).Count("Hit"));
        Assert.Equal(aim + new Vector3(0, 50, 0), shot.position);
    }

    /// <summary>
    /// Ten of forty frames bring the shot to about X 25, and the shield is centred 10 further on,
    /// so the shot is pushed back 75 along X and up 30. The flight starts again from that spot with
    /// a speed base of 1 / 0.25 = 4, which takes five frames.
    /// </summary>
    [Fact]
    public void ABigWindShieldSendsTheShotAwayOnALegOfAQuarterSecond()
    {
        var shot = _bed.Shoot("Straight", 2, None, Vector3.Zero, "{}", at: new Vector3(100, 0, 0));
        _bed.Step(10);
        var here = shot.position;

        shot.Event("BigWindshield", ShotBed.Json($$"""{ "Position": { "X": {{here.X + 10}}, "Y": 0, "Z": {{here.Z}} } }"""));

        Assert.Equal(here + new Vector3(-75, 30, 0), shot.dest);
        Assert.Equal(here, ShotBed.Flight(shot).Start);
        Assert.Equal(4, ShotBed.Flight(shot).SpeedBase);
        int frames = _bed.RunUntil(() => ShotBed.Flight(shot).Arrived);
        Assert.InRange(frames, 5, 6);
        Assert.Equal(here + new Vector3(-75, 30, 0), shot.position);
    }

    /// <summary>
    /// The landed shot has already sent its message and still lingers when the world is cleared. A
    /// count of 2, not 3, shows that only the shot in flight sends on removal.
    /// </summary>
    [Fact]
    public void AShotStillInFlightWhenTheWorldIsClearedSendsItsOwnerMessage()
    {
        var hero = _bed.Unit("Hero", new Vector3(-20, 0, 0));
        var json = $$"""{ "EndOwnerMessage": "Arrived", "HeroHandle": {{hero.entity[UnitKeys.Handle]}} }""";
        _bed.Shoot("Straight", 1, None, Vector3.Zero, json, at: new Vector3(100, 0, 0));
        var landed = _bed.Shoot("Straight", 0.1, None, Vector3.Zero, json, at: new Vector3(10, 0, 0));
        _bed.RunUntil(() => ShotBed.Flight(landed).Arrived);
        Assert.Equal(1, ShotBed.Log(hero).Count("Arrived"));

        _bed.World.RemoveIfByTag("Missile", _ => true);

        Assert.Equal(2, ShotBed.Log(hero).Count("Arrived"));
    }

    [Fact]
    public void AnArcingShotPlaysItsFlightClipOnTheModelWhichFacesTheWayItMoves()
    {
        // The curve peaks at 20 after half a second and is back at 0 after one, as long as the
        // flight, so the model is about 10 up after five frames and falling after fifteen.
        var arc = new AnimationClip("Arc", 1f, false, [new ClipCurve("", TransformProperty.PositionY, new AnimationCurve([new Keyframe(0, 0), new Keyframe(0.5f, 20), new Keyframe(1, 0)]))]);
        // The controller is found by ShootType/ followed by the kind of shot, so it must be
        // registered before the launch.
        VisualResources.For(_bed.Bed.Runtime).Controllers.Register("ShootType/Arc", AnimatorController.FromClips("Arc", [arc]));
        var shot = _bed.Shoot("Arc", 1, None, Vector3.Zero, "{}", at: new Vector3(100, 0, 0));
        var model = shot.GameObject.Children[0].Transform;

        _bed.Step(5);
        Assert.InRange(model.LocalPosition.Y, 9f, 11.5f);
        Assert.True(model.Forward.Y > 0.1f, "the model climbs");
        _bed.Step(10);
        Assert.True(model.Forward.Y < -0.1f, "the model falls");
        Assert.True(model.Forward.X > 0.5f);
    }

    /// <summary>
    /// The animator is present but disabled, so the model keeps its zero offset from the shot.
    /// </summary>
    [Fact]
    public void AStraightShotsModelIsNotAnimated()
    {
        var shot = _bed.Shoot("Straight", 1, None, Vector3.Zero, "{}", at: new Vector3(100, 0, 0));
        var animator = shot.GameObject.Children[0].GetComponent<Animator>()!;

        _bed.Step(5);

        Assert.False(animator.Enabled);
        Assert.Equal(Vector3.Zero, shot.GameObject.Children[0].Transform.LocalPosition);
    }
}
