using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes;

/// <summary>
/// A hero's gifts to the whole side and its aura around itself. The side is every hero of the world, then every
/// summon, in world order, skipping units already removed. The aura's radius is the giver's "RangeBuffRangeValue"
/// + "RangeBuffRangeAddValue" + "AuraRangeAddValue" + the account-wide "AuraRangeAddValue" boosts, measured on the
/// ground; a unit exactly at the radius is outside.
/// </summary>
public static class AuraGiver
{
    /// <summary>Every live hero, then every live summon of the world, as a new list.</summary>
    public static List<Unit> Side(IWorld? world)
    {
        var side = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), u => u.HasEntity);
        side.AddRange(WorldUtil.UnitQuerys(WorldUtil.GetSummons(world), u => u.HasEntity));
        return side;
    }

    /// <summary>Gives (or refreshes) the buff on every unit of the side; each gets the context as given.</summary>
    public static void GiveAll(IWorld? world, string buffID, string buffClass, KVEntity buffContext)
    {
        foreach (var unit in Side(world))
            unit.AddBuff(buffID, buffClass, buffContext);
    }

    /// <summary>Ends the buff on every unit of the side that has it.</summary>
    public static void RemoveAll(IWorld? world, string buffID)
    {
        foreach (var unit in Side(world))
            unit.RemoveBuff(buffID);
    }

    /// <summary>The radius of the giver's aura.</summary>
    public static double Radius(KVEntity giver) =>
        EntityRead.Number(giver, "RangeBuffRangeValue") + EntityRead.Number(giver, "RangeBuffRangeAddValue")
        + EntityRead.Number(giver, "AuraRangeAddValue") + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();

    /// <summary>Whether the holder stands strictly inside the giver's aura (ground distance).</summary>
    public static bool Within(Unit holder, Unit giver)
    {
        double r = Radius(giver.entity);
        return KVVectorMath.Distance2DSq(holder.position, giver.position) < r * r && r > 0;
    }
}
