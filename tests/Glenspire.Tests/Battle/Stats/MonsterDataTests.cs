/*
 * Runs the shipped game data through UnitUtil.ValidateMonsterUnit and checks that the tables fit
 * together, so a bad row fails here under its own ID. The constructor boots the bed's game with
 * the shipped data, and the tests then read the rows through KVSystem.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>Checks over the shipped monster rows and the values their stats and hits read.</summary>
public sealed class MonsterDataTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public MonsterDataTests()
    {
        _bed.Game.Boot(ShippedData.Boot);
    }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(5000)]
    public void EveryMonsterRowGetsFinitePositiveHitPointsAndGoldAtEveryLevel(int level)
    {
        var rows = KVSystem.GetEntities("Monsters");
        // An empty table would let the loop below pass without checking anything.
        Assert.True((bool)rows);
        foreach (var row in rows)
        {
            // Level and derived stats are written to a clone, which keeps the shared row unchanged
            // for the next level.
            var e = row.Clone();
            e["Level"] = level;
            UnitUtil.ValidateMonsterUnit(e);
            double hp = e["MaxHP"].GetDouble();
            // Growth with level could overflow to infinity at 5000, which a check for positive
            // values alone would let through.
            Assert.True(double.IsFinite(hp) && hp > 0, $"{row.ID} at {level}: MaxHP {hp}");
            Assert.True(e["MoveSpeed"].GetDouble() > 0, $"{row.ID}: MoveSpeed");
            foreach (var reward in e["Rewards"])
            {
                double total = reward["TotalCoin"].GetDouble();
                Assert.True(double.IsFinite(total) && total > 0, $"{row.ID}.{reward.ID} at {level}: TotalCoin {total}");
            }
            Assert.Equal(row.ID, row["MonsterID"].ToString());
            Assert.True((bool)KVSystem.GetEntity("UnitBinds", row["UnitBind"].ToString()), $"{row.ID} names no unit bind");
        }
    }

    [Fact]
    public void CompatibilityRowsNameOurAttackClassesAndDefenseTypes()
    {
        // The allowed defense types are collected from the monsters themselves, so a compatibility
        // cell fails if no monster has its type.
        var defenses = KVSystem.GetEntities("Monsters").Select(m => m["DefenseType"].ToString()).ToHashSet();
        foreach (var row in KVSystem.GetEntities("Compatibility"))
        {
            Assert.Contains(row.ID, new[] { "Melee", "Ranged", "Magic", "Joker" });
            foreach (var cell in row)
            {
                Assert.Contains(cell.ID!, defenses);
                Assert.True(cell.GetDouble() > 0, $"{row.ID}.{cell.ID}");
            }
        }
        Assert.True(KVSystem.GetEntity("LogScaleSetting", "HPRateDamage").GetDouble() > 0);
        Assert.True(KVSystem.GetEntity("LogScaleSetting", "HPRateDamageRaid").GetDouble() > 0);
    }
}
