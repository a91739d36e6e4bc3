using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Attack rate per friendly unit on the field: the heroes and summons of the world, less one for a deployed
/// "Cannoneer" and less the own summons of a deployed "Ninja". The factor 1 + count ×
/// "BuffATKPerUnitRateValue" × 0.01 is kept in the context as "BuffATKRate" and multiplies "ATKRate", rescaled
/// every frame the count changes.
/// </summary>
public sealed class ATKUpPerUnit : UnitBuff
{
    private const string Factor = "BuffATKRate";
    private const string Count = "UnitCount";

    public override void OnStart(Unit unit, KVEntity buffContext) => Apply(unit, buffContext, UnitCount(unit.world));

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        int u = UnitCount(unit.world);
        if (buffContext[Count].GetInt() == u)
            return;
        unit.entity["ATKRate"] = unit.entity["ATKRate"] / buffContext[Factor];
        Apply(unit, buffContext, u);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) =>
        unit.entity["ATKRate"] = unit.entity["ATKRate"] / buffContext[Factor];

    private static void Apply(Unit unit, KVEntity buffContext, int count)
    {
        buffContext[Count] = count;
        buffContext[Factor] = 1 + KVMath.ToKVRateValue(buffContext["BuffATKPerUnitRateValue"]) * count;
        unit.entity["ATKRate"] = unit.entity["ATKRate"] * buffContext[Factor];
    }

    /// <summary>The friendly units that count.</summary>
    public static int UnitCount(IWorld? world)
    {
        int count = WorldUtil.GetHeroes(world).Count() + WorldUtil.GetSummons(world).Count();
        if (WorldUtil.GetWorldHeroUnit(world, "Cannoneer") is not null)
            count--;
        if (WorldUtil.GetWorldHeroUnit(world, "Ninja") is { } ninja)
        {
            var summons = ninja.entity["Summons"];
            if (!Utility.IsNullOrFalse(summons) && !summons.IsValue)
                count -= summons.Count();
        }
        return count;
    }
}
