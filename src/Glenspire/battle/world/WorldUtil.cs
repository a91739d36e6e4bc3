using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World;

/// <summary>Queries over the units of a world. None of them fails: an absent world or tag gives no units.</summary>
public static partial class WorldUtil
{
    public static IEnumerable<Unit> GetHeroes(IWorld? world) => world?.ByTag("Hero") ?? [];

    public static IEnumerable<Unit> GetSummons(IWorld? world) => world?.ByTag("Summon") ?? [];

    public static IEnumerable<Unit> GetMonsters(IWorld? world) => world?.ByTag("Monster") ?? [];

    /// <summary>The first hero unit whose entity "HeroID" is the id, or null.</summary>
    public static Unit? GetWorldHeroUnit(IWorld? world, string heroName) =>
        GetHeroes(world).FirstOrDefault(hero => hero.entity[UnitKeys.HeroID].ToString() == heroName);

    /// <summary>A new list of the units of the sequence that still exist and pass the filter (null: all), in order.</summary>
    public static List<Unit> UnitQuerys(IEnumerable<Unit>? world, Func<Unit, bool>? p = null)
    {
        var found = new List<Unit>();
        if (world is null)
            return found;
        foreach (var unit in world)
        {
            if (unit is null || unit.IsDestroyed || Utility.IsNullOrFalse(unit.entity))
                continue;
            if (p is null || p(unit))
                found.Add(unit);
        }
        return found;
    }

    /// <summary>
    /// The units of the tag nearer to the position than range (in three dimensions when ignoreY, else on the
    /// ground plane); the condition "Monster" or "Hero" takes every such unit, any other condition only those
    /// whose "ATKType" text the condition contains.
    /// </summary>
    public static List<Unit> GetRangeBuffTarget(IWorld? world, string tag, double range, string buffCondition, Vector3 position, bool ignoreY)
    {
        bool anyType = buffCondition is "Monster" or "Hero";
        double range2 = range * range;
        return UnitQuerys(world?.ByTag(tag), unit =>
        {
            var d = unit.position - position;
            if (!ignoreY)
                d.Y = 0;
            return d.LengthSquared() < range2
                && (anyType || buffCondition.Contains(unit.entity["ATKType"].ToString(), StringComparison.Ordinal));
        });
    }
}
