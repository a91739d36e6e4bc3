using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// A buff turret's (or the super robot's) attack aura on a hero or summon (buff id: the aura's "BuffKey"). The bearer's
/// "ATKRate" is multiplied by the factor of the aura rate A, written as "BuffATKRate": the row's "TurretBuffATKRate"
/// × the turret's boost ("BuffATKAdd"), × bonus(kinds on the field × "TurretTypeEnhanceRateValue"), × the turret's
/// "TurretBaseEnhanceRate" and "TurretEnhanceRate" factors. The rate follows the turret every frame; a buff whose
/// turret is gone at its start ends at once and changes nothing.
/// </summary>
public sealed class TinkerTurretATKBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } o)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        buffContext[TinkerKeys.BuffATKRate] = Rate(buffContext, o.entity);
        unit.entity[TinkerKeys.ATKRate] = unit.entity[TinkerKeys.ATKRate] * KVMath.ToKVRate(buffContext[TinkerKeys.BuffATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } o)
            return;
        double rate = Rate(buffContext, o.entity);
        if (buffContext[TinkerKeys.BuffATKRate] == rate)
            return;
        unit.entity[TinkerKeys.ATKRate] = unit.entity[TinkerKeys.ATKRate] / KVMath.ToKVRate(buffContext[TinkerKeys.BuffATKRate]);
        buffContext[TinkerKeys.BuffATKRate] = rate;
        unit.entity[TinkerKeys.ATKRate] = unit.entity[TinkerKeys.ATKRate] * KVMath.ToKVRate(buffContext[TinkerKeys.BuffATKRate]);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (buffContext[TinkerKeys.BuffATKRate])
            unit.entity[TinkerKeys.ATKRate] = unit.entity[TinkerKeys.ATKRate] / KVMath.ToKVRate(buffContext[TinkerKeys.BuffATKRate]);
    }

    /// <summary>The aura rate in percent that the turret gives now.</summary>
    public static double Rate(KVEntity buffContext, KVEntity turret)
    {
        double a = buffContext["TurretBuffATKRate"].GetDouble() * KVMath.ToKVRate(turret[TinkerKeys.BuffATKAdd]);
        if (turret[TinkerKeys.TurretTypeEnhanceRateValue])
            a *= KVMath.ToKVBonus(turret[TinkerKeys.TurretTypeEnhanceRateValue].GetDouble() * KVGame.session[TinkerKeys.TurretType][TinkerKeys.TurretTypeCountValue].GetDouble());
        if (turret[TinkerKeys.TurretBaseEnhanceRate])
            a *= KVMath.ToKVRate(turret[TinkerKeys.TurretBaseEnhanceRate]);
        if (turret[TinkerKeys.TurretEnhanceRate])
            a *= KVMath.ToKVRate(turret[TinkerKeys.TurretEnhanceRate]);
        return a;
    }

    /// <summary>The live turret of the context's "RangeOwnerHandle", or null.</summary>
    internal static Unit? Owner(Unit unit, KVEntity buffContext) =>
        unit.world?.GetUnit(buffContext[TinkerKeys.RangeOwnerHandle].GetInt()) is { HasEntity: true } o ? o : null;
}
