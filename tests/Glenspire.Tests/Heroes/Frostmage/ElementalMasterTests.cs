/*
 * Checks the ElementalMaster buff shared by a Frost Mage, a Pyromancer and a hero whose job
 * matches the configured SynergyClicker. FrostBed places the Frost Mage, Join adds the two
 * partners and runs one frame so the buff can appear, and NormalAttack raises an attack and reads
 * back the context that the recorder heard. Meteor calls are counted on a probe carried by the
 * Pyromancer.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>The elemental synergy of the Frost Mage, the Pyromancer and the tapping hero.</summary>
public sealed class ElementalMasterTests : IDisposable
{
    private readonly FrostBed _f = new("""
        { "SynergyHero1": "Pyromancer", "SynergyClicker": "Electro",
          "Abilities": { "Awaken_FrostMage_ElementalMaster1": { "Learned": "True" }, "FrostMage02": { "Learned": "True", "TargetBuff": "Freeze" } } }
        """);

    public void Dispose() => _f.Dispose();

    private (Unit Pyro, Unit Tapper) Join(string job = "Electro")
    {
        var pyro = _f.Bed.Hero("Pyromancer", """{ "MeteorFallCountValue": 1, "MeteorFallRatioValue": 100 }""", new Vector3(0, 0, 30), typeof(MeteorProbe), typeof(AttackRecorder));
        var tapper = _f.Bed.Hero("Fighter", $$"""{ "Type": "Click", "Job": { "JobID": "{{job}}" }, "ChainAttackCountValue": 3 }""", new Vector3(0, 0, -30), typeof(AttackRecorder));
        _f.Step();
        return (pyro, tapper);
    }

    /// <summary>The attack context as the attack phase sees it, after the "BeforeAttack" handlers.</summary>
    private static KVEntity NormalAttack(Unit attacker)
    {
        // Handlers run before Event returns, so the last recorded entry is the attack just raised.
        attacker.Event("Attack", HeroBed.Json("""{ "NormalAttack": "True" }"""));
        return AttackRecorder.Of(attacker).Heard[^1].Context;
    }

    [Fact]
    public void TheTappingHerosAttackCarriesTheFreezeCallsAMeteorAndChainsWhileThePyromancersOwnCallsNone()
    {
        var (pyro, tapper) = Join();
        var monster = _f.Monster(new Vector3(60, 0, 0));
        foreach (var unit in (Unit[])[_f.Frost, pyro, tapper])
            Assert.True(Units.HasBuff(unit, "ElementalMaster"));

        tapper.target = monster;
        var tap = NormalAttack(tapper);
        Assert.True(EntityRead.Has(tap["TargetBuff"], "FrostMage02"));
        Assert.Equal(3, tap["ChainAttackCountValue"].GetInt());
        // Join gives the tapper a chain count but no range, so 100 has to come from the attack
        // handling.
        Assert.Equal(100, tap["ChainAttackRangeValue"].GetInt());
        var call = Assert.Single(MeteorProbe.Of(pyro).Calls);
        Assert.Equal(Units.Handle(monster), call["TargetHandle"].GetInt());

        pyro.target = monster;
        var own = NormalAttack(pyro);
        Assert.True(EntityRead.Has(own["TargetBuff"], "FrostMage02"));
        Assert.Single(MeteorProbe.Of(pyro).Calls);

        _f.Frost.target = monster;
        NormalAttack(_f.Frost);
        // One call from the tapper and one from the Frost Mage make two; the Pyromancer's own
        // attack in between added none.
        Assert.Equal(2, MeteorProbe.Of(pyro).Calls.Count);
    }

    [Fact]
    public void TheSynergyNeedsTheJobAndEndsWhenOneOfTheThreeLeaves()
    {
        var (pyro, tapper) = Join("Other");
        Assert.False(Units.HasBuff(_f.Frost, "ElementalMaster"));

        tapper.entity["Job"]["JobID"] = "Electro";
        _f.Step();
        Assert.True(Units.HasBuff(tapper, "ElementalMaster"));
        // The job matters for gaining the buff; losing it afterwards does not take the buff away
        // while all three heroes stay.
        tapper.entity["Job"]["JobID"] = "Other";
        _f.Step();
        Assert.True(Units.HasBuff(tapper, "ElementalMaster"));

        _f.World.RemoveUnit(pyro);
        // The check allows two frames for the removal to reach the remaining heroes.
        _f.Step(2);
        Assert.False(Units.HasBuff(_f.Frost, "ElementalMaster"));
        Assert.False(Units.HasBuff(tapper, "ElementalMaster"));
    }
}
