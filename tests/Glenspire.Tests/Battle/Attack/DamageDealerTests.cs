/*
 * Checks what a hero's attack frame turns into: which monsters are hit, with which damage factor,
 * and what the attack leaves on the hero. The constructor puts a DamageDealer on a hero, and each
 * test writes its stats straight onto the entity. Frame then raises "Attack", and the hits are
 * read from the monsters' logs or from the bed's recorded launches. Stats must be set before the
 * frame, because the hits are in the logs as soon as the event returns.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Attack;

public sealed class DamageDealerTests : IDisposable
{
    private readonly AttackBed _bed = new(AttackCycleTests.Data);
    private readonly Unit _hero;

    /// <summary>
    /// Runs anew for every test case, so counters that attacks leave on the hero, such as
    /// BoomerangCount or LastAttackTarget, start out unset each time.
    /// </summary>
    public DamageDealerTests()
    {
        _hero = AttackCycleTests.MakeHero(_bed, """{ "ViewRange": 60 }""");
        _hero.GameObject.AddComponent<DamageDealer>();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _hero.entity;

    /// <summary>Raises the attack frame event on the hero and returns the contexts its monsters heard.</summary>
    private void Frame(string context = """{ "NormalAttack": "True" }""") => _hero.Event("Attack", AttackBed.Json(context));

    /// <summary>
    /// Copies the hits into a list, so a result taken earlier does not grow when later attacks
    /// land.
    /// </summary>
    private static List<KVEntity> Hits(Unit u) => AttackBed.Log(u).Hits.ToList();

    [Fact]
    public void EachAttackNamesItsOwnTargetAndAnAttackAHandlerKeptKeepsItsTarget()
    {
        var log = _hero.GameObject.AddComponent<EventLog>();
        Unit[] monsters = [_bed.Monster(new Vector3(10, 0, 0)), _bed.Monster(new Vector3(0, 0, 12)), _bed.Monster(new Vector3(-14, 0, 0))];

        // Attacks that nothing keeps: each hits the target of its time.
        foreach (var m in monsters)
        {
            _hero.target = m;
            Frame();
        }
        Assert.All(monsters, m => Assert.Single(Hits(m)));

        // A handler queues an event with each attack: every queued event still reads its own attack's target after the
        // later attacks named theirs.
        _hero.GameObject.AddComponent<AttackRecall>();
        // Runs the same three attacks with a handler that queues each context. If the dealer wrote
        // the next target into a context still waiting, all three queued events would name the
        // last monster.
        foreach (var m in monsters)
        {
            _hero.target = m;
            Frame();
        }
        // The queued events are due 0.1 s after their attacks, so the world has to step before
        // they are heard.
        _bed.Step(3);
        var recalled = log.Heard.Where(h => h.Name == "Strike").Select(h => h.Context["Targets"]["Target"]).ToList();
        Assert.Equal(monsters.Select(m => m.entity[UnitKeys.Handle].GetInt()), recalled.Select(t => t[UnitKeys.Handle].GetInt()));
        Assert.Equal(monsters.Select(m => m.position.Z), recalled.Select(t => (float)t["Position"]["Z"].GetDouble()));
        Assert.All(monsters, m => Assert.Equal(2, Hits(m).Count));
    }

    /// <summary>
    /// Distance is measured from the nearest monster: the grouped one is 150 away and the third
    /// about 22, while the last is 201 away and left out. A count of 5 thus finds 3 targets, and a
    /// count of 1 keeps the nearest.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    public void AMultiTargetHeroGroupsItsTargetsAroundTheNearest(int count, int hit)
    {
        E["MultiTargetCountValue"] = count;
        var near = _bed.Monster(new Vector3(10, 0, 0));
        var grouped = _bed.Monster(new Vector3(10, 0, 150));
        var third = _bed.Monster(new Vector3(20, 0, 20));
        var apart = _bed.Monster(new Vector3(10, 0, -201));
        _hero.target = near;
        // All four monsters lie within 300 of the hero, so it is the distance to the nearest one,
        // and not the view range, that leaves the last one out.
        E["ViewRange"] = 300;

        Frame();

        Assert.Equal(hit, new[] { near, grouped, third, apart }.Count(m => Hits(m).Count > 0));
        Assert.Single(Hits(near));
        Assert.Empty(Hits(apart));
    }

    [Fact]
    public void DuringTheActiveAbilityOnlyTheTargetIsHit()
    {
        E["AirShotCountValue"] = 3;
        E["MultiTargetCountValue"] = 3;
        var target = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 1, "Air": "True" }""");
        var other = _bed.Monster(new Vector3(11, 0, 0), """{ "HP": 1, "Air": "True" }""");
        _hero.target = target;
        // The other flyer is 1 unit away and both counts would reach it. Being in the skill's
        // action is what switches the spreading off.
        _hero.unitAction.ChangeAction(_hero.unitAction.GetActionEntityByTag("SKILL"));

        Frame();

        Assert.Single(Hits(target));
        Assert.Empty(Hits(other));
    }

    [Fact]
    public void AnAirShotHitsTheFlyersNearTheNearestAndItsShotsFlyStraight()
    {
        E["AirShotCountValue"] = 2;
        var flyer = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 1, "Air": "True" }""");
        var second = _bed.Monster(new Vector3(12, 0, 1), """{ "HP": 1, "Air": "True" }""");
        _bed.Monster(new Vector3(5, 0, 0), """{ "HP": 1, "Ground": "True" }""");

        // No target is set here: the air shot finds its flyers itself. The ground monster at 5 is
        // nearer than both and still gets no shot, and the "Parabola" of the context gives way to
        // "Straight".
        Frame("""{ "NormalAttack": "True", "Shoot": "Models/Arrow", "ShootType": "Parabola" }""");

        Assert.Equal([flyer, second], _bed.Shots.Launches.Select(l => l.Target));
        Assert.All(_bed.Shots.Launches, l => Assert.Equal("Straight", l.ShootType));
    }

    [Fact]
    public void WithoutATargetNothingIsHit()
    {
        // The monster is well inside the view range of 60, which shows that the dealer does not
        // look for a target of its own in a plain attack.
        var monster = _bed.Monster(new Vector3(10, 0, 0));

        Frame();

        Assert.Empty(Hits(monster));
    }

    [Fact]
    public void TargetsFilledBeforeKeepTheirEntriesAndTheSingleTargetBonusStillCounts()
    {
        E["SingleTargetATKSpeedRate"] = 120;
        E["AwakenAbilities"]["Awaken_Archer_SingleTargetATKSpeed1"]["BuffATKSpeedRate"] = 120;
        var target = _bed.Monster(new Vector3(10, 0, 0));
        var other = _bed.Monster(new Vector3(12, 0, 0));
        _hero.target = target;
        var filled = AttackBed.Json("{}");
        // Filling Targets in advance keeps the dealer from naming its own. The attack still has to
        // record whom it struck, or the next one could not tell that the target stayed the same.
        AttackUtil.SetTarget(filled["Targets"]["Chosen"], target);

        _hero.Event("Attack", filled);
        Assert.Equal(target.entity[UnitKeys.Handle].GetInt(), E["LastAttackTarget"].GetInt());
        Assert.False(E["Buffs"].IsExistChild("SingleTargetATKSpeed"));

        // This is the second attack in a row on the same monster, counting the one with filled
        // targets, and it brings the bonus. Changing the target ends it, which is read after one
        // step.
        Frame();
        Assert.Equal("SingleTargetATKSpeedRateUp", E["Buffs"]["SingleTargetATKSpeed"]["Buff"].ToString());
        Assert.Equal(2, Hits(target).Count);

        _hero.target = other;
        Frame();
        _bed.Step();
        Assert.False(E["Buffs"].IsExistChild("SingleTargetATKSpeed"));
        Assert.Equal(other.entity[UnitKeys.Handle].GetInt(), E["LastAttackTarget"].GetInt());
    }

    /// <summary>
    /// Nothing brings a boomerang back in this test, so the third attack finds both of them out. It
    /// hits nobody and leaves the count at 2.
    /// </summary>
    [Fact]
    public void BoomerangsOutLimitTheAttacks()
    {
        E["BoomerangCountValue"] = 2;
        var target = _bed.Monster(new Vector3(10, 0, 0));
        _hero.target = target;

        Frame();
        Frame();
        Frame();

        Assert.Equal(2, Hits(target).Count);
        Assert.Equal(2, E["BoomerangCount"].GetInt());
    }

    /// <summary>
    /// A missing rate counts as 1, but a rate of 0 is a real value and must stay 0. The hero's rate
    /// of 50 plays no part because these contexts are not marked as normal attacks.
    /// </summary>
    [Theory]
    [InlineData(null, 1.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(3.0, 3.0)]
    public void TheDamageFactorStartsFromTheContexts(double? rate, double expected)
    {
        var target = _bed.Monster(new Vector3(10, 0, 0));
        _hero.target = target;
        E["NormalAttackATKRate"] = 50;

        Frame(rate is { } r ? $$"""{ "DamageRate": {{r}} }""" : "{}");

        Assert.Equal(expected, Hits(target)[0]["DamageRate"].GetDouble(), 6);
    }

    /// <summary>
    /// The rate is a percentage, so 50 becomes a factor of 0.5. The splash of 6 reaches the second
    /// monster, which stands 4 away from the target.
    /// </summary>
    [Fact]
    public void ANormalAttackTakesItsRateAndSplash()
    {
        var target = _bed.Monster(new Vector3(10, 0, 0));
        var beside = _bed.Monster(new Vector3(14, 0, 0));
        _hero.target = target;
        E["NormalAttackATKRate"] = 50;
        E["NormalAttackSplashValue"] = 6;

        Frame();

        Assert.Equal(0.5, Hits(target)[0]["DamageRate"].GetDouble(), 6);
        Assert.Single(Hits(beside));
    }

    /// <summary>
    /// The hero's own ratio of 10 is lifted above 100, which makes the critical certain. A
    /// CriticalRatioRate of 0 still suppresses it, so an unset rate must not be read as 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void AMultiShotCriticalIsCertainUnlessTheCriticalRateIsZero(int? rate, bool certain)
    {
        var target = _bed.Monster(new Vector3(10, 0, 0));
        _hero.target = target;
        E["NextMultiShot"] = true;
        E["MultiShotCritical"] = true;
        E["MultiShotDamageRate"] = 150;
        E["CriticalRatio"] = 10;
        if (rate is { } r)
            E["CriticalRatioRate"] = r;

        Frame();

        var hit = Hits(target)[0];
        Assert.Equal(certain, hit["CriticalRatio"].GetDouble() > 100);
        Assert.Equal(1.5, hit["DamageRate"].GetDouble(), 6);
        // The flag is used up by the attack; if it stayed, the following attacks would be multi
        // shots too.
        Assert.False(E.IsExistChild("NextMultiShot"));
    }

    /// <summary>
    /// The first rush gives 200 % = 2.0 and just remembers the boss. The second adds one step of 50
    /// %, so 2.0 × 1.5 = 3.0. The count is therefore 1 after two rushes, below the maximum of 3.
    /// </summary>
    [Fact]
    public void TheSecondRushOnTheSameBossGetsOneStep()
    {
        var boss = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 1000, "Boss": "True" }""");
        _hero.target = boss;
        E["SameBossRushATKRateValue"] = 50;
        E["SameBossRushMaxCountValue"] = 3;
        E["RushBossATKRate"] = 200;

        Frame("""{ "FakeActiveA": "True" }""");
        Frame("""{ "FakeActiveA": "True" }""");

        Assert.Equal([2.0, 3.0], Hits(boss).Select(h => Math.Round(h["DamageRate"].GetDouble(), 6)));
        Assert.Equal(1, E["SameBossRushCount"].GetInt());
    }

    [Fact]
    public void FamilyHeroesOrATargetThatAreGoneReadAsEmpty()
    {
        E["Specter"] = true;
        E["Skeleton"] = true;
        E["SameBossRushATKRateValue"] = 50;
        var target = _bed.Monster(new Vector3(10, 0, 0));
        _hero.target = target;
        // The factor alone would not reveal a failed lookup that was caught and logged, so the log
        // is captured from before the attack and must stay empty.
        using var log = LogCapture.Start();

        Frame("""{ "FakeActiveA": "True" }""");

        Assert.Equal(1, Hits(target)[0]["DamageRate"].GetDouble(), 6);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A ratio of 100 makes the slow certain, which keeps the test free of chance. The slow travels
    /// inside the hit under TargetBuff, keyed by the stat's name.
    /// </summary>
    [Fact]
    public void ASlowShotPutsItsSlowOnTheHitMonsters()
    {
        var target = _bed.Monster(new Vector3(10, 0, 0));
        _hero.target = target;
        E["SlowShotRatioValue"] = 100;
        E["ArrowShowerSpeedChangeRate"] = 60;
        E["ArrowShowerSpeedChangeDurationValue"] = 2;

        Frame();

        var slow = Hits(target)[0]["TargetBuff"]["ArrowShowerSpeedChangeRate"];
        Assert.Equal(("SpeedChange", 60, 2), (slow["TargetBuff"].ToString(), slow["SpeedRate"].GetInt(), slow["Duration"].GetInt()));
    }
}

/// <summary>Raises "Strike" on its unit with each attack 0.1 s later, as a handler that keeps its attack does.</summary>
public sealed class AttackRecall : UnitComponent
{
    /// <summary>
    /// Passes on the attack's own context and not a copy made here, so a later change to it could
    /// show up in the queued event. Without a unit nothing is raised.
    /// </summary>
    public void Attack(KVEntity context) => unit?.Event("Strike", context, 0.1);
}
