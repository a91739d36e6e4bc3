/*
 * Puts "Fear" buffs on monsters in a HeroBed and checks what they write: keys on the monster's
 * entity, its entry in the session's "FearUnits", and the "Ruler" buff of a Dragoon. FearOf turns
 * JSON into a buff context through DragoonUtil.MakeFearContext, and Fear adds it to a monster.
 * Tests then step the bed past a duration or charge and look again, or raise "BeforeHit" on the
 * buff directly. xUnit builds a new instance for each test, so a bed is not shared between them.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Dragoon;

namespace Glenspire.Tests.Heroes;

/// <summary>The Dragoon's fear, its contagion and its rule over the feared, in frames of 0.1 s.</summary>
public sealed class DragoonFearTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity FearOf(string json) => DragoonUtil.MakeFearContext(HeroBed.Json(json));

    /// <summary>
    /// The first "Fear" is the key the buff is stored under and the second its type. A further fear
    /// on the same monster needs another key to stand beside this one.
    /// </summary>
    private static void Fear(Unit monster, string json) => monster.AddBuff("Fear", "Fear", FearOf(json));

    [Fact]
    public void AFearContextTakesTheFearKeysOfItsSourceOnly()
    {
        var fear = FearOf("""{ "FearDurationValue": 3, "FearSpeedRate": 150, "FearContagionRangeValue": 40, "ATK": 99 }""");

        Assert.Equal(3, fear["Duration"].GetDouble());
        Assert.Equal("Sprites/Icons/Ability/icon_dragoon07", fear["Icon"].ToString());
        Assert.Equal(150, fear["FearSpeedRate"].GetDouble());
        Assert.Equal(40, fear["FearContagionRangeValue"].GetDouble());
        Assert.True(EntityRead.Has(fear, "IsDebuff"));
        Assert.False(EntityRead.Has(fear, "ATK"));
        Assert.False(EntityRead.Has(fear, "FearDefenseType"));
    }

    /// <summary>
    /// The rows fit rate / (100 + value), with rate 100 and value 0 where the key is absent. So 150
    /// alone gives 1.5, a value of 100 gives 100 / 200 = 0.5, and both keys give 150 / (100 + 50) =
    /// 1.0.
    /// </summary>
    [Theory]
    [InlineData("", 1.0)]
    [InlineData(""", "FearSpeedRate": 150""", 1.5)]
    [InlineData(""", "FearSpeedValue": 100""", 0.5)]
    [InlineData(""", "FearSpeedRate": 150, "FearSpeedValue": 50""", 1.0)]
    public void AFearedMonsterWalksBackAtTheFearsSpeedAndIsListed(string keys, double slow)
    {
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        Fear(monster, "{ \"FearDurationValue\": 3" + keys + " }");

        var e = monster.entity;
        Assert.True(EntityRead.Has(e["ReverseMove"], "Fear"));
        Assert.Equal(slow, e["SpeedModifyAdd"]["Fear"].GetDouble(), 9);
        Assert.True(EntityRead.Has(KVGame.session["FearUnits"], Units.Handle(monster).ToString()));

        // Forty frames are 4 s, past the 3 s of the fear. The parent keys must be gone too, not
        // just their "Fear" entries.
        _bed.Step(40);
        Assert.False(EntityRead.Has(e, "ReverseMove"));
        Assert.False(EntityRead.Has(e, "SpeedModifyAdd"));
        Assert.False(EntityRead.Has(KVGame.session, "FearUnits"));
    }

    [Fact]
    public void AFearSwapsTheDefenseTypeBackAndForthUnlessItIsFixed()
    {
        var monster = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "DefenseType": "Heavy" }""");
        var fixedOne = _bed.Monster(new Vector3(20, 0, 0), """{ "HP": 100, "DefenseType": "Heavy", "FixedDefenseType": "True" }""");
        const string fear = """{ "FearDurationValue": 1, "FearDefenseType": "Light" }""";
        Fear(monster, fear);
        Fear(fixedOne, fear);

        Assert.Equal("Light", monster.entity["DefenseType"].ToString());
        Assert.Equal("Heavy", monster.entity["OldDefenseType"].ToString());
        Assert.Equal("Heavy", fixedOne.entity["DefenseType"].ToString());

        // After 1.5 s the fear of 1 s is over and the type kept in "OldDefenseType" has been put
        // back.
        _bed.Step(15);
        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
        Assert.False(EntityRead.Has(monster.entity, "OldDefenseType"));
        Assert.Equal("Heavy", fixedOne.entity["DefenseType"].ToString());
    }

    [Fact]
    public void HitsOnAFearedMonsterDealMoreDamageAndMoreCriticalDamage()
    {
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        Fear(monster, """{ "FearDurationValue": 5, "FearBuffPowerRate": 150, "FearCriticalATKRate": 200 }""");
        var hit = KVEntity.Empty;
        hit["DamageRate"] = 2;
        hit["CriticalATK"] = 120;
        // Raising the event by hand changes the hit in place without a real attack: 2 × 150 / 100
        // = 3 for the damage rate and 120 × 200 / 100 = 240 for the critical attack.
        UnitBuff.Event("BeforeHit", "Fear", monster, Units.Buff(monster, "Fear"), hit);
        Assert.Equal(3, hit["DamageRate"].GetDouble(), 9);
        Assert.Equal(240, hit["CriticalATK"].GetDouble(), 9);

        var plain = KVEntity.Empty;
        plain["DamageRate"] = 1;
        UnitBuff.Event("BeforeHit", "Fear", monster, Units.Buff(monster, "Fear"), plain);
        // The critical rate scales a value the hit already has; it must not create the key on a
        // hit without one.
        Assert.False(EntityRead.Has(plain, "CriticalATK"));
    }

    [Fact]
    public void AFearedMonsterWalkingBackNeverAimsBeforeItsPathsFirstPoint()
    {
        var monster = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "MoveContext": { "PathIndex": 0 } }""");
        Fear(monster, """{ "FearDurationValue": 5 }""");
        // One frame of fear lifts the index from 0 to 1, the lowest point a monster walking back
        // may aim for.
        _bed.Step();
        Assert.Equal(1, monster.entity["MoveContext"]["PathIndex"].GetDouble());
    }

    [Fact]
    public void FearSpreadsEveryChargeToUnfearedNeighboursForItsRemainingTimeAndMore()
    {
        var first = _bed.Monster(new Vector3(0, 0, 0));
        var near = _bed.Monster(new Vector3(20, 0, 0));
        var feared = _bed.Monster(new Vector3(0, 0, 20));
        // With a contagion range of 30, this monster is out of reach of the first at distance 45,
        // but only 25 from the near one. It can therefore catch the fear in a second round, not in
        // the first.
        var far = _bed.Monster(new Vector3(45, 0, 0));
        Fear(feared, """{ "FearDurationValue": 9 }""");
        Fear(first, """
            { "FearDurationValue": 5, "FearContagionRangeValue": 30, "FearContagionAddValue": 2, "FearContagionRatioValue": 100,
              "FearContagionAChargeValue": 1 }
            """);

        // The charge takes 1 s: after 0.9 s nothing has spread, and two more frames carry it past
        // the mark.
        _bed.Step(9);
        Assert.False(Units.HasBuff(near, "Fear"));
        _bed.Step(2);

        var spread = Units.Buff(near, "Fear");
        // The spread fear lasts the spreading fear's remaining time plus "FearContagionAddValue" (the one ran a frame more).
        Assert.InRange(spread["Duration"].GetDouble() - Units.Buff(first, "Fear")["Duration"].GetDouble(), 1.85, 2.05);
        // The spread fear carries the contagion keys along, which is what lets it spread again.
        Assert.Equal(30, spread["FearContagionRangeValue"].GetDouble());
        // A monster already feared keeps its own fear. Had it been replaced, the contagion range
        // would show up here.
        Assert.False(EntityRead.Has(Units.Buff(feared, "Fear"), "FearContagionRangeValue"));
        Assert.False(Units.HasBuff(far, "Fear"));

        // Another second completes the near monster's own charge, and its fear reaches the far
        // one.
        _bed.Step(10);
        Assert.True(Units.HasBuff(far, "Fear"));
    }

    [Fact]
    public void AContagionRatioOfZeroSpreadsNothing()
    {
        var first = _bed.Monster(new Vector3(0, 0, 0));
        var near = _bed.Monster(new Vector3(20, 0, 0));
        // The ratio key is left out, and its absence counts as zero. The 2 s stepped below would
        // hold about four charges of 0.5 s.
        Fear(first, """{ "FearDurationValue": 5, "FearContagionRangeValue": 30, "FearContagionAChargeValue": 0.5 }""");
        _bed.Step(20);
        Assert.False(Units.HasBuff(near, "Fear"));
    }

    [Fact]
    public void TwoFearsOnOneMonsterShareTheirKeysSoTheFirstToEndClearsThem()
    {
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        Fear(monster, """{ "FearDurationValue": 1 }""");
        monster.AddBuff("SurpriseBoxFear", "Fear", FearOf("""{ "FearDurationValue": 5 }"""));

        // After 1.5 s the fear of 1 s has ended and the one of 5 s still runs. Both write the same
        // "Fear" entries and nothing counts the owners, so the end of the first removes them for
        // the second as well.
        _bed.Step(15);

        Assert.True(Units.HasBuff(monster, "SurpriseBoxFear"));
        Assert.False(EntityRead.Has(monster.entity, "ReverseMove"));
        Assert.False(EntityRead.Has(KVGame.session, "FearUnits"));
    }

    [Fact]
    public void TheRulerHoldsWhileAtLeastTheNeededNumberOfMonstersAreFeared()
    {
        var dragoon = _bed.Hero("Dragoon", """{ "ATKRate": 1, "ATKSpeedBonus": 10, "FearHitCountBuffRate": 150, "FearHitCountValue": 2, "FearATKSpeedBonus": 30 }""",
            Vector3.Zero, typeof(Dragoon));
        var a = _bed.Monster(new Vector3(10, 0, 0));
        var b = _bed.Monster(new Vector3(20, 0, 0));
        Fear(a, """{ "FearDurationValue": 1 }""");
        _bed.Step();
        // One feared monster is below the two asked for by "FearHitCountValue".
        Assert.False(Units.HasBuff(dragoon, "Ruler"));

        Fear(b, """{ "FearDurationValue": 3 }""");
        _bed.Step();
        Assert.True(Units.HasBuff(dragoon, "Ruler"));
        // The attack rate is multiplied, 1 × 150 / 100 = 1.5, while the speed bonus is added, 10 +
        // 30 = 40.
        Assert.Equal(1.5, dragoon.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(40, dragoon.entity["ATKSpeedBonus"].GetDouble(), 9);
        Assert.Equal("STR_Awaken_Dragoon_FearHitCountBuff1", Units.Buff(dragoon, "Ruler")["Name"].ToString());

        // In these 1.2 s the fear of 1 s ends and the one of 3 s goes on. One feared monster is
        // too few, so the buff leaves and both values return to where they began.
        _bed.Step(12);
        Assert.False(Units.HasBuff(dragoon, "Ruler"));
        Assert.Equal(1, dragoon.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(10, dragoon.entity["ATKSpeedBonus"].GetDouble(), 9);
    }
}
