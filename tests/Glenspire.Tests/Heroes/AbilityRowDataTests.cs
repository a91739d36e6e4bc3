/*
 * Holds the shipped ability rows against the code that consumes them. One test compares row keys
 * with the two key sets of UnitUtil, another hires each hero with its rows learned and looks for
 * the folded keys on the hero's entity, and the last pins single values. Rows supplies the first
 * two, and xUnit builds a new instance, and so a new field, for each test case.
 */
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// Our ability rows against the stat engine: every key of every row is read where the row puts it or reaches the hero
/// entity that the behaviours read it from.
/// </summary>
public sealed class AbilityRowDataTests : IDisposable
{
    private readonly ShippedField _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Walks hero, then row, and skips plain values at both levels, since only entities with
    /// children can hold rows or keys.
    /// </summary>
    private static IEnumerable<(string Hero, KVEntity Row)> Rows() =>
        from hero in KVSystem.GetEntities(HeroStatKeys.Abilities)
        where !hero.IsValue
        from row in hero
        where !row.IsValue
        select (hero.ID!, row);

    [Fact]
    public void EveryKeyOfEveryAbilityRowIsFoldedOrReadFromTheEntry()
    {
        var unknown = Rows()
            .SelectMany(r => r.Row.Select(k => (r.Row.ID, Key: k.ID!)))
            .Where(k => !UnitUtil.abilityColsHash.Contains(k.Key) && !UnitUtil.AbilityEntryKeys.Contains(k.Key))
            .Select(k => $"{k.ID}.{k.Key}")
            .ToList();

        Assert.True(unknown.Count == 0, "ability row keys nothing reads: " + string.Join(", ", unknown));
    }

    [Fact]
    public void EveryFoldedKeyOfALearnedAbilityReachesItsHerosUnit()
    {
        var missing = new List<string>();
        foreach (var group in Rows().GroupBy(r => r.Hero))
        {
            var rows = group.Select(r => r.Row).ToList();
            var hero = _field.Hire(group.Key, rows.Select(r => r.ID!), new Vector3(0, 0, 0));
            foreach (var row in rows)
            {
                foreach (var key in row)
                {
                    // A main stat key names its stat in its value, so the value is what must turn
                    // up on the hero: a MainStat of "ATK" is looked for as "ATK".
                    string stat = key.ID == HeroStatKeys.MainStat || key.ID == HeroStatKeys.MainStat2 ? key.ToString() : key.ID!;
                    // The second half counts a main stat key as folded even when the key itself is
                    // not in the hash, because its value differs from its own name.
                    bool folded = UnitUtil.abilityColsHash.Contains(key.ID!) || stat != key.ID;
                    if (folded && !hero.entity.IsExistChild(stat))
                        missing.Add($"{row.ID}.{stat}");
                }
            }
            // Takes the hero out before the next group is hired, so that heroes do not pile up in
            // the shared field.
            _field.World.RemoveUnit(hero);
        }

        Assert.True(missing.Count == 0, "ability keys that never reach the hero: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Bard", "Bard06", "MarchMonsterRatioValue", 20)]
    [InlineData("Bard", "Bard06", "MarchGlobalATKRate", 120)]
    [InlineData("Bard", "Bard06", "MarchATKSpeedBonus", 20)]
    [InlineData("Bard", "Bard06", "MarchGoldRate", 150)]
    [InlineData("CrossbowMan", "CrossbowMan02", "GlobalTargetResetATKRate", 130)]
    [InlineData("CrossbowMan", "CrossbowMan03", "KnockBackStunDurationValue", 0.8)]
    public void AnAbilitysBehaviourKeysReachTheHeroAsTheRowGivesThem(string heroID, string ability, string key, double value)
    {
        var hero = _field.Hire(heroID, [ability], Vector3.Zero);

        Assert.Equal(value, hero.entity[key].GetDouble(), 6);
    }
}
