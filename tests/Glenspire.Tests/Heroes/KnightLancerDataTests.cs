/*
 * Hires the Knight and the Lancer from the game's data on a field and checks what their fights
 * leave on the entities. Each test places heroes and monsters through ShippedField, then advances
 * the game with RunUntil until a condition holds. The waits therefore spell out the order in which
 * the events must come. xUnit builds a new instance for each test case, so no field is shared, and
 * Dispose releases it.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>The Knight and the Lancer of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class KnightLancerDataTests : IDisposable
{
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, string[] learned, Vector3 at) => _f.Hire(heroID, learned, at);

    [Theory]
    [InlineData("Knight", "RUSH", "ESCORT")]
    [InlineData("Lancer", "THRUST", "RELIC")]
    public void EachGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string active, string relic)
    {
        var learned = heroID == "Knight" ? new[] { "Knight03", "Knight04", "Knight05", "Knight06" } : ["Lancer02", "Lancer03", "Lancer04", "Lancer05"];
        var hero = Hire(heroID, learned, Vector3.Zero);

        FamilyChecks.HasBehaviourAndActions(hero, heroID, active, relic);
        Assert.Contains(hero.GameObject.Components, c => c.GetType().Name == "TrailHero");
    }

    [Fact]
    public void OurKnightRushesAtTheStrongestMonsterChainsAndEscortsTheStrongestHero()
    {
        var knight = Hire("Knight", ["Knight03", "Knight04", "Knight05", "Knight06"], Vector3.Zero);
        // The archer is the only other hero, so the escort has one candidate. It stands on the far
        // side of the knight from the monsters.
        var archer = Hire("Archer", [], new Vector3(-60, 0, 0));
        var e = knight.entity;
        Assert.Equal(3, e["RushCountValue"].GetInt());
        Assert.Equal("RushNoKill", e["NoKillEvent"].ToString());
        // The monsters stand at (60, 0, 0), (70, 0, 10) and (80, 0, 20), so the knight has to
        // travel to stun one. The check for more than 30 below asks for half the way to the
        // nearest.
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(60 + 10 * i, 0, 10 * i))).ToList();

        _f.Bed.Game.RunUntil(() => knight.currAction["Tag"].ToString() == "RUSH", 600);
        _f.Bed.Game.RunUntil(() => monsters.Any(m => EntityRead.Has(m.entity["Buffs"], "Stun")), 120);
        Assert.True(Vector3.Distance(knight.position, Vector3.Zero) > 30, $"at {knight.position}");
        _f.Bed.Game.RunUntil(() => EntityRead.Has(e["Buffs"], "Escort"), 1200);
        Assert.Equal(archer.entity["Handle"].GetInt(), e["EscortTargetHandle"].GetInt());
        _f.Bed.Game.RunUntil(() => EntityRead.Has(archer.entity["Buffs"], "EscortATKRate"), 300);
        Assert.True(EntityRead.Has(archer.entity["Buffs"], "Redeem"));
    }

    [Fact]
    public void OurLancerWeakensThrustsAndDetonatesTheWeakness()
    {
        var lancer = Hire("Lancer", ["Lancer02", "Lancer03", "Lancer04", "Lancer05"], Vector3.Zero);
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(20 + 6 * i, 0, 4 * i))).ToList();
        // A local function rather than a value, because each wait has to read the highest stack
        // count afresh.
        double Most() => monsters.Max(m => Glenspire.Heroes.Lancer.Weaken.MostStacks(m));

        _f.Bed.Game.RunUntil(() => Most() >= 2, 600);
        _f.Bed.Game.RunUntil(() => lancer.currAction["Tag"].ToString() == "THRUST", 600);
        _f.Bed.Game.RunUntil(() => lancer.currAction["Tag"].ToString() == "RELIC", 1200);
        _f.Bed.Game.RunUntil(() => Most() >= 10, 200);
    }
}
