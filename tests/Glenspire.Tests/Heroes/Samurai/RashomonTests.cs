/*
 * Exercises the gate obstacle and the buffs it hands out against a Samurai built from inline
 * numbers, with recorders attached in place of the hero's own component. The constructor places
 * the Samurai on a holding at the origin. A test then adds monsters, calls Gate, steps the bed and
 * reads marks, stats and the "Rashomon" map in the shared session. Hit rules are checked by
 * raising "BeforeHit" directly on a buff, with no attack in between. Gate must come after the
 * Samurai and its holding exist, because it takes its place and window from them.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Samurai;

/// <summary>The Samurai's gate: its place, its marks inside the distance window, its Sura and Rakshasa buffs, and the distance bonus.</summary>
public sealed class RashomonTests : IDisposable
{
    /// <summary>
    /// Every bind key is "Obstacle_" followed by a Type that Gate is given, so a test with another
    /// gate type needs its own entry here.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": {
            "Obstacle_Rashomon": { "Tag": "Obstacle" }, "Obstacle_RashomonSura": { "Tag": "Obstacle" }, "Obstacle_RashomonRakshasa": { "Tag": "Obstacle" }
          }
        }
        """;

    private readonly HeroBed _bed = new(Data);
    private readonly Unit _samurai;

    public RashomonTests()
    {
        // A map must be set before the first step, so that the later switch to "Map2" counts as a
        // change.
        KVGame.session["Map"]["MapID"] = "Map1";
        _samurai = Samurai(Holding("H1", Vector3.Zero));
    }

    public void Dispose() => _bed.Dispose();

    private Unit Holding(string id, Vector3 at) => _bed.Unit("Holding", $$"""{ "HoldingID": "{{id}}" }""", at);

    /// <summary>
    /// The two windows differ on purpose. Marks follow 40 to 100, while the distance bonus follows
    /// the "Real" pair, 30 to 80, so a mix-up of the keys shows up in the results.
    /// </summary>
    private Unit Samurai(Unit holding)
    {
        var samurai = _bed.Hero("Samurai", """
            { "MaxDistanceRangeValue": 100, "MinDistanceRangeValue": 40, "RashomonDamageRate": 150, "ActiveAATKRate": 300,
              "RealMinDistanceRangeValue": 30, "RealMaxDistanceRangeValue": 80, "DistanceCriticalRatio": 20, "DistanceCriticalATKRate": 150 }
            """, Vector3.Zero, typeof(AttackRecorder), typeof(SlashStacks));
        Move(samurai, holding);
        return samurai;
    }

    /// <summary>
    /// Changes the links alone and leaves the Samurai's position as it was, so whatever follows
    /// afterwards does so through the holding.
    /// </summary>
    private static void Move(Unit samurai, Unit holding)
    {
        samurai.entity["ParentHandle"] = holding.entity["Handle"];
        samurai.entity["Holding"] = holding.entity["HoldingID"];
    }

    /// <summary>
    /// The text in extra is pasted behind the last property and must therefore begin with a comma.
    /// The offset equals the position passed in, which is where the gate belongs for a holding at
    /// the origin.
    /// </summary>
    private Unit Gate(string type = "Rashomon", string extra = "", double life = 5) =>
        UnitFactory.MakeObstacle(HeroBed.Json($$"""
            { "Type": "{{type}}", "LifeTime": {{life}}, "Offset": { "X": 30, "Y": 0, "Z": 0 }{{extra}} }
            """), new Vector3(30, 0, 0))!;

    private static bool Marked(Unit m) => Units.HasBuff(m, "RashomonDebuff");

    [Fact]
    public void MonstersStrictlyInsideTheWindowAreMarkedAndTheSamuraiKeepsToTheFirst()
    {
        // The distances are 40, 41, 100 and 99. Both bounds are exclusive for a new mark, so 41
        // and 99 get one and the monsters exactly on 40 and 100 do not.
        var atMin = _bed.Monster(new Vector3(40, 0, 0));
        var inside = _bed.Monster(new Vector3(0, 0, 41));
        var atMax = _bed.Monster(new Vector3(-100, 0, 0));
        var later = _bed.Monster(new Vector3(0, 0, -99));
        Gate();
        _bed.Step();

        Assert.False(Marked(atMin) || Marked(atMax));
        Assert.True(Marked(inside) && Marked(later));
        // Both marked monsters qualify as the fixed target; the one created earlier holds the
        // place.
        Assert.Equal(Units.Handle(inside), _samurai.entity["FixedTargetHandle"].GetInt());
        Assert.Equal(2, KVGame.session["Rashomon"].Count());

        // A marked monster at the bound stays marked; one beyond it loses the mark and its entry.
        inside.position = new Vector3(0, 0, 100);
        later.position = new Vector3(0, 0, -101);
        _bed.Step();
        Assert.True(Marked(inside));
        Assert.False(Marked(later));
        Assert.Single(KVGame.session["Rashomon"]);
    }

    [Fact]
    public void TheGateFollowsTheSamuraiToAnotherHoldingAndAfterAMapChangeAndGoesWithIt()
    {
        var gate = Gate();
        _bed.Step();
        var second = Holding("H2", new Vector3(200, 0, 50));
        Move(_samurai, second);
        _bed.Step();
        // Holding (200, 0, 50) plus the offset (30, 0, 0) gives (230, 0, 50).
        Assert.Equal(new Vector3(230, 0, 50), gate.position);

        // The gate is pushed away by hand, so its return in the next step can only come from the
        // map change: the holding stays the same.
        gate.position = Vector3.Zero;
        KVGame.session["Map"]["MapID"] = "Map2";
        _bed.Step();
        Assert.Equal(new Vector3(230, 0, 50), gate.position);

        // This monster is 60 from the second holding and so inside the window, though about 228
        // from the origin where the Samurai was created.
        var monster = _bed.Monster(new Vector3(200, 0, 110));
        _bed.Step();
        Assert.True(_samurai.entity.IsExistChild("FixedTargetHandle"));
        _bed.World.RemoveUnit(_samurai);
        _bed.Step(2);
        Assert.False(gate.HasEntity);
        Assert.False(Marked(monster));
    }

    [Fact]
    public void TheGateEndsWithItsTimeAndTakesTheFixedTargetAlong()
    {
        _bed.Monster(new Vector3(60, 0, 0));
        // A life of 0.25 outlasts the first step, which has to set the fixed target, and has run
        // out after the three that follow.
        var gate = Gate(life: 0.25);
        _bed.Step();
        Assert.True(_samurai.entity.IsExistChild("FixedTargetHandle"));

        _bed.Step(3);

        Assert.False(gate.HasEntity);
        Assert.False(_samurai.entity.IsExistChild("FixedTargetHandle"));
    }

    [Fact]
    public void TheSuraGateStopsTheSlashAndRaisesEveryAttackUntilItEnds()
    {
        var gate = Gate("RashomonSura", ", \"RelicSuraActiveToNormalRate\": 50");
        // Read without a step in between: the gate's buff takes effect while the obstacle is being
        // made.
        Assert.True(EntityRead.Has(_samurai.entity["ContinuousSlash"], "Stop"));

        _samurai.Event("Attack", HeroBed.Json("""{ "DamageRate": 2 }"""));
        // The attack enters with 2 and is heard with 3, a factor of 1.5.
        Assert.Equal(3, AttackRecorder.Of(_samurai).Heard.Single().Context["DamageRate"].GetDouble(), 9);

        _bed.World.RemoveUnit(gate);
        _bed.Step();
        Assert.False(Units.HasBuff(_samurai, "RashomonSuraBuff"));
        Assert.False(EntityRead.Has(_samurai.entity, "ContinuousSlash"));
    }

    [Fact]
    public void TheRakshasaGateRaisesTheSkillRateAndStacksTheSlashAfterEveryAttack()
    {
        var gate = Gate("RashomonRakshasa", ", \"RelicRakshasaActiveAATKRate\": 150, \"RelicRakshasaContinuousSlashStackAddValue\": 2");
        // The rate goes from 300 to 450 at once, and must be back at exactly 300 when the gate is
        // gone.
        Assert.Equal(450, _samurai.entity["ActiveAATKRate"].GetDouble(), 9);

        _samurai.Event("Attack", KVEntity.Empty);
        Assert.Equal(2, SlashStacks.Of(_samurai).Heard.Single()["StackCount"].GetInt());

        _bed.World.RemoveUnit(gate);
        _bed.Step();
        Assert.Equal(300, _samurai.entity["ActiveAATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// Distances 81 and 30 tell the windows apart: 81 lies within 40 to 100 but outside 30 to 80,
    /// and 30 the other way round.
    /// </summary>
    [Theory]
    // The window in force is inclusive at both ends.
    [InlineData(80, false, false, true)]
    [InlineData(81, false, false, false)]
    [InlineData(30, false, false, true)]
    // A devil's strike counts only with "DevilDistanceApply".
    [InlineData(50, true, false, false)]
    [InlineData(50, true, true, true)]
    public void ASamuraiHitInsideTheWindowInForceIsSharper(float distance, bool devil, bool devilApplies, bool sharper)
    {
        if (devilApplies)
            _samurai.entity["DevilDistanceApply"] = true;
        var monster = _bed.Monster(new Vector3(distance, 0, 0));
        monster.AddBuff("SamuraiDistance", "SamuraiDistance", HeroBed.Json("""{ "Icon": "Sprites/Icons/Samurai" }"""));
        // The context goes in with an icon, and the live buff must not carry one.
        Assert.False(EntityRead.Has(Units.Buff(monster, "SamuraiDistance"), "Icon"));
        var hit = HeroBed.Json($$"""{ "HeroID": "Samurai", "CriticalRatio": 10{{(devil ? ", \"DevilAttack\": \"True\"" : "")}} }""");

        Glenspire.Battle.World.Units.UnitBuff.Event("BeforeHit", "SamuraiDistance", monster, Units.Buff(monster, "SamuraiDistance"), hit);

        // Inside the window the ratio is 10 + 20 = 30. Outside it the hit keeps its 10 and gains
        // no "CriticalATK", which then reads as 0.
        Assert.Equal(sharper ? 30 : 10, hit["CriticalRatio"].GetDouble(), 9);
        Assert.Equal(sharper ? 300 : 0, hit["CriticalATK"].GetDouble(), 9);
    }

    [Fact]
    public void AMarkRaisesOnlyTheSamuraisHits()
    {
        var monster = _bed.Monster(new Vector3(60, 0, 0));
        Gate();
        _bed.Step();
        var mark = Units.Buff(monster, "RashomonDebuff");
        var own = HeroBed.Json("""{ "HeroID": "Samurai" }""");
        var other = HeroBed.Json("""{ "HeroID": "Archer", "DamageRate": 1 }""");

        Glenspire.Battle.World.Units.UnitBuff.Event("BeforeHit", "RashomonDebuff", monster, mark, own);
        Glenspire.Battle.World.Units.UnitBuff.Event("BeforeHit", "RashomonDebuff", monster, mark, other);

        // The Samurai's hit carries no rate and counts as 1, so a "RashomonDamageRate" of 150
        // makes it 1.5. The Archer's 1 must stay untouched.
        Assert.Equal(1.5, own["DamageRate"].GetDouble(), 9);
        Assert.Equal(1, other["DamageRate"].GetDouble(), 9);
    }
}
