using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Monk;

/// <summary>
/// The Queen's crusader bonus on the Monk (buff id "CrusaderQueen"): "ATKRate" × "BuffATK" =
/// rate(100 + "StackATKRate" × "StackCount"). It starts at 0 stacks, gains one per refresh up to "MaxStackCount"
/// (every hit on a branded monster refreshes it) and follows the Queen's "CrusadeMonkATKRateValue" every frame with
/// the stacks unchanged; without a Queen carrying that value it ends at once. Its owner check ends it when the Queen
/// leaves or loses the ability.
/// </summary>
public sealed class CrusaderQueen : UnitBuff
{
    public const string ID = "CrusaderQueen";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!buffContext.IsExistChild("StackCount"))
            buffContext["StackCount"] = 0;
        if (Queen(unit) is null)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        Apply(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Queen(unit) is not { } queen || buffContext["StackATKRate"] == queen.entity[MonkKeys.CrusadeMonkATKRateValue])
            return;
        Undo(unit, buffContext);
        buffContext["StackATKRate"] = queen.entity[MonkKeys.CrusadeMonkATKRateValue];
        Apply(unit, buffContext);
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        Undo(unit, buffContext);
        buffContext["StackCount"] = Math.Min(EntityRead.Number(buffContext, "StackCount") + 1, EntityRead.Number(buffContext, "MaxStackCount"));
        Apply(unit, buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity && EntityRead.Has(buffContext, "BuffATK"))
            Undo(unit, buffContext);
    }

    private static Unit? Queen(Unit unit) =>
        SynergyTracker.Partner(unit.world, MonkKeys.Queen) is { } queen && EntityRead.Has(queen.entity, MonkKeys.CrusadeMonkATKRateValue) ? queen : null;

    private static void Apply(Unit unit, KVEntity buffContext)
    {
        double factor = KVMath.ToKVRate(100 + EntityRead.Number(buffContext, "StackATKRate") * EntityRead.Number(buffContext, "StackCount"));
        buffContext["BuffATK"] = factor;
        unit.entity["ATKRate"] = EntityRead.Number(unit.entity, "ATKRate") * factor;
    }

    private static void Undo(Unit unit, KVEntity buffContext)
    {
        double factor = EntityRead.Has(buffContext, "BuffATK") ? buffContext["BuffATK"].GetDouble() : 1;
        if (factor != 0)
            unit.entity["ATKRate"] = EntityRead.Number(unit.entity, "ATKRate") / factor;
    }
}
