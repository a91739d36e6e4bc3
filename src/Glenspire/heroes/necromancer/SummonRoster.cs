using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Necromancer;

/// <summary>
/// A summoning hero's roster as its summoner keeps it ("Summons": one child per summon, its value the summon's handle),
/// read the way the kill-summon rules need it; any summoning family may use it.
/// </summary>
public static class SummonRoster
{
    /// <summary>The free kill-summon slots of a summoning hero as its summoner counts them (0: the roster is full).</summary>
    public static int FreeSlots(KVEntity hero)
    {
        KVEntity free = (hero["MaxSummonCountValue"] + hero["SummonCountValue"] - 1 - EntityRead.Children(hero, "Summons").Count())!;
        return (int)free.GetDouble();
    }

    /// <summary>The live units of the hero's roster, in roster order (entries whose unit is gone are skipped).</summary>
    public static List<Unit> Units(Unit hero)
    {
        var found = new List<Unit>();
        foreach (var entry in EntityRead.Children(hero.entity, "Summons"))
        {
            if (hero.world?.GetUnit(entry.GetInt()) is { HasEntity: true } summon)
                found.Add(summon);
        }
        return found;
    }
}
