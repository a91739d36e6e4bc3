using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// Our summon rows against the stat engine: a summon that copies its owner for the stat engine and deals its own
/// damage has no hero row to take its attack and attack speed from, so its own row must carry them (without them it
/// hits for 0 and its first skill leaves it an infinite attack delay).
/// </summary>
public sealed class SummonRowDataTests : IDisposable
{
    private readonly ShippedField _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void EverySummonThatFightsOnItsOwnStatsCarriesItsAttackAndAttackSpeed()
    {
        var missing = (
            from row in KVSystem.GetEntities("Summons")
            where !row.IsValue && row["InheritLevelAndAbilities"] && row["DamageDealer"] && !row["AttackByOwner"]
            from key in new[] { "StatATK", "ATKSpeedBase" }
            where !(row[key].GetDouble() > 0)
            select $"{row.ID}.{key}").ToList();

        Assert.True(missing.Count == 0, "summon rows without their own attack numbers: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheTamersBeastsAttackWithTheirOwnNumbersAfterTheirSkill()
    {
        var tamer = _field.Hire("Tamer", ["Tamer02", "Tamer04", "Tamer06", "Tamer08"], Vector3.Zero);
        _field.Monster(new Vector3(20, 0, 0));
        var game = _field.Bed.Game;
        var beasts = () => _field.World.ByTag("Summon").Where(u => u.entity["Beast"]).ToList();

        for (int frame = 0; frame < 3000 && !beasts().Any(b => b.entity["CurrentActiveACharge"].GetDouble() > 0); frame++)
        {
            game.Step(1, 1 / 60f);
            UnitUtil.RecalcHero.Update();
        }
        var called = beasts();

        Assert.NotEmpty(called);
        Assert.All(called, b =>
        {
            Assert.True(b.entity["ATK"].GetDouble() > 0, b.entity["Beast"] + " attack");
            Assert.True(HeroUtil.CalcAtkSpeedActural(b.entity) > 0, b.entity["Beast"] + " attack speed");
            Assert.True(double.IsFinite(b.entity["ATKDelay"].GetDouble()), b.entity["Beast"] + " attack delay");
        });
        Assert.DoesNotContain(game.Log.Lines, l => l.Text.StartsWith("Divide by 0", StringComparison.Ordinal));
        Assert.True(tamer.entity["ATK"].GetDouble() > 0);
    }
}
