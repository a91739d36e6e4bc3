/*
 * Drives a cauldron through AddEssence events and game steps, and reads back its stored essence,
 * its strikes and the soup buff. The constructor puts a Witch on the bed who holds the capacity of
 * 10, and each test makes its own cauldron at the origin through WitchBed with the values it
 * needs. Adding essence only fills the store; the explosion is looked for after the next step, so
 * tests add first and step afterwards. Results are read from the entities and from the recorders
 * attached to the units.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Witch;

/// <summary>The Witch's cauldron: its essence store, the explosion at capacity with its strike, soup and refill, and the soup buff.</summary>
public sealed class CauldronTests : IDisposable
{
    private readonly HeroBed _bed = WitchBed.Make();
    private readonly Unit _witch;

    public CauldronTests()
    {
        // She stands 20 from the cauldron, so a range of 50 reaches her and a range of 10 does
        // not. Her ATKRate of 1 makes the soup's factor readable directly: 120 percent gives 1.2.
        _witch = _bed.Hero("Witch", """{ "CauldronMaxStackValue": 10, "ATKRate": 1 }""", new Vector3(-20, 0, 0), typeof(HeroEvents));
    }

    public void Dispose() => _bed.Dispose();

    private Unit Cauldron(string json = "{}") => WitchBed.Cauldron(_bed, _witch, json, Vector3.Zero);

    /// <summary>
    /// The extra text is spliced in after the value, inside the braces, so it must begin with a
    /// comma to stay valid JSON.
    /// </summary>
    private static void Add(Unit cauldron, string kind, double value, string extra = "") =>
        cauldron.Event("AddEssence", HeroBed.Json($$"""{ "Compatibility": "{{kind}}", "Value": {{value}}{{extra}} }"""));

    private static double Stored(Unit cauldron, string kind) => cauldron.entity["Essence"][kind].GetDouble();

    /// <summary>
    /// An essence of 1 with a boss bonus of 2 stores 3, and a sure doubling makes it 6; doubling
    /// before the bonus would give 4. NoDrop keeps it at 3 even at a ratio of 100.
    /// </summary>
    [Theory]
    [InlineData("", 0, 3)]
    [InlineData("", 100, 6)]
    [InlineData(", \"NoDrop\": \"True\"", 100, 3)]
    public void ABossEssenceTakesItsBonusBeforeTheDoubling(string extra, int doubleRatio, double stored)
    {
        var cauldron = Cauldron($$"""{ "CauldronBossStackValue": 2, "EssenceDoubleRatioValue": {{doubleRatio}} }""");
        var sent = HeroBed.Json($$"""{ "Compatibility": "Magic", "Value": 1, "Boss": "True"{{extra}} }""");

        cauldron.Event("AddEssence", sent);

        Assert.Equal(stored, Stored(cauldron, "Magic"));
        // The bonus and the doubling must not be written back into the sender's entity.
        Assert.Equal(1, sent["Value"].GetDouble());
    }

    [Fact]
    public void AFullCauldronStrikesEveryMonsterAroundServesItsSoupAndKeepsItsRefill()
    {
        var cauldron = Cauldron("""
            { "ActiveARangeValue": 50, "ActiveAATKRate": 300, "SoupATKRate": 120, "TargetBuffDurationValue": 5,
              "CauldronRefillStackValue": 4, "ATKRate": 1 }
            """);
        var near = _bed.Monster(new Vector3(30, 0, 0));
        var far = _bed.Monster(new Vector3(60, 0, 0));
        // 6 + 3 = 9 stays one below the capacity, so the step brings no strike; the single Magic
        // essence later makes it exactly 10, which is enough.
        Add(cauldron, "Melee", 6);
        Add(cauldron, "Ranged", 3);
        _bed.Step();
        Assert.Empty(AttackRecorder.Of(cauldron).Heard);

        Add(cauldron, "Magic", 1);
        _bed.Step();

        var attack = AttackRecorder.Of(cauldron).Heard.Single().Context;
        // One monster stands at 30 and the other at 60, on either side of the range of 50.
        Assert.Equal([Units.Handle(near)], AttackRecorder.Of(cauldron).Targets.Single());
        // The percentage of 300 reaches the attack as a factor of 3.
        Assert.Equal(3, attack["DamageRate"].GetDouble(), 9);
        Assert.Single(HeroEvents.Of(_witch).Of("SkillChat"));
        // The Witch and the cauldron itself stand within range: both have the soup.
        Assert.Equal(1.2, _witch.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1.2, cauldron.entity["ATKRate"].GetDouble(), 9);
        // Only the sum is checked, because the refill of 4 may be spread over the kinds in more
        // than one way.
        Assert.Equal(4, new[] { "Melee", "Ranged", "Magic" }.Sum(k => Stored(cauldron, k)));
        Assert.False(Units.Log(far).Heard.Any());
    }

    [Fact]
    public void ARefillLargerThanTheContentStillPutsBackItsWholeCount()
    {
        // The refill of 15 is above both the 10 stored and the capacity of 10, so neither may cap
        // it.
        var cauldron = Cauldron("""{ "ActiveARangeValue": 10, "CauldronRefillStackValue": 15 }""");
        Add(cauldron, "Ranged", 10);

        _bed.Step();

        Assert.Equal(15, new[] { "Melee", "Ranged", "Magic" }.Sum(k => Stored(cauldron, k)));
        Assert.True(Stored(cauldron, "Ranged") >= 10);
    }

    [Fact]
    public void AnAbsentCapacityIsLoggedOnceAndAnEmptyCauldronNeverExplodes()
    {
        // With the capacity set to false, three steps of an empty cauldron stay quiet, yet a
        // single essence then sets it off. Emptiness has to be checked apart from the capacity.
        _witch.entity["CauldronMaxStackValue"] = false;
        var cauldron = Cauldron("""{ "ActiveARangeValue": 10 }""");

        _bed.Step(3);
        Assert.Empty(HeroEvents.Of(_witch).Of("SkillChat"));
        Add(cauldron, "Melee", 1);
        _bed.Step();

        Assert.Single(HeroEvents.Of(_witch).Of("SkillChat"));
    }

    [Fact]
    public void TheMostStoredKindsRaiseTheSoupAndEveryTiedKindGetsTheCompatibilityRate()
    {
        var cauldron = Cauldron("""
            { "ActiveARangeValue": 10, "SoupATKRate": 100, "MostEssenceSoupATKRateValue": 10, "MostEssenceSoupATKRate": 150, "TargetBuffDurationValue": 5 }
            """);
        Add(cauldron, "Melee", 4);
        Add(cauldron, "Ranged", 4);
        Add(cauldron, "Magic", 2);

        _bed.Step();

        var soup = cauldron.entity["Buff"];
        // 140 is 100 + 10 × 4, where 4 is the amount of a most stored kind. Melee and Ranged tie
        // at 4, but the tie is counted once; adding both would give 180.
        Assert.Equal(140, soup["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(150, soup["BuffMeleeCompatibilityATKRate"].GetDouble(), 9);
        Assert.Equal(150, soup["BuffRangedCompatibilityATKRate"].GetDouble(), 9);
        // Magic holds 2, below the top amount of 4, so it keeps the plain 100.
        Assert.Equal(100, soup["BuffMagicCompatibilityATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheWitchKillersExplosionLocksTheSkillsOfWitchMarkedMonsters()
    {
        var cauldron = Cauldron("""{ "ActiveARangeValue": 50, "WitchKiller": "True" }""");
        var marked = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "MaxHP": 100, "Witch": "True" }""");
        var plain = _bed.Monster(new Vector3(-10, 0, 0));
        Add(cauldron, "Melee", 10);

        _bed.Step();

        // Both monsters stand 10 away, well inside the range, so only the Witch mark tells them
        // apart.
        Assert.True(Units.HasBuff(marked, "WitchRuneLockSkill"));
        Assert.False(Units.HasBuff(plain, "WitchRuneLockSkill"));
    }

    [Fact]
    public void ASoupOfZeroIsNeverAppliedSoItsEndChangesNothing()
    {
        var cauldron = Cauldron("""{ "ActiveARangeValue": 50, "SoupATKRate": 0, "TargetBuffDurationValue": 1 }""");
        Add(cauldron, "Melee", 10);
        _bed.Step();
        // The buff is present while the rate stays 1. Multiplying by 0 would lose the old rate,
        // and no division at the buff's end could bring it back.
        Assert.True(Units.HasBuff(_witch, "SoupBuff"));
        Assert.Equal(1, _witch.entity["ATKRate"].GetDouble(), 9);

        // Twelve steps outlast the buff's duration of 1.
        _bed.Step(12);

        Assert.False(Units.HasBuff(_witch, "SoupBuff"));
        Assert.Equal(1, _witch.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void ARefreshSwapsTheSoupOnlyWhenItChangedOrDoubles()
    {
        var cauldron = Cauldron("""{ "ActiveARangeValue": 50, "SoupATKRate": 120, "TargetBuffDurationValue": 5 }""");
        Add(cauldron, "Melee", 10);
        _bed.Step();
        Add(cauldron, "Melee", 10);
        _bed.Step();
        // The second explosion serves the same soup, which must not stack: 1.2 and not 1.2 × 1.2 =
        // 1.44.
        Assert.Equal(1.2, _witch.entity["ATKRate"].GetDouble(), 9);

        cauldron.entity["SoupATKRate"] = 150;
        Add(cauldron, "Melee", 10);
        _bed.Step();

        // The old soup is taken off before the new one is applied, so the rate is 1.5 and not 1.2
        // × 1.5 = 1.8.
        Assert.Equal(1.5, _witch.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(Units.Handle(cauldron), KVGame.session["Cauldron"]["Handle"].GetInt());
    }
}
