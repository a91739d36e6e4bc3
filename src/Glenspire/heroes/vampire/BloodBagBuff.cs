using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Vampire;

/// <summary>
/// What one holder's blood bag gives the Vampire: "ATKRate" × rate("BuffATKRate") × rate of the Vampire's
/// "BloodBagATKRate" and "BloodBagWithATKRate", and for a main bag "ATKSpeedBonus" + "BuffATKSpeedBonus". The
/// factor and amount applied are kept in the context and exactly they are taken back at the end, whatever the
/// Vampire's rates became meanwhile. It ends once the Vampire no longer bags the holder ("RequireUnitHandle").
/// </summary>
public sealed class BloodBagBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var v = unit.entity;
        StatPair.Begin(buffContext);
        double factor = KVMath.ToKVRate(buffContext[VampireKeys.BuffATKRate]) * KVMath.ToKVRate(v[VampireKeys.BloodBagATKRate])
            * KVMath.ToKVRate(v[VampireKeys.BloodBagWithATKRate]);
        StatPair.SetFactor(unit, buffContext, VampireKeys.ATKRate, factor);
        if (!EntityRead.Has(buffContext, VampireKeys.LightBuff))
            StatPair.SetAmount(unit, buffContext, "ATKSpeedBonus", EntityRead.Number(buffContext, "BuffATKSpeedBonus"));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!VampireKeys.Bags(unit, buffContext[VampireKeys.RequireUnitHandle].ToString()))
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
