/*
 * Runs three sword-fighting heroes against the shipped data instead of hand-written JSON, so a
 * change in that data can break these tests without any code change. Each test hires a hero at the
 * origin, lines up monsters along the X axis, and runs the game until the expected state appears
 * in the hero's entity or the bound given to RunUntil is reached. Successive waits continue the
 * same fight, so their order matters.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The SwordMan, the Striker and the Tracer of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class BladeFamiliesDataTests : IDisposable
{
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Collects the IDs of the hero's ability entries and skips plain values, which sit beside them
    /// in the same node but are not abilities.
    /// </summary>
    private Unit Hire(string heroID) =>
        _f.Hire(heroID, KVSystem.GetEntity("Abilities", heroID).Where(a => !a.IsValue).Select(a => a.ID!).ToList(), Vector3.Zero);

    [Theory]
    [InlineData("SwordMan", "WHIRLWIND", "JUMPATTACK", "WHIRLWINDSHOOT")]
    [InlineData("Striker", "COMBO4", "RELIC", "COMBO5")]
    [InlineData("Tracer", "DANCINGSWORD", "DARKCANAL", "ATTACK")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string active, string relic, string other)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID), heroID, active, relic, other);
    }

    [Fact]
    public void OurSwordManSpinsWiderAndLeapsToPullAndStun()
    {
        var sword = Hire("SwordMan");
        var e = sword.entity;
        Assert.Equal(1, e["WhirlwindDamageEcho"].GetInt());
        // Stands them at X 20, 26, 32 and 38, close enough together for one spin to hit several.
        var monsters = Enumerable.Range(0, 4).Select(i => _f.Monster(new Vector3(20 + 6 * i, 0, 0))).ToList();
        _f.Bed.Game.RunUntil(() => e["ActiveAHitCount"].GetDouble() >= 4, 900);
        Assert.True(e["AARangeAddValue"].GetDouble() > 0);
        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("JumpAttackBuff"), 1500);
        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("WhirlwindKnockback"), 300);
    }

    [Fact]
    public void OurStrikerChainsItsCombosAndShowsThem()
    {
        var striker = Hire("Striker");
        var e = striker.entity;
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(15 + 5 * i, 0, 0))).ToList();
        int most = 0;
        // The condition keeps the highest combo seen so far, so a combo that resets between checks
        // still counts.
        _f.Bed.Game.RunUntil(() => (most = Math.Max(most, e["CurrentCombo"].GetInt())) >= 4, 1500);
        Assert.True(KVGame.session["EventCounts"]["Combo"].GetInt() > 0);
        Assert.Equal(1000, e["MaxActiveACharge"].GetDouble());
    }

    [Fact]
    public void OurTracerShadowMovesGainsTracesDancesAndKeepsItsSpace()
    {
        var tracer = Hire("Tracer");
        var e = tracer.entity;
        Assert.Equal(40, e["TracerRealRange"].GetDouble());
        // The nearest monster is at 70, beyond the real range of 40, so the Tracer has to close
        // the distance first.
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(70 + 6 * i, 0, 0))).ToList();
        _f.Bed.Game.Step(2);
        // Its melee reach is its targeting range.
        Assert.Equal(e["TowerRange"].GetDouble(), e["Range"].GetDouble());
        _f.Bed.Game.RunUntil(() => e["Buffs"]["Trace"]["StackCount"].GetInt() >= 3, 1500);
        // HP under 1e9 is taken as proof of a hit, which works only as long as the field's
        // monsters start with at least that much.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["HP"].GetDouble() < 1e9), 600);
        // Put back where it started each frame, it shadow-moves again once its relic charge is full.
        _f.Bed.Game.RunUntil(() =>
        {
            tracer.position = Vector3.Zero;
            return e["DarkCanals"].Count() > 0;
        }, 1500);
        _f.Bed.Game.RunUntil(() => e["Buffs"].IsExistChild("Tracer06"), 1500);
        Assert.True(KVGame.session["UnstableSpace"].IsExist());
    }
}
