/*
 * Checks the crossbow hero's held aim at an invisible fake target, the marks its relic puts on
 * monsters, the changes it makes to its attacks and the support buff it shares. Much of the state
 * lies in the global session: the fake target's handle, the saved aim offset, the deploy mode and
 * the count of marked and killed monsters. Tests set session values and hero fields first and then
 * step, because the hero reacts to most of them in its frame update; taps, deaths and strikes are
 * raised as events. The bed must exist before the session is written and is disposed after each
 * test.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Crossbowman;

namespace Glenspire.Tests.Heroes;

public sealed class CrossbowmanTests : IDisposable
{
    /// <summary>
    /// The hero needs an idle and a walking action to be bound. Only the walk is flagged as a move,
    /// which is how a walking hero can be told from a standing one.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Bow": { "Actions": { "Idle": "Bow_Idle", "Move": "Bow_Move" } } },
          "Actions": { "Bow_Idle": { "Length": 6000 }, "Bow_Move": { "Length": 6000, "Move": "True" } }
        }
        """;

    /// <summary>
    /// Away from the origin, so an offset from the hero and a position in the world can't be
    /// mistaken for each other.
    /// </summary>
    private static readonly Vector3 At = new(300, 0, 300);
    private readonly HeroBed _bed = new(Data);

    /// <summary>
    /// Field initializers run before this body, so the bed is already built. The mode set here is
    /// also part of the path under which the aim offset is saved.
    /// </summary>
    public CrossbowmanTests() => KVGame.session["PlayMode"]["Mode"] = "NormalGame";

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// The order matters: the bind has to be named before the actions are bound, and an action can
    /// be played only after that.
    /// </summary>
    private Unit Crossbowman(string json = "{}")
    {
        var hero = _bed.Hero("CrossbowMan", json, At, typeof(CrossbowMan), typeof(HeroEvents));
        hero.entity["UnitBind"] = "Bow";
        hero.BindActions();
        HeroBed.Play(hero, "IDLE");
        return hero;
    }

    /// <summary>
    /// Looks the handle up in the session on each call, so it follows a fake target that has been
    /// replaced. The result is null when no unit has that handle.
    /// </summary>
    private Unit? Fake() => _bed.World.GetUnit(Session["FakeTarget"].GetInt());

    [Fact]
    public void WithoutASavedOffsetTheFakeTargetStandsAHundredTowardMinusXAndTheAimIsFixedOnIt()
    {
        // Equal values of Holding and OldHolding mean the hero isn't in the middle of a change,
        // which the fake target requires.
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1" }""");
        hero.entity["AttackHold"] = true;

        _bed.Step();

        var fake = Fake();
        Assert.NotNull(fake);
        Assert.Equal(At + new Vector3(-100, 0, 0), fake!.position);
        Assert.Same(fake, hero.target);
        Assert.Equal(fake.entity["Handle"].GetInt(), hero.entity["FixedTargetHandle"].GetInt());
        Assert.True(hero.entity["NoCheckRange"]);
        // The hero turns to its new aim once.
        Assert.Single(HeroEvents.Of(hero).Of("LookTarget"));
        Assert.Equal("FakeTarget", fake.entity["Type"].ToString());
    }

    /// <summary>
    /// The first row blocks the fake target through an unfinished change of holding, the second
    /// through walking alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "Holding": "H2", "OldHolding": "H1" }""", false)]
    [InlineData("""{ "Holding": "H1", "OldHolding": "H1" }""", true)]
    public void NoFakeTargetIsMadeWhileTheHeroChangesHoldingOrWalks(string json, bool walking)
    {
        var hero = Crossbowman(json);
        hero.entity["AttackHold"] = true;
        // In deploy mode a held aim would show its marker, so the marker's absence below really
        // comes from the change or the walk.
        Session["DeployMode"]["On"] = true;
        if (walking)
            HeroBed.Play(hero, "MOVE");

        _bed.Step(2);

        Assert.False(EntityRead.Has(Session, "FakeTarget"));
        Assert.False(hero.entity["Buffs"].IsExistChild("AttackHoldEffect"));
    }

    [Fact]
    public void TheSavedOffsetPlacesTheFakeTargetAndATapMovesItSavesItAndEndsTheAiming()
    {
        // Only Z is written and the missing parts count as 0, which puts the target at (300, 0,
        // 350). It has to be saved before the step, since the offset is read when the fake target
        // is made.
        Session["Player"]["Modes"]["NormalGame"]["Default"]["CrossbowMan"]["Offset"]["Z"] = 50;
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1" }""");
        hero.entity["AttackHold"] = true;
        Session["AttackHold"] = true;
        _bed.Step();
        Assert.Equal(At + new Vector3(0, 0, 50), Fake()!.position);

        var tap = KVEntity.Empty;
        // The tap gives a position in the world, here (340, 0, 240), but what gets saved is its
        // difference from the hero at (300, 0, 300): (40, 0, -60). A saved world position would
        // misplace the target once the hero stands elsewhere.
        KVVectorMath.MakeXYZToEntity(tap["Position"], At + new Vector3(40, 0, -60));
        hero.Event("AttackHoldPosition", tap);

        Assert.Equal(At + new Vector3(40, 0, -60), Fake()!.position);
        Assert.False(EntityRead.Has(Session, "AttackHold"));
        var saved = Session["Player"]["Modes"]["NormalGame"]["Default"]["CrossbowMan"]["Offset"];
        Assert.Equal(new Vector3(40, 0, -60), KVVectorMath.ExtractEntityXYZ(saved));
        // One turn when the fake target was made and one for the tap.
        Assert.Equal(2, HeroEvents.Of(hero).Of("LookTarget").Count());
    }

    [Fact]
    public void ATapWithoutAFakeTargetStillStoresTheOffsetForTheOneMadeLater()
    {
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1" }""");
        var tap = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(tap["Position"], At + new Vector3(10, 0, 20));
        // No hold is active yet, so the tap can only store the offset (10, 0, 20). The first frame
        // of the hold then uses it in place of the default.
        hero.Event("AttackHoldPosition", tap);

        hero.entity["AttackHold"] = true;
        _bed.Step();

        Assert.Equal(At + new Vector3(10, 0, 20), Fake()!.position);
    }

    [Fact]
    public void EndingTheHoldRemovesTheFakeTargetAndFreesTheAimAndLeavingTheHoldingRemovesItToo()
    {
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1" }""");
        hero.entity["AttackHold"] = true;
        _bed.Step();
        var fake = Fake()!;

        hero.entity["AttackHold"] = false;
        _bed.Step();

        // The unit itself has to leave the world; clearing the session's handle alone would leave
        // it standing there unreachable.
        Assert.False(fake.HasEntity);
        Assert.Null(hero.target);
        Assert.False(EntityRead.Has(Session, "FakeTarget"));
        Assert.False(EntityRead.Has(hero.entity, "FixedTargetHandle"));
        Assert.False(EntityRead.Has(hero.entity, "NoCheckRange"));

        // The second round keeps AttackHold on and changes only Holding, so the removal must come
        // from the change of holding.
        hero.entity["AttackHold"] = true;
        _bed.Step();
        var second = Fake()!;
        hero.entity["Holding"] = "H2";
        _bed.Step();
        Assert.False(second.HasEntity);
    }

    [Fact]
    public void TheHoldMarkerShowsOnlyInDeployMode()
    {
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1", "AttackHold": true }""");
        Session["DeployMode"]["On"] = true;
        _bed.Step();
        Assert.Equal("Effects/ArrowHead", hero.entity["Buffs"]["AttackHoldEffect"]["BuffEffect"].ToString());

        // The hold goes on, so the marker disappears because of the deploy mode alone.
        Session["DeployMode"]["On"] = false;
        _bed.Step(2);
        Assert.False(hero.entity["Buffs"].IsExistChild("AttackHoldEffect"));
    }

    /// <summary>
    /// The mark names its hero through RequireUnitHandle. Adding it also raises the session's
    /// "Targets" count, so the number of calls sets how many kills a reset needs.
    /// </summary>
    private Unit Marked(Vector3 at, Unit hero, double duration = 10)
    {
        var monster = _bed.Monster(at);
        var mark = KVEntity.Empty;
        mark["Duration"] = duration;
        mark["GlobalRangedTargetDamageRate"] = 150;
        mark["RequireUnitHandle"] = hero.entity["Handle"];
        monster.AddBuff("GlobalRangedTarget", "GlobalRangedTarget", mark);
        return monster;
    }

    /// <summary>
    /// The relic charge starts at 0 of 1000, so a full charge can come only from the reset. Its ATK
    /// rate of 140 percent shows as a factor of 1.4.
    /// </summary>
    private const string Resetter = """
        { "Holding": "H1", "OldHolding": "H1", "GlobalTargetResetATKRate": 140, "GlobalTargetResetDurationValue": 5,
          "CurrentActiveRelicCharge": 0, "MaxActiveRelicCharge": 1000, "ATKType": "Ranged", "ATKRate": 1 }
        """;

    [Fact]
    public void WhenEveryMarkedMonsterHasDiedTheRelicIsFullAndRangedHeroesHitHarder()
    {
        var hero = Crossbowman(Resetter);
        var ranged = _bed.Unit("Hero", """{ "ATKType": "Ranged", "ATKRate": 1 }""", Vector3.Zero);
        var melee = _bed.Unit("Hero", """{ "ATKType": "Melee", "ATKRate": 1 }""", Vector3.Zero);
        var a = Marked(At, hero);
        var b = Marked(At, hero);
        Assert.Equal(2, Session["GlobalRangedTargetKilled"]["Targets"].GetInt());

        // One death out of two marks must change nothing. The second makes the kills equal the
        // targets, which fills the charge, clears the count and gives the buff to ranged heroes,
        // the crossbowman included.
        a.Event("Dead", KVEntity.Empty);
        _bed.Step();
        Assert.Equal(0, hero.entity["CurrentActiveRelicCharge"].GetDouble());
        b.Event("Dead", KVEntity.Empty);
        _bed.Step();

        Assert.Equal(1000, hero.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.False(EntityRead.Has(Session, "GlobalRangedTargetKilled"));
        Assert.Equal(1.4, ranged.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1.4, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.False(melee.entity["Buffs"].IsExistChild("GlobalTargetResetATK"));
    }

    [Fact]
    public void AMarkThatRunsOutKeepsTheKillsShortAndNoResetFollows()
    {
        var hero = Crossbowman(Resetter);
        var a = Marked(At, hero, duration: 1);
        Marked(At, hero, duration: 1);
        a.Event("Dead", KVEntity.Empty);

        // Long enough for the second mark to run out after 1 s. Its monster never died, so the
        // count stays at 1 kill for 2 targets and the reset can't be reached.
        _bed.Step(15);

        Assert.Empty(KVGame.session[WorldUtil.GlobalRangedTargetKey]);
        Assert.Equal(0, hero.entity["CurrentActiveRelicCharge"].GetDouble());
        Assert.Equal(1, Session["GlobalRangedTargetKilled"]["Killed"].GetInt());
    }

    /// <summary>
    /// The mark's 150 percent turns a rate of 2 into 3 for ranged hits. A hit without a type is
    /// treated like a melee one and stays at 2.
    /// </summary>
    [Theory]
    [InlineData("Ranged", 3.0)]
    [InlineData("Melee", 2.0)]
    [InlineData("", 2.0)]
    public void OnlyRangedHitsOnAMarkedMonsterGetTheBonus(string type, double damageRate)
    {
        var hero = Crossbowman();
        var monster = Marked(At, hero);
        var hit = KVEntity.Empty;
        hit["DamageRate"] = 2;
        hit["ATKType"] = type;

        UnitBuff.Event("BeforeHit", "GlobalRangedTarget", monster, monster.entity["Buffs"]["GlobalRangedTarget"], hit);

        Assert.Equal(damageRate, hit["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheRelicBoltStartsANewCountAndCarriesTheMarkToTheTargetOrAMonsterInViewWhileAiming()
    {
        var hero = Crossbowman("""
            { "Holding": "H1", "OldHolding": "H1", "RelicDurationValue": 6, "GlobalRangedTargetDamageRate": 150, "RelicRangeBuffRangeValue": 45,
              "ViewRange": 200, "AIType": "Near" }
            """);
        var monster = _bed.Monster(At + new Vector3(50, 0, 0));
        // A count left from earlier marks. The new relic use has to drop it, or the old targets
        // would be added to the kills the new marks need.
        Session["GlobalRangedTargetKilled"]["Targets"] = 3;
        var frame = HeroBed.Json("""{ "ShootType": "Straight", "ShootSpeed": 700, "Shoot": "Effects/Bolt" }""");

        hero.Event("GlobalRangedTarget", frame);
        // With neither a target nor a held aim there is nothing to shoot at.
        Assert.Empty(_bed.Shots.Launches);
        hero.target = monster;
        hero.Event("GlobalRangedTarget", frame);
        hero.entity["AttackHold"] = true;
        // This step makes the fake target the hero's aim. The next bolt must pass it over for a
        // real monster in view, 50 away with a view range of 200.
        _bed.Step();
        hero.Event("GlobalRangedTarget", frame);

        Assert.Equal(2, _bed.Shots.Launches.Count);
        Assert.All(_bed.Shots.Launches, shot =>
        {
            Assert.Same(monster, shot.Target);
            Assert.Equal("Buff", shot.Context["ShootEvent"].ToString());
            Assert.Equal("GlobalRangedTarget", shot.Context["Buff"].ToString());
            Assert.Equal(45, shot.Context["Splash"].GetDouble());
            Assert.Equal(hero.entity["Handle"].GetInt(), shot.Context["RequireUnitHandle"].GetInt());
            Assert.Equal("Straight", shot.ShootType);
        });
        Assert.False(EntityRead.Has(Session, "GlobalRangedTargetKilled"));
    }

    [Fact]
    public void BeforeAttackTheBoltPassesAFarMarkedTargetStunsAfterItsKnockBackAndKeepsItsHeightWhileHolding()
    {
        var hero = Crossbowman("""{ "PenetrateRangeValue": 100, "KnockBackStunDurationValue": 1.5, "AttackHold": true }""");
        // Offsets of 300 and 400 make a distance of 500. The bolt's range is expected to reach
        // 550, which is 50 past the target and far more than the hero's own 100.
        var far = Marked(At + new Vector3(300, 0, 400), hero);
        var near = _bed.Monster(At + new Vector3(30, 0, 0));

        hero.target = far;
        var attack = KVEntity.Empty;
        hero.GameObject.GetComponent<CrossbowMan>()!.BeforeAttack(attack);
        hero.target = near;
        var plain = KVEntity.Empty;
        hero.GameObject.GetComponent<CrossbowMan>()!.BeforeAttack(plain);

        Assert.Equal(550, attack["PenetrateRangeValue"].GetDouble(), 3);
        // The near target is unmarked, so the attack gets no range of its own.
        Assert.False(plain.IsExistChild("PenetrateRangeValue"));
        Assert.Equal("Stun", plain["KnockBackEndBuff"]["KnockBackEndBuff"].ToString());
        Assert.Equal(1.5, plain["KnockBackEndBuff"]["Duration"].GetDouble());
        Assert.Equal(hero.entity["Handle"].GetInt(), plain["KnockBackEndBuff"]["CasterHandle"].GetInt());
        Assert.True(plain["AttackHold"]);
    }

    [Fact]
    public void TacticalSupportGivesAStackPerNewMonsterUpToItsCapAndOnlyOncePerMonster()
    {
        var hero = Crossbowman("""{ "HitBuffATKRateValue": 10, "KnockBackATKDurationValue": 4, "KnockBackATKMaxStackCountValue": 3, "ATKRate": 1 }""");
        var summon = _bed.Unit("Summon", """{ "ATKRate": 1 }""", Vector3.Zero);
        var monsters = Enumerable.Range(0, 4).Select(i => _bed.Monster(At + new Vector3(i * 10, 0, 0))).ToList();
        // The event names the struck monster by its handle, which is what lets a repeated strike
        // on the same one be recognized.
        void Strike(Unit m)
        {
            var c = KVEntity.Empty;
            c["Handle"] = m.entity["Handle"];
            hero.Event("TacticalSupport", c);
        }

        Strike(monsters[0]);
        Strike(monsters[0]);
        Assert.Equal(1, summon.entity["Buffs"]["TacticalSupportBuff"]["StackCount"].GetInt());
        // Three more monsters would bring the stacks to 4, but the cap is 3. At 10 percent a stack
        // that gives 100 + 30 = 130, or a rate of 1.3, for the hero and the summon alike.
        foreach (var m in monsters.Skip(1))
            Strike(m);

        foreach (var member in new[] { hero, summon })
        {
            Assert.Equal(3, member.entity["Buffs"]["TacticalSupportBuff"]["StackCount"].GetInt());
            Assert.Equal(130, member.entity["Buffs"]["TacticalSupportBuff"]["BuffATK"].GetDouble());
            Assert.Equal(1.3, member.entity["ATKRate"].GetDouble(), 9);
        }

        // Once the hero's value is switched off, the next frame must take the buff from the others
        // too and return their rate to 1.
        hero.entity["HitBuffATKRateValue"] = false;
        _bed.Step();
        Assert.False(summon.entity["Buffs"].IsExistChild("TacticalSupportBuff"));
        Assert.Equal(1, summon.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheHeroPublishesItselfAndItsEndClearsTheFakeTarget()
    {
        var hero = Crossbowman("""{ "Holding": "H1", "OldHolding": "H1", "AttackHold": true }""");
        Assert.True(EntityRead.Has(Session, "CrossbowMan"));
        _bed.Step();
        var fake = Fake()!;

        // The session outlives the hero, so the hero's removal has to clear its own entry and the
        // fake target; a later reader would otherwise find handles of units that are gone.
        _bed.World.RemoveUnit(hero);

        Assert.False(fake.HasEntity);
        Assert.False(EntityRead.Has(Session, "FakeTarget"));
        Assert.False(EntityRead.Has(Session, "CrossbowMan"));
    }
}
