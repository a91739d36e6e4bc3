using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// A slow turret's (or the super robot's) slowing aura on a monster (buff id: the aura's "BuffKey"), a debuff. The
/// monster's speed factor "SpeedModifyAdd".&lt;buff id&gt; is rate("SpeedRate"), with "SpeedRate" = ("SlowBuffRate" − 100)
/// × rate(S + 100) + 100, where S is the turret's slow boost: its "SlowTurretBoostRateValue", plus the percent points of
/// its badge and turret enhancement, plus the factor bonus(kinds on the field × "TurretTypeEnhanceRateValue") added as a
/// number. The factor follows the turret every frame; a buff whose turret is gone at its start ends at once.
/// </summary>
public sealed class TinkerTurretSlowBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        if (TinkerTurretATKBuff.Owner(unit, buffContext) is not { } o)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        Apply(unit, buffContext, o.entity);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (TinkerTurretATKBuff.Owner(unit, buffContext) is { } o)
            Apply(unit, buffContext, o.entity);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) =>
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = false;

    /// <summary>The monster's speed in percent under the aura of this turret.</summary>
    public static double SpeedRate(KVEntity buffContext, KVEntity turret)
    {
        var s = turret[TinkerKeys.SlowTurretBoostRateValue];
        if (turret[TinkerKeys.TurretBaseEnhanceRate])
        {
            foreach (var stat in EntityRead.Children(turret, "BadgeStats"))
            {
                if (stat["MainStat"].ToString() == TinkerKeys.TurretBaseEnhanceRate)
                    s = (s + (stat[TinkerKeys.TurretBaseEnhanceRate] - 100))!;
            }
        }
        if (turret[TinkerKeys.TurretEnhanceRate])
            s = (s + (turret[TinkerKeys.TurretEnhanceRate] - 100))!;
        // The kinds bonus joins as the factor itself (1.2 for 20 %), not as percent points.
        if (turret[TinkerKeys.TurretTypeEnhanceRateValue])
            s = (s + KVMath.ToKVBonus(turret[TinkerKeys.TurretTypeEnhanceRateValue].GetDouble() * KVGame.session[TinkerKeys.TurretType][TinkerKeys.TurretTypeCountValue].GetDouble()))!;
        return (buffContext[TinkerKeys.SlowBuffRate].GetDouble() - 100) * KVMath.ToKVRate((s + 100)!) + 100;
    }

    private static void Apply(Unit unit, KVEntity buffContext, KVEntity turret)
    {
        buffContext["SpeedRate"] = SpeedRate(buffContext, turret);
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = KVMath.ToKVRate(buffContext["SpeedRate"]);
    }
}
