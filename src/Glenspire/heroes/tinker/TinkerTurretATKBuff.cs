using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using static Glenspire.Heroes.Tinker.TinkerKeys;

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
        buffContext[BuffATKRate] = Rate(buffContext, o.entity);
        unit.entity[ATKRate] = unit.entity[ATKRate] * KVMath.ToKVRate(buffContext[BuffATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } o)
            return;
        double rate = Rate(buffContext, o.entity);
        if (buffContext[BuffATKRate] == rate)
            return;
        unit.entity[ATKRate] = unit.entity[ATKRate] / KVMath.ToKVRate(buffContext[BuffATKRate]);
        buffContext[BuffATKRate] = rate;
        unit.entity[ATKRate] = unit.entity[ATKRate] * KVMath.ToKVRate(buffContext[BuffATKRate]);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (buffContext[BuffATKRate])
            unit.entity[ATKRate] = unit.entity[ATKRate] / KVMath.ToKVRate(buffContext[BuffATKRate]);
    }

    /// <summary>The aura rate in percent that the turret gives now.</summary>
    public static double Rate(KVEntity buffContext, KVEntity turret)
    {
        double a = buffContext["TurretBuffATKRate"].GetDouble() * KVMath.ToKVRate(turret[BuffATKAdd]);
        if (turret[TurretTypeEnhanceRateValue])
            a *= KVMath.ToKVBonus(turret[TurretTypeEnhanceRateValue].GetDouble() * KVGame.session[TurretType][TurretTypeCountValue].GetDouble());
        if (turret[TurretBaseEnhanceRate])
            a *= KVMath.ToKVRate(turret[TurretBaseEnhanceRate]);
        if (turret[TurretEnhanceRate])
            a *= KVMath.ToKVRate(turret[TurretEnhanceRate]);
        return a;
    }

    /// <summary>The live turret of the context's "RangeOwnerHandle", or null.</summary>
    internal static Unit? Owner(Unit unit, KVEntity buffContext) =>
        unit.world?.GetUnit(buffContext[RangeOwnerHandle].GetInt()) is { HasEntity: true } o ? o : null;
}
