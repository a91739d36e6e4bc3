using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Rakshasa gate on the Samurai: its "ActiveAATKRate" × the rate of "BuffActiveAATKRate" while the gate stands, and
/// after every attack the slash gains "BuffContinuousSlashStackValue" stacks ("ContinuousSlashStack").
/// </summary>
public sealed class RashomonRakshasaBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity[SamuraiKeys.ActiveAATKRate] = EntityRead.Number(unit.entity, SamuraiKeys.ActiveAATKRate) * KVMath.ToKVRate(buffContext["BuffActiveAATKRate"]);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[SamuraiKeys.ActiveAATKRate] = EntityRead.Number(unit.entity, SamuraiKeys.ActiveAATKRate) / KVMath.ToKVRate(buffContext["BuffActiveAATKRate"]);
    }

    public void AfterAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var stack = KVEntity.Empty;
        stack["StackCount"] = buffContext["BuffContinuousSlashStackValue"];
        unit.Event(SamuraiKeys.ContinuousSlashStack, stack);
    }
}
