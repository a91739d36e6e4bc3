/*
 * Checks which allies the Vampire bags, what both sides gain while a bag lasts and whether all of
 * that is undone afterwards. A test writes the Vampire's columns with Make, places allies and
 * steps the world, since bags are chosen and refreshed as frames pass and not when an ally is
 * added. Bagged then tells main bags (false) from light ones (true). Later steps change columns,
 * remove a unit or let a timer run out, and the entities of the Vampire and its holders are read
 * again.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Vampire;

/// <summary>The Vampire's choice of blood bags, what the bags give and take, the line drawn to a holder and buff stealing.</summary>
public sealed class BloodBagTests : IDisposable
{
    /// <summary>
    /// Starts without extra columns; each test adds its own through Make before the first step.
    /// </summary>
    private readonly VampireBed _v = new("{}");

    private VampireBed V => _v;

    public void Dispose() => _v.Dispose();

    /// <summary>Writes the Vampire's columns of the test.</summary>
    private void Make(string columns)
    {
        // Only the named keys are replaced, so the bed's attack rate of 1 and speed bonus of 0
        // stay as the base of the expected values.
        foreach (var key in HeroBed.Json(columns))
            _v.Vampire.entity[key.ID!] = key;
    }

    [Theory]
    // By ranking a tie goes to the later hero for "ATKLow" and to the earlier for "ATKHigh"; without a rule, the nearest.
    [InlineData("ATKLow", 80, "B")]
    [InlineData("ATKHigh", 50, "A")]
    [InlineData("ATKHigh", 80, "C")]
    [InlineData("", 50, "C")]
    [InlineData("Anything", 50, "C")]
    public void TheMainBagGoesToTheRankedOrTheNearestAlly(string rule, double cATK, string expected)
    {
        // An empty rule leaves the column out altogether, while "Anything" is present but unknown;
        // both end at the nearest ally, C at distance 30.
        Make(rule.Length > 0 ? $$"""{ "BloodBagAIType": "{{rule}}" }""" : "{}");
        V.Ally("A", new Vector3(100, 0, 0), """{ "FinalStatATK": 50 }""");
        V.Ally("B", new Vector3(200, 0, 0), """{ "FinalStatATK": 50 }""");
        // With C at 80, "ATKLow" ties A and B at 50 and takes B, the later. With C at 50 all three
        // tie for "ATKHigh" and A, the earliest, wins; at 80 C wins outright.
        V.Ally("C", new Vector3(30, 0, 0), $$"""{ "FinalStatATK": {{cATK}} }""");

        V.Step(2);

        // Comparing the whole dictionary also proves that no second ally was bagged, and false
        // marks the bag as a main one.
        Assert.Equal(new Dictionary<string, bool> { [expected] = false }, V.Bagged());
        Assert.Single(V.Vampire.entity["BloodBag"]["Heroes"]);
    }

    [Fact]
    public void ARankingWithoutACandidateAndAnEmptyFieldBagNobody()
    {
        Make("""{ "BloodBagAIType": "ATKHigh" }""");
        V.Step(2);

        Assert.Empty(V.Bagged());
        // With no ally in the field the "BloodBag" node is not even created, so readers have to
        // allow for its absence.
        Assert.False(V.Vampire.entity.IsExistChild("BloodBag"));
        Assert.Equal(1, V.Vampire.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheExpandedBagAddsLightBagsAsFarAsAlliesGoAndAMainBagAloneGivesAttackSpeed()
    {
        Make("""
            { "BloodBagATKRateValue": 0.5, "BloodBagATKSpeedRateValue": 0.2, "BloodBagLightATKRate": 50,
              "BloodBagCountValue": 2, "RelicDurationValue": 3 }
            """);
        var main = V.Ally("A", new Vector3(30, 0, 0));
        var light = V.Ally("B", new Vector3(60, 0, 0));
        V.Step(2);
        // The main bag adds its 0.5 to the rate of 1. The speed bonus is 0.2 of the ally's attack
        // speed of 50, which is 10.
        Assert.Equal(1.5, V.Vampire.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(10, V.Vampire.entity["ATKSpeedBonus"].GetDouble(), 9);

        V.Vampire.Event("ExpandBloodBag", KVEntity.Empty);
        V.Step(2);

        Assert.Equal(new Dictionary<string, bool> { ["A"] = false, ["B"] = true }, V.Bagged());
        // A light bag gives 50 percent of the main bag's 0.5, so 25 percent or a rate of 125. Two
        // light bags are allowed, but B is the only ally left to take one.
        Assert.Equal(125, Units.Buff(V.Vampire, "BloodBagBuffB")["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(1.5 * 1.25, V.Vampire.entity["ATKRate"].GetDouble(), 9);
        // Still 10: the light bag multiplies the attack rate but adds no attack speed.
        Assert.Equal(10, V.Vampire.entity["ATKSpeedBonus"].GetDouble(), 9);
        Assert.True(EntityRead.Has(light.entity, "OnlyCanAbility") && EntityRead.Has(main.entity, "OnlyCanAbility"));

        // 4 s outlast the 3 s of the expansion, so the light bag and its share go while the main
        // bag stays.
        V.Step(40);

        Assert.Equal(new Dictionary<string, bool> { ["A"] = false }, V.Bagged());
        Assert.False(EntityRead.Has(light.entity, "OnlyCanAbility"));
        Assert.Equal(1.5, V.Vampire.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(10, V.Vampire.entity["ATKSpeedBonus"].GetDouble(), 9);
    }

    [Fact]
    public void TheVampiresGainEndsExactlyAsAppliedThoughItsRatesChangedMeanwhile()
    {
        Make("""{ "BloodBagATKRateValue": 0.5, "BloodBagATKRate": 110, "BloodBagWithATKRate": 120 }""");
        var holder = V.Ally("A", new Vector3(30, 0, 0));
        V.Step(2);
        // The Vampire's gain is the product 1.5 × 1.1 × 1.2 = 1.98, of which the holder receives
        // only the shared factor 1.2.
        Assert.Equal(1.5 * 1.1 * 1.2, V.Vampire.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1.2, holder.entity["ATKRate"].GetDouble(), 9);

        // Both columns change while the bag is held. The holder follows to 1.5, but the Vampire's
        // gain has to be taken back with the factors it was applied with: dividing 1.98 by the new
        // 1.5 × 2 × 1.5 would leave 0.44 instead of 1.
        V.Vampire.entity["BloodBagATKRate"] = 200;
        V.Vampire.entity["BloodBagWithATKRate"] = 150;
        V.Step(2);
        Assert.Equal(1.5, holder.entity["ATKRate"].GetDouble(), 9);

        V.World.RemoveUnit(holder);
        V.Step(2);

        Assert.False(Units.HasBuff(V.Vampire, "BloodBagBuffA"));
        Assert.Equal(1, V.Vampire.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AHoldersRateAndSkillsOnlyComeBackAndItsLineEndsWhenTheVampireLeaves()
    {
        Make("""{ "BloodBagWithATKRate": 120 }""");
        var holder = V.Ally("A", new Vector3(30, 0, 0), """{ "MultiShot": "True", "ActiveAChargeBonus": 100 }""");
        V.Step(2);
        Assert.False(EntityRead.Has(holder.entity, "MultiShot"), "a pending multi-shot is cancelled while the holder may not attack");
        // Kept before the Vampire leaves, because LineTo gives null afterwards and the old line
        // could no longer be asked whether it is live.
        var line = V.Behaviour.LineTo("A");
        Assert.NotNull(line);

        V.World.RemoveUnit(V.Vampire);
        V.Step(2);

        Assert.False(Units.HasBuff(holder, "BloodBag"));
        // Back from 1.2 to the bed's 1, even though the Vampire that granted the rate is gone.
        Assert.Equal(1, holder.entity["ATKRate"].GetDouble(), 9);
        Assert.False(EntityRead.Has(holder.entity, "OnlyCanAbility"));
        Assert.False(line!.IsLive);
        Assert.Null(V.Behaviour.LineTo("A"));
    }

    [Fact]
    public void TheLineJoinsTheHolderToTheVampireAndKeepsItsForwardWhenTheyMeet()
    {
        Make("{}");
        var holder = V.Ally("A", new Vector3(40, 0, 30));
        V.Step(2);

        var line = V.Behaviour.LineTo("A")!.Effect!.Transform;
        // The middle between (40, 0, 30) and the origin, raised by 10. The Z scale carries the
        // distance, √(1600 + 900) = 50, and the X scale is a width of 15.
        Assert.Equal(new Vector3(20, 10, 15), line.Position);
        Assert.Equal(50, line.LocalScale.Z, 3);
        Assert.Equal(15, line.LocalScale.X, 3);
        var forward = line.Forward;
        // The line points from the holder to the Vampire, hence the negative direction.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-40, 0, -30)), forward) < 1e-3, forward.ToString());

        // At the same point the direction has length zero and cannot be normalised, so the line
        // shrinks to 0 and has to keep its last forward.
        holder.position = Vector3.Zero;
        V.Step();

        Assert.Equal(0, line.LocalScale.Z, 3);
        Assert.True(Vector3.Distance(forward, line.Forward) < 1e-4, line.Forward.ToString());
    }

    [Fact]
    public void DuringTheAdvanceFormWithBloodBagCanAttackHoldersAttackAndAfterItTheyKeepToSkills()
    {
        // A rate of 100 leaves the attack rate alone, so the form matters here only for its 2 s of
        // lifted restriction.
        Make("""{ "BloodBagCanAttack": "True", "AADurationValue": 2, "AdvanceBuffATKRate": 100 }""");
        var holder = V.Ally("A", new Vector3(30, 0, 0));
        V.Step(2);
        Assert.True(EntityRead.Has(holder.entity, "OnlyCanAbility"));

        V.Vampire.Event("AdvanceBuff", KVEntity.Empty);
        V.Step(2);
        Assert.False(EntityRead.Has(holder.entity, "OnlyCanAbility"));

        // 2.5 s pass the end of the 2 s form, and the holder is restricted again without being
        // bagged anew.
        V.Step(25);
        Assert.True(EntityRead.Has(holder.entity, "OnlyCanAbility"));
    }

    /// <summary>
    /// The extra text lands straight after the last value, so it must begin with a comma to stay
    /// valid JSON.
    /// </summary>
    private static KVEntity Movable(double duration, string extra = "") =>
        HeroBed.Json($$"""{ "Duration": {{duration}}, "MovableBuff": "True", "SpeedRate": 120 {{extra}} }""");

    [Fact]
    public void TheMainHolderLosesItsMovableBuffsToTheVampireUpToTheCountButARenewalIsStillTaken()
    {
        // One buff may be stolen; the 30 s expansion keeps B's light bag up for the whole test.
        Make("""{ "BloodBagBuffStealCountValue": 1, "BloodBagCountValue": 1, "RelicDurationValue": 30 }""");
        var holder = V.Ally("A", new Vector3(30, 0, 0));
        var light = V.Ally("B", new Vector3(60, 0, 0));
        V.Step(2);
        V.Vampire.Event("ExpandBloodBag", KVEntity.Empty);
        V.Step(2);

        // Three buffs separate the conditions: "Haste" on the main holder is movable, "Fixed" is
        // not, and B's "Haste" is movable but sits on a light bag.
        holder.AddBuff("Haste", "SpeedChange", Movable(5));
        holder.AddBuff("Fixed", "SpeedChange", HeroBed.Json("""{ "Duration": 5, "SpeedRate": 120 }"""));
        light.AddBuff("Haste", "SpeedChange", Movable(5));
        V.Step();

        // The stolen copy goes under the prefix "StealBuff" plus the old name, and keeps the buff
        // type and the id of the holder it came from.
        var stolen = Units.Buff(V.Vampire, "StealBuffHaste");
        Assert.Equal("SpeedChange", stolen["Buff"].ToString());
        Assert.Equal("A", stolen["HeroID"].ToString());
        Assert.True(V.Vampire.entity["StealedBuffs"].IsExistChild("StealBuffHaste"));
        Assert.False(Units.HasBuff(holder, "Haste"));
        Assert.True(Units.HasBuff(holder, "Fixed"), "a buff that is not movable stays");
        Assert.True(Units.HasBuff(light, "Haste"), "a light bag steals nothing");

        // "Rush" is a new name and finds the count of 1 used up. "Haste" maps to a name the
        // Vampire already holds, so it takes no further place.
        holder.AddBuff("Rush", "SpeedChange", Movable(5));
        holder.AddBuff("Haste", "SpeedChange", Movable(5));
        V.Step();

        Assert.True(Units.HasBuff(holder, "Rush"), "the stolen count is full");
        Assert.False(Units.HasBuff(V.Vampire, "StealBuffRush"));
        Assert.False(Units.HasBuff(holder, "Haste"), "a renewal of a buff the Vampire holds is taken");
    }

    [Fact]
    public void AStolenHowlShowsOnTheVampireAndAStolenBuffEndsWithItsHolder()
    {
        Make("""{ "BloodBagBuffStealCountValue": 2 }""");
        var holder = V.Ally("A", new Vector3(30, 0, 0));
        V.Step(2);

        // 20 s is far longer than the test runs, so the later loss can only come from the holder
        // leaving.
        holder.AddBuff("WolfHowl", "SpeedChange", Movable(20, """, "Howling": "True" """));
        V.Step(2);

        Assert.True(Units.HasBuff(V.Vampire, "StealBuffWolfHowl"));
        Assert.Equal(1, Units.Buff(V.Vampire, "HowlingFakeBuff")["StackCount"].GetInt());
        Assert.Equal("A", Units.Buff(V.Vampire, "HowlingFakeBuff")["HeroID"].ToString());

        V.World.RemoveUnit(holder);
        V.Step(2);

        Assert.False(Units.HasBuff(V.Vampire, "StealBuffWolfHowl"));
        // The record in "StealedBuffs" has to go with the buff; it is checked apart from the buff
        // itself.
        Assert.False(V.Vampire.entity["StealedBuffs"].IsExistChild("StealBuffWolfHowl"));
    }
}
