/*
 * Checks how AttackUtil turns an attack context into hits and shots: who is struck, in which
 * order, with which damage factor, and what is launched instead of landing. xUnit builds a new
 * instance for each test, so a test works on its own bed with a hero at the origin, and Dispose
 * tears that bed down. A test parses a context from JSON, adds targets with Aimed where the attack
 * needs them, and calls AttackUtil. What landed is read from the units' event logs through Hits,
 * what was launched from the bed's Shots.Launches. Delayed hits arrive only once the bed is
 * stepped.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

public sealed class HitDeliveryTests : IDisposable
{
    private readonly AttackBed _bed = new();
    private readonly Unit _hero;

    public HitDeliveryTests()
    {
        _hero = _bed.Unit("Hero", """{ "HeroID": "Corsair" }""", Vector3.Zero, typeof(EventLog));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Enters each unit under "Targets" by its handle, in the order given. The volley test relies
    /// on that order: it numbers the entries by walking them and expects the shots to follow the
    /// array.
    /// </summary>
    private static KVEntity Aimed(string json, params Unit[] targets)
    {
        var c = AttackBed.Json(json);
        foreach (var t in targets)
            AttackUtil.SetTarget(c["Targets"][t.entity[UnitKeys.Handle].ToString()], t);
        return c;
    }

    /// <summary>
    /// Returns a copy of the log, so a list taken before a further attack does not grow with it.
    /// That is why the tests call this again after each attack.
    /// </summary>
    private static List<KVEntity> Hits(Unit u) => AttackBed.Log(u).Hits.ToList();

    /// <summary>
    /// Gives the bearing on the ground plane, measured from +Z towards +X, hence Atan2 with X
    /// first. From (0, 0, 20) to (10, 0, 20) it is 90, and a point straight ahead on +Z gives 0.
    /// Height is left out.
    /// </summary>
    private static float Degrees(Vector3 from, Vector3 to) =>
        (float)(Math.Atan2(to.X - from.X, to.Z - from.Z) * 180 / Math.PI);

    [Fact]
    public void WithoutAShotTheHitLandsAtOnceOnItsOwnCopyWithTheDefaults()
    {
        var a = _bed.Monster(new Vector3(5, 0, 0));
        var b = _bed.Monster(new Vector3(6, 0, 0));

        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 2, "PhysicalAttackATKRate": 50 }""", a, b));

        var hit = Assert.Single(Hits(a));
        Assert.Single(Hits(b));
        // The rate is a percentage: 2 * 50 / 100 = 1. With one context shared between the two
        // targets the factor could be applied a second time and read 0.5.
        Assert.Equal(1, hit["DamageRate"].GetDouble(), 6);
        Assert.Equal(("Effects/Hit_Common", 0.1, "Hit"), (hit["HitEffect"].ToString(), hit["HitGlow"].GetDouble(), hit["ShootEvent"].ToString()));
        Assert.Empty(_bed.Shots.Launches);
    }

    [Fact]
    public void AShotThatMustNotFlyHitsAtOnceButTakesTheMissileFactor()
    {
        var a = _bed.Monster(new Vector3(5, 0, 0));

        // "NoShoot" overrules the model in "Shoot", yet the factor is still chosen as for a shot:
        // 1 * 300 / 100 = 3. If the physical rate were applied as well, the result would be 1.5.
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 1, "Shoot": "Models/Arrow", "NoShoot": "True", "MissileAttackATKRate": 300, "PhysicalAttackATKRate": 50 }""", a));

        Assert.Equal(3, Hits(a)[0]["DamageRate"].GetDouble(), 6);
        Assert.Empty(_bed.Shots.Launches);
    }

    [Fact]
    public void AVolleyStaggersItsIndexedShotsAndTheContextKeepsTheLastTime()
    {
        var targets = Enumerable.Range(0, 3).Select(i => _bed.Monster(new Vector3(10 + i, 0, 0))).ToArray();
        var c = Aimed("""{ "Shoot": "Models/CannonBall", "ShootType": "Parabola", "ShootTime": 1, "ShootTimeAdd": 0.2, "X": 0, "Y": 4, "Z": 2 }""", targets);
        int i = 0;
        foreach (var entry in c["Targets"])
            entry["TargetIndex"] = i++;
        // The hero has to be turned before the volley, because the launch offset is taken from the
        // way it faces at that moment.
        _hero.Transform.LookDirection(new Vector3(1, 0, 0));

        AttackUtil.TargetHitToTargets(_hero, c);

        // Even the shot with index 0 takes one step of "ShootTimeAdd": 1 + 0.2 = 1.2, then 1.4 and
        // 1.6. The last value stays behind in the caller's context, so that context no longer
        // holds the 1 it began with.
        Assert.Equal([1.2, 1.4, 1.6], _bed.Shots.Launches.Select(l => Math.Round(l.ShootTime.GetDouble(), 6)));
        Assert.Equal(1.6, c["ShootTime"].GetDouble(), 6);
        Assert.All(_bed.Shots.Launches, l => Assert.Equal("Parabola", l.ShootType));
        Assert.Equal(targets, _bed.Shots.Launches.Select(l => l.Target));
        // The launch offset is turned with the attacker: forward 2 is +X when it faces +X.
        Assert.True(Vector3.Distance(new Vector3(2, 4, 0), _bed.Shots.Launches[0].Start) < 1e-4f);
        Assert.Equal(new Vector3(11, 0, 0), _bed.Shots.Launches[1].Aim);
        // A launched shot does not hit within the call; the bed only records the launch.
        Assert.Empty(Hits(targets[0]));
    }

    [Fact]
    public void AShotAtAUnitThatIsGoneFliesToWhereItStood()
    {
        var gone = _bed.Monster(new Vector3(8, 0, 3));
        var c = Aimed("""{ "Shoot": "Models/Arrow", "StartPosition": { "X": 1, "Y": 2, "Z": 3 } }""", gone);
        // The unit is removed only after Aimed has run. By the time of the attack it can no longer
        // be followed, so the launch has no target and aims at (8, 0, 3), the place recorded while
        // it still stood there.
        _bed.World.RemoveUnit(gone);

        AttackUtil.TargetHitToTargets(_hero, c);

        var launch = Assert.Single(_bed.Shots.Launches);
        Assert.Null(launch.Target);
        Assert.Equal(new Vector3(8, 0, 3), launch.Aim);
        Assert.Equal(new Vector3(1, 2, 3), launch.Start);
    }

    [Fact]
    public void AHitAtAPointSplashesEveryMonsterInTheRadiusAndWithoutSplashDoesNothing()
    {
        // The two monsters stand one unit inside and one unit outside the splash radius of 30 used
        // below.
        var near = _bed.Monster(new Vector3(29, 0, 0));
        var far = _bed.Monster(new Vector3(31, 0, 0));

        // With neither a main target nor "Splash" there is nobody to strike, and the call must
        // come back without a hit or an error.
        AttackUtil.TargetHit(null, AttackBed.Json("""{ "DamageRate": 1 }"""), Vector3.Zero, _bed.World);
        Assert.Empty(Hits(near));

        AttackUtil.TargetHit(null, AttackBed.Json("""{ "DamageRate": 1, "Splash": 30, "SplashATKRate": 50 }"""), Vector3.Zero, _bed.World);
        Assert.Equal(0.5, Assert.Single(Hits(near))["DamageRate"].GetDouble(), 6);
        Assert.Empty(Hits(far));
    }

    [Fact]
    public void TheAreaIsHitBeforeTheMainTargetWhichAlsoCarriesTheSplashFactor()
    {
        var main = _bed.Monster(new Vector3(0, 0, 0));
        var side = _bed.Monster(new Vector3(3, 0, 0));
        var flyer = _bed.Monster(new Vector3(0, 0, 4), """{ "HP": 10, "Air": "True" }""");
        // The journal is static and its lines are compared as a whole further down, so anything
        // written before this attack must go.
        Journal.Clear();

        // "Splash" decides which factor applies, also for the main target: 1 * 200 / 100 = 2. The
        // 10 percent for hits without splash must not touch it, or it would read 0.2.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "Splash": 10, "SplashATKRate": 200, "NoneSplashATKRate": 10 }"""), Vector3.Zero, _bed.World);

        Assert.Equal(2, Hits(main)[0]["DamageRate"].GetDouble(), 6);
        Assert.Equal(2, Hits(side)[0]["DamageRate"].GetDouble(), 6);
        // The main target appears once and last. It stands in the middle of the area, so the area
        // pass has to leave it out, or it would be struck twice.
        Assert.Equal(new[] { side, flyer, main }.Select(m => "Hit:" + m.entity[UnitKeys.Handle].ToString()), Journal.Lines);

        // An air splash reaches flyers only: the flyer gets its second hit, the monster on the
        // ground at distance 3 stays at one, and the main target is struck directly.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "AirSplashValue": 10 }"""), Vector3.Zero, _bed.World);
        Assert.Equal(2, Hits(flyer).Count);
        Assert.Single(Hits(side));
        Assert.Equal(2, Hits(main).Count);
    }

    [Fact]
    public void WithoutSplashTheNoSplashFactorsApply()
    {
        var main = _bed.Monster(Vector3.Zero);

        // The mirror case of the splash test: 1 * 150 / 100 = 1.5, while the splash rate lies
        // unused. Applying both would give 0.15.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "NoneSplashATKRate": 150, "SplashATKRate": 10 }"""), Vector3.Zero, _bed.World);

        Assert.Equal(1.5, Hits(main)[0]["DamageRate"].GetDouble(), 6);
    }

    [Fact]
    public void ALowTargetTakesTheUnderHPFactor()
    {
        // 30 of 100 HP is exactly the ratio of 30 and still counts as low, so the bound is
        // inclusive; 31 is just above it. The units share a place, but without splash each call
        // strikes only its own target.
        var low = _bed.Monster(Vector3.Zero, """{ "HP": 30, "MaxHP": 100 }""");
        var high = _bed.Monster(Vector3.Zero, """{ "HP": 31, "MaxHP": 100 }""");
        const string Context = """{ "DamageRate": 1, "UnderHPATKRate": 200, "UnderHPRatio": 30 }""";

        AttackUtil.TargetHit(low, AttackBed.Json(Context), Vector3.Zero, _bed.World);
        AttackUtil.TargetHit(high, AttackBed.Json(Context), Vector3.Zero, _bed.World);

        Assert.Equal(2, Hits(low)[0]["DamageRate"].GetDouble(), 6);
        Assert.Equal(1, Hits(high)[0]["DamageRate"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(3, false, new[] { 0.0, 0.1, 0.2 })]
    [InlineData(2, true, new[] { 0.0, 0.1 })]
    [InlineData(1, false, new[] { 0.0 })]
    public void MultiHitsComeATenthOfASecondApart(int count, bool fake, double[] offsets)
    {
        var m = _bed.Monster(Vector3.Zero);
        // The piece begins with a comma because it is pasted behind the last key of the JSON
        // below; when empty it leaves that JSON valid.
        string extra = fake ? """, "FakeSplash": "True" """ : "";

        AttackUtil.TargetHit(m, AttackBed.Json($$"""{ "DamageRate": 1, "MultiHitCount": {{count}} {{extra}} }"""), Vector3.Zero, _bed.World);
        // The first hit lands within the call, the others wait on the clock. The steps must cover
        // the longest delay, 0.2 s for three hits.
        _bed.Step(3);

        var heard = AttackBed.Log(m).Heard.Where(h => h.Name == "Hit").ToList();
        double first = heard[0].Time;
        Assert.Equal(offsets, heard.Select(h => Math.Round(h.Time - first, 6)));
        // "MultiHit" marks only the delayed copies, which lets the damage intake tell them from
        // the hit that releases booked damage. A fake splash leaves the mark off its copies as
        // well.
        Assert.False(heard[0].Context.IsExistChild("MultiHit"));
        Assert.All(heard.Skip(1), h => Assert.Equal(!fake, h.Context.IsExistChild("MultiHit")));
    }

    [Fact]
    public void ADoubleHitRollSetsExactlyTwoHits()
    {
        var m = _bed.Monster(Vector3.Zero);

        // A ratio of 100 makes the roll certain. Winning it sets the number of hits to two,
        // whatever "MultiHitCount" says, so the 5 is overruled.
        AttackUtil.TargetHit(m, AttackBed.Json("""{ "DamageRate": 1, "MultiHitRatioValue": 100, "MultiHitCount": 5 }"""), Vector3.Zero, _bed.World);
        // Five hits would be spread over 0.4 s, so the steps run long enough for surplus ones to
        // show up.
        _bed.Step(6);

        Assert.Equal(2, Hits(m).Count);
        Assert.All(Hits(m), h => Assert.False(h.IsExistChild("MultiHitRatioValue")));
    }

    /// <summary>
    /// Without the extra key four bombs fall at 22. An extra count of 2 adds two bombs and also
    /// widens the ring by eight, to 30.
    /// </summary>
    [Theory]
    [InlineData(null, 4, 22)]
    [InlineData(2, 6, 30)]
    public void ChainBombsFallOnARingAroundTheHit(int? extra, int count, float radius)
    {
        string more = extra is { } x ? $$""", "ChainBombCountValue": {{x}}""" : "";
        var hitAt = new Vector3(10, 0, 10);

        AttackUtil.TargetHit(null, AttackBed.Json($$"""{ "DamageRate": 1, "ChainBombATKRate": 50 {{more}} }"""), hitAt, _bed.World);

        Assert.Equal(count, _bed.Shots.Launches.Count);
        Assert.All(_bed.Shots.Launches, l =>
        {
            Assert.Equal(("Parabola", 0.6), (l.ShootType, l.ShootTime.GetDouble()));
            Assert.Equal(radius, Vector3.Distance(hitAt, l.Aim), 3);
            Assert.Equal(hitAt, l.Start);
            Assert.Equal(0.5, l.Context["DamageRate"].GetDouble(), 6);
            // The key is taken out of the bomb's context. Left in, it would let each bomb start a
            // ring of its own when it lands.
            Assert.False(l.Context.IsExistChild("ChainBombATKRate"));
        });
        // The i-th of n bombs lies behind the hit turned by i / n of a turn: the last one straight behind.
        Assert.Equal(hitAt - new Vector3(0, 0, radius), _bed.Shots.Launches[^1].Aim);
    }

    [Fact]
    public void ChainShotsRingTheHitAtTwelveWithMoreSplash()
    {
        var hitAt = new Vector3(0, 0, 0);

        // The expected values follow from this context: the rate becomes 2 * 25 / 100 = 0.5, the
        // splash grows by three from 5 to 8, and "ChainShotValue" is the number of shots.
        AttackUtil.TargetHit(null, AttackBed.Json("""{ "DamageRate": 2, "ChainShot": "True", "ChainShotValue": 4, "ChainShotATKRate": 25, "Splash": 5 }"""), hitAt, _bed.World);

        Assert.Equal(4, _bed.Shots.Launches.Count);
        Assert.All(_bed.Shots.Launches, l =>
        {
            Assert.Equal(("Straight", 150), (l.ShootType, l.ShootSpeed.GetInt()));
            // These shots fly by speed, so no flight time may be set beside it.
            Assert.False(l.ShootTime.IsExist());
            Assert.Equal(12, l.Aim.Length(), 3);
            Assert.Equal((8.0, 0.5), (l.Context["Splash"].GetDouble(), l.Context["DamageRate"].GetDouble()));
            Assert.False(l.Context.IsExistChild("ChainShot"));
        });
        // The first of four shots lies a quarter turn on from straight behind, which is -X. The
        // turn leaves tiny float errors, hence the tolerant comparer.
        Assert.Equal(new Vector3(-12, 0, 0), _bed.Shots.Launches[0].Aim, new Near());
    }

    /// <summary>
    /// The step is the angle divided by the count: 60 / 5 = 12 and 60 / 4 = 15. Shots go out in
    /// pairs to both sides, one step wider each time, and an odd count sends its last one straight
    /// on.
    /// </summary>
    [Theory]
    [InlineData(5, 60, new[] { 12f, -12f, 24f, -24f, 0f })]
    [InlineData(4, 60, new[] { 15f, -15f, 30f, -30f })]
    public void ABulletBurstFansOutBeyondTheHitAlongTheHerosLine(int count, int angle, float[] degrees)
    {
        var m = _bed.Monster(new Vector3(0, 0, 20));
        var c = AttackBed.Json($$"""{ "DamageRate": 1, "Shoot": "Models/Bullet", "ShootType": "Straight", "ShootSpeed": 200, "BulletBurstATKRate": 50, "BulletBurstRangeValue": 10, "BulletBurstAngle": {{angle}}, "BulletBurstCountValue": {{count}} }""");
        // The fan is centred on the line from this hero to the hit. From the origin to (0, 0, 20)
        // that line is +Z, which Degrees reads as 0.
        c["HeroHandle"] = _hero.entity[UnitKeys.Handle];

        AttackUtil.TargetHit(m, c, m.position, _bed.World);

        Assert.Equal(degrees, _bed.Shots.Launches.Select(l => (float)Math.Round(Degrees(m.position, l.Aim), 3)));
        Assert.All(_bed.Shots.Launches, l =>
        {
            Assert.Equal(10, Vector3.Distance(m.position, l.Aim), 3);
            Assert.Equal((100, 2), (l.ShootSpeed.GetInt(), l.Context["Scale"].GetInt()));
            // The monster already struck is entered among the handles to ignore, since the bullets
            // strafe on from the place where it stands.
            Assert.True(l.Context["StrafeIgnoreHandles"][m.entity[UnitKeys.Handle].ToString()]);
            Assert.True(l.Context.IsExistChild("Strafe"));
        });
        Assert.Single(Hits(m));
    }

    [Fact]
    public void ABulletBurstWithoutItsHeroLaunchesNothing()
    {
        var m = _bed.Monster(new Vector3(0, 0, 20));

        // Handle 999 belongs to no unit. Without the hero there is no line to fan out along, so
        // the burst is dropped without an error.
        AttackUtil.TargetHit(m, AttackBed.Json("""{ "DamageRate": 1, "Shoot": "Models/Bullet", "BulletBurstATKRate": 50, "BulletBurstAngle": 60, "BulletBurstCountValue": 3, "HeroHandle": 999 }"""), m.position, _bed.World);

        Assert.Empty(_bed.Shots.Launches);
    }

    [Fact]
    public void LinkedMonstersHearTheEchoAndASplashTakesTheAreaOutOfTheLinks()
    {
        var main = _bed.Monster(new Vector3(0, 0, 0));
        var near = _bed.Monster(new Vector3(4, 0, 0));
        var away = _bed.Monster(new Vector3(90, 0, 0));
        // Links are kept in the session by handle, and TargetHit finds them there; the contexts
        // below do not mention them.
        var links = KVGame.session["Solidarity"];
        foreach (var m in new[] { main, near, away })
            links[m.entity[UnitKeys.Handle].ToString()] = m.entity[UnitKeys.Handle];

        // The splash reaches near at distance 4 but not away at 90. So near takes an ordinary hit
        // and loses its link, while away takes only the echo.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "Splash": 10 }"""), Vector3.Zero, _bed.World);

        var echo = Assert.Single(Hits(away));
        Assert.True(echo.IsExistChild("SolidarityHit"));
        Assert.True(echo.IsExistChild("CantChainHit"));
        Assert.False(Assert.Single(Hits(near)).IsExistChild("SolidarityHit"));
        Assert.False(links.IsExistChild(near.entity[UnitKeys.Handle].ToString()));
        Assert.True(links.IsExistChild(away.entity[UnitKeys.Handle].ToString()));

        // The lost link stays lost: a hit without splash no longer reaches near, while away hears
        // a second echo.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1 }"""), Vector3.Zero, _bed.World);
        Assert.Single(Hits(near));
        Assert.Equal(2, Hits(away).Count);

        // A buff is not echoed along the links, so the count for away stays at two.
        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "ShootEvent": "Buff" }"""), Vector3.Zero, _bed.World);
        Assert.Equal(2, Hits(away).Count);
    }

    [Fact]
    public void AMonsterTheSplashEndsLeavesTheLinksWithoutAnEmptyKey()
    {
        var main = _bed.Monster(new Vector3(0, 0, 0));
        var near = _bed.Unit("Monster", """{ "HP": 1, "MaxHP": 1 }""", new Vector3(4, 0, 0), typeof(EndsOnHit));
        var links = KVGame.session["Solidarity"];
        // Read before the attack, because near has no entity left to ask once it has gone.
        string nearHandle = near.entity[UnitKeys.Handle].ToString();
        foreach (var m in new[] { main, near })
            links[m.entity[UnitKeys.Handle].ToString()] = m.entity[UnitKeys.Handle];

        AttackUtil.TargetHit(main, AttackBed.Json("""{ "DamageRate": 1, "Splash": 10 }"""), Vector3.Zero, _bed.World);

        Assert.False(near.HasEntity);
        Assert.False(links.IsExistChild(nearHandle));
        Assert.Single(Hits(main));
    }

    /// <summary>A unit that leaves the world when it is hit, as a monster killed by the blow does.</summary>
    public sealed class EndsOnHit : UnitComponent
    {
        /// <summary>
        /// Runs inside the "Hit" event, so the unit vanishes while TargetHit is still busy with the
        /// splash that struck it.
        /// </summary>
        public void Hit(KVEntity context) => world?.RemoveUnit(unit!);
    }

    [Fact]
    public void ABuffShotCarriesTheShootersBuffKeysAndRemembersItsPotionTargets()
    {
        var shooter = _bed.Unit("Hero", """{ "AADurationValue": 3, "BuffATKRate": 40, "TargetBuffRate": 150, "SnareATKRate": 20, "DoublePotionATKRate": 30, "PotionTargets": { "Old": 1 } }""", Vector3.Zero);
        var ally = _bed.Monster(new Vector3(2, 0, 0));
        var c = Aimed("""{ "ShootEvent": "Buff", "Buff": "Snare", "TargetBuffDurationValue": 9, "SnareGoldRate": 5 }""", ally);

        // What the ally hears follows the shooter's keys. The duration of 3 is copied, the rate
        // becomes 40 * 150 / 100 = 60, and the two keys that only the context brought are gone.
        AttackUtil.Buff(shooter, c);

        var heard = AttackBed.Log(ally).Heard.Single(h => h.Name == "Buff").Context;
        Assert.Equal((3, 60), (heard["AADurationValue"].GetInt(), heard["BuffATKRate"].GetInt()));
        Assert.False(heard.IsExistChild("TargetBuffDurationValue"));
        Assert.False(heard.IsExistChild("SnareGoldRate"));
        Assert.True(heard.IsExistChild("IsDebuff"));
        // The earlier potion targets must be handed on before the ally is entered in the shooter's
        // own list, or the ally would already count among them.
        Assert.Equal(1, heard["BeforePotionTargets"]["Old"].GetInt());
        Assert.True(shooter.entity["PotionTargets"].IsExistChild(ally.entity[UnitKeys.Handle].ToString()));
    }

    /// <summary>
    /// Compares points with a tolerance of 0.001, for aims that come out of a rotation.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Points that count as equal must share a hash, and with a tolerance no hash of the
        /// coordinates can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
