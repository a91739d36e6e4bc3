/*
 * Plays the Knight's relic action on a small test world and follows the escort it starts. The
 * constructor adds heroes of chosen ATK around the Knight, Relic starts the action, and stepping
 * the bed lets the action's events pick a hero, send the Knight to a post and hand out the buffs.
 * The tests read the outcome from the Knight's entity, from the buffs on both heroes and from the
 * recorded attack trail.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Knight;

/// <summary>The Knight's escort: the hero it picks, its post, the attack buffs, Redeem and a stopped run.</summary>
public sealed class KnightEscortTests : IDisposable
{
    /// <summary>
    /// Written without braces, because it is spliced into the bed's columns below.
    /// </summary>
    private const string EscortColumns = """
        "RelicDurationValue": 8, "EscortBuffATKRate": 150, "EscortATKRate": 200, "ActiveRelicAction": "Escort"
        """;

    /// <summary>
    /// Drops the closing brace of the shared columns, appends a comma and the escort's columns, and
    /// closes the object again. This works while the shared columns end in a single brace.
    /// </summary>
    private KnightBed _k = new(KnightBed.Columns.TrimEnd().TrimEnd('}') + ", " + EscortColumns + " }");
    private readonly Unit _strongest;
    private readonly Unit _other;

    public KnightEscortTests()
    {
        // The Bard ties with the Witch at 90 ATK but joins the world later, and the tests expect
        // the Witch, so the order of these calls matters.
        _other = _k.Hero("Archer", """{ "ATK": 40, "ATKRate": 100 }""", new Vector3(-100, 0, 60));
        _strongest = _k.Hero("Witch", """{ "ATK": 90, "ATKRate": 100 }""", new Vector3(100, 0, 60));
        _k.Hero("Bard", """{ "ATK": 90, "ATKRate": 100 }""", new Vector3(0, 0, 120));
        // The tapping hero and another Knight never are escorted, however strong.
        _k.Hero("Fighter", """{ "ATK": 900, "Type": "Click" }""", new Vector3(0, 0, -100));
    }

    public void Dispose() => _k.Dispose();

    private Unit Knight => _k.Knight;

    private KVEntity E => _k.Knight.entity;

    private void Relic() => HeroBed.Play(Knight, "ESCORT");

    /// <summary>
    /// Writes further columns straight onto the living Knight, so it has to run before the action
    /// that reads them.
    /// </summary>
    private void Use(string extra)
    {
        foreach (var key in HeroBed.Json("{" + extra + "}"))
            E[key.ID!] = key;
    }

    /// <summary>
    /// The bed gives each added hero a holding of its own at its starting point. Expected posts are
    /// measured from there and not from where the hero stands now.
    /// </summary>
    private Vector3 HoldingOf(Unit hero) => _k.Bed.World.GetUnit(hero.entity["ParentHandle"].GetInt())!.position;

    [Fact]
    public void TheHeroOfTheMostATKIsEscortedFromAPost40AwayAtOneOfThreeAngles()
    {
        Relic();
        _k.Step();

        Assert.True(Units.HasBuff(Knight, "Escort"));
        Assert.Equal(Units.Handle(_strongest), E["EscortTargetHandle"].GetInt());
        Assert.Equal(HoldingOf(_strongest), UnitUtilHolding());
        var offset = new Vector2((float)E["HoldingOffsetX"].GetDouble(), (float)E["HoldingOffsetZ"].GetDouble());
        Assert.Equal(40, offset.Length(), 3);
        // The angles are 0, 120 and 240 degrees on a circle of 40: 40 × sin 120° = 34.641 and 40 ×
        // cos 120° = -20. Whichever of the three is taken passes.
        Assert.Contains(offset, (Vector2[])[new(0, 40), new(34.641f, -20), new(-34.641f, -20)], new Near2());
        Assert.Equal(HoldingOf(_strongest) + new Vector3(offset.X, 0, offset.Y), Knight.dest);
        Assert.True(EntityRead.Has(E["LockAction"], "Escort"));
        Assert.Equal(10, E["MoveSpeedModify"]["Escort"].GetDouble());

        _k.Step(5);
        foreach (var buffed in (Unit[])[Knight, _strongest])
        {
            Assert.True(Units.HasBuff(buffed, "EscortATKRate"));
            // ATKRate starts at 100 and EscortBuffATKRate is 150, so 100 × 1.5 = 150 on both
            // heroes.
            Assert.Equal(150, buffed.entity["ATKRate"].GetDouble(), 6);
        }
        Assert.False(Units.HasBuff(_other, "EscortATKRate"));
        Assert.False(EntityRead.Has(E, "LockAction"));
        Assert.Equal(["Start", "End"], AttackRecorder.Of(Knight).Trail);
    }

    /// <summary>
    /// The holding the game reports for the Knight: the escorted hero's while the escort lasts, its
    /// own at the origin otherwise.
    /// </summary>
    private Vector3 UnitUtilHolding() => Glenspire.Battle.Stats.UnitUtil.GetHoldingPosition(Knight);

    [Fact]
    public void TheRunRaisesItsDustOnceWithin25OfThePost()
    {
        Relic();
        _k.Step();
        var escort = Units.Buff(Knight, "Escort");
        // The nearest possible post is about 77 from the origin, so one step cannot bring the
        // Knight within 25 and the dust must still be missing.
        Assert.False(EntityRead.Has(escort, "SmokeEffect"));

        for (int i = 0; i < 10 && Vector3.Distance(Knight.position, Knight.dest) >= 25; i++)
            _k.Step();
        // One more step after the distance is met, so that the escort buff gets a frame in which
        // to notice it.
        _k.Step();

        Assert.True(EntityRead.Has(escort, "SmokeEffect"));
    }

    [Fact]
    public void ASecondEscortWhileTheFirstLastsOnlyRefreshesIt()
    {
        Relic();
        _k.Step(6);
        var offset = (E["HoldingOffsetX"].GetDouble(), E["HoldingOffsetZ"].GetDouble());
        // Turns the ranking round, 10 against 500. A second escort that chose afresh would now
        // take the Archer, so keeping the Witch shows the first choice is held.
        _strongest.entity["ATK"] = 10;
        _other.entity["ATK"] = 500;

        Relic();
        _k.Step(6);

        Assert.Equal(Units.Handle(_strongest), E["EscortTargetHandle"].GetInt());
        // A new post could fall on another angle; the same offset shows that none was drawn.
        Assert.Equal(offset, (E["HoldingOffsetX"].GetDouble(), E["HoldingOffsetZ"].GetDouble()));
        Assert.Equal(HoldingOf(_strongest), UnitUtilHolding());
        Assert.True(Units.HasBuff(_strongest, "EscortATKRate"));
        Assert.False(Units.HasBuff(_other, "EscortATKRate"));
    }

    [Fact]
    public void WhenTheEscortEndsTheKnightsOwnHoldingCountsAgain()
    {
        Relic();
        _k.Step(6);

        // 90 frames of 0.1 s are 9 s, longer than the 8 s of RelicDurationValue.
        _k.Step(90);

        Assert.False(Units.HasBuff(Knight, "Escort"));
        Assert.Equal(Vector3.Zero, UnitUtilHolding());
        foreach (var key in (string[])["EscortTargetHandle", "ChangeHolding", "ChangeHoldingHandle", "HoldingOffsetX", "HoldingOffsetZ"])
            Assert.False(EntityRead.Has(E, key), key);
    }

    [Fact]
    public void RedeemMovesTheEscortedHerosDebuffsToTheKnightAndCatchesNewOnes()
    {
        Use("\"EscortRedeem\": \"True\"");
        var slow = HeroBed.Json("""{ "SpeedRate": 50, "IsDebuff": "True", "Duration": 30 }""");
        _strongest.AddBuff("Slowed", "SpeedChange", slow);
        _strongest.AddBuff("Stunned", "Stun", HeroBed.Json("""{ "IsDebuff": "True", "Duration": 30 }"""));
        // Carries no IsDebuff, which is why it stays on the Witch below while the other two move.
        _strongest.AddBuff("Cheered", "ATKRateUp", HeroBed.Json("""{ "BuffATKRate": 120, "Duration": 30 }"""));

        Relic();
        _k.Step(6);

        Assert.True(Units.HasBuff(_strongest, "Redeem"));
        Assert.True(Units.HasBuff(Knight, "SlowedRedeem"));
        Assert.True(Units.HasBuff(Knight, "StunnedRedeem"));
        // Of 30 s only a few frames have passed, so more than 25 left shows that the moved debuff
        // keeps its remaining time.
        Assert.True(Units.Buff(Knight, "SlowedRedeem")["Duration"].GetDouble() > 25);
        Assert.False(Units.HasBuff(_strongest, "Slowed"));
        Assert.False(Units.HasBuff(_strongest, "Stunned"));
        Assert.True(Units.HasBuff(_strongest, "Cheered"));
        Assert.True(EntityRead.Has(_strongest.entity["Immuned"], "Redeem"));

        _strongest.AddBuff("Later", "SpeedChange", slow);
        // A debuff caught on arrival keeps its plain name, whereas those moved at the start gained
        // the suffix Redeem. No step is needed in between.
        Assert.True(Units.HasBuff(Knight, "Later"));
        Assert.False(Units.HasBuff(_strongest, "Later"));
    }

    [Fact]
    public void ARedeemWhoseKnightIsGoneEndsAtOnceAndTouchesNothing()
    {
        _strongest.AddBuff("Slowed", "SpeedChange", HeroBed.Json("""{ "SpeedRate": 50, "IsDebuff": "True" }"""));
        var redeem = KVEntity.Empty;
        // A handle meant to match no unit, standing for a Knight that has left the world.
        redeem["RedeemHandle"] = 12345;
        _strongest.AddBuff("Redeem", "Redeem", redeem);
        _k.Step();

        Assert.False(Units.HasBuff(_strongest, "Redeem"));
        Assert.True(Units.HasBuff(_strongest, "Slowed"));
        Assert.False(EntityRead.Has(_strongest.entity, "Immuned"));
    }

    [Fact]
    public void AKnightStunnedOnTheWayStopsRunning()
    {
        Relic();
        _k.Step();
        Assert.True(EntityRead.Has(E["LockAction"], "Escort"));

        Knight.AddBuff("Stun", "Stun", HeroBed.Json("""{ "IsDebuff": "True", "Duration": 3 }"""));
        _k.Step();

        // The stun has to undo both the action lock and the speed change, and the trail below
        // shows the attack cycle was closed with an End too.
        Assert.False(EntityRead.Has(E, "LockAction"));
        Assert.False(EntityRead.Has(E["MoveSpeedModify"], "Escort"));
        Assert.Equal(["Start", "End"], AttackRecorder.Of(Knight).Trail);
    }

    [Fact]
    public void TheFirstAbilityAttackAfterTheEscortStartsIsStrongerOnce()
    {
        Use("\"EscortFirstRushATKRate\": 300");
        var monster = _k.Monster(new Vector3(5, 0, 0), 500);
        Relic();
        _k.Step();
        Assert.True(EntityRead.Has(E, "EscortFirstRushReady"));

        HeroBed.Play(Knight, "RUSH");
        Knight.target = monster;
        // Two attacks within the same ability: the first takes 300 as a rate of 3 and uses up the
        // ready mark, the second is back at 1.
        Knight.Event("Attack", KVEntity.Empty);
        Knight.Event("Attack", KVEntity.Empty);

        var rates = Units.Log(monster).Hits.Select(h => h["DamageRate"].GetDouble()).ToList();
        Assert.Equal([3.0, 1.0], rates);
        Assert.False(EntityRead.Has(E, "EscortFirstRushReady"));
    }

    [Fact]
    public void WithNoHeroToEscortTheKnightBuffsOnlyItself()
    {
        foreach (var hero in (Unit[])[_other, _strongest])
            _k.Bed.World.RemoveUnit(hero);
        // Copied to a list because units are removed during the loop. The Fighter stays on
        // purpose: with 900 ATK it is present but may not be escorted, so the Knight still finds
        // nobody.
        foreach (var hero in Glenspire.Battle.World.Units.WorldUtil.GetHeroes(_k.Bed.World).ToList())
        {
            if (hero != Knight && hero.entity["HeroID"].ToString() != "Fighter")
                _k.Bed.World.RemoveUnit(hero);
        }

        Relic();
        _k.Step(6);

        Assert.False(Units.HasBuff(Knight, "Escort"));
        Assert.True(Units.HasBuff(Knight, "EscortATKRate"));
        Assert.Equal(Vector3.Zero, UnitUtilHolding());
    }

    private sealed class Near2 : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// The expected offsets are rounded to three decimals, so exact equality would fail.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and near values could hash apart;
        /// one constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
