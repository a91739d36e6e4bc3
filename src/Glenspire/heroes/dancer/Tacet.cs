using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// Monsters in the aura of a monster dance: their skills are locked ("LockSkill"."Tacet") while the buff runs,
/// and hits on them carry "CompatibilityATKRate" (100 when absent) times the rate of "BuffCompatibilityDamageRate".
/// </summary>
public sealed class Tacet : UnitBuff
{
    private const string CompatibilityATKRate = "CompatibilityATKRate";

    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity["LockSkill"][DancerKeys.TacetBuff] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["LockSkill"][DancerKeys.TacetBuff] = false;

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, CompatibilityATKRate))
            context[CompatibilityATKRate] = 100;
        context[CompatibilityATKRate] = context[CompatibilityATKRate].GetDouble() * KVMath.ToKVRate(buffContext["BuffCompatibilityDamageRate"]);
    }
}
