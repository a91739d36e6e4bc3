using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Ninja;

/// <summary>
/// The smoke's aura on a unit inside it (no duration: it ends by its owner checks when the smoke is gone or the unit is
/// farther than "Range"). A monster is slowed ("SpeedModifyAdd"."Smoke" = rate of "SmokeSlowRate", only when given)
/// and its bleed hits take "SmokeBleedATKRate"; any other unit cannot be debuffed ("CantDebuff").
/// </summary>
public sealed class SmokeBuff : UnitBuff
{
    public const string ID = "SmokeBuff";
    public const string BleedRate = "SmokeBleedATKRate";
    public const string CantDebuff = "CantDebuff";
    private const string Smoke = "Smoke";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (e[UnitKeys.Tag].ToString() != "Monster")
        {
            e[CantDebuff] = true;
            return;
        }
        buffContext[UnitKeys.IsDebuff] = true;
        e[BleedRate] = buffContext[BleedRate];
        if (EntityRead.Has(buffContext, "SmokeSlowRate"))
            e[UnitKeys.SpeedModifyAdd][Smoke] = KVMath.ToKVRate(buffContext["SmokeSlowRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        if (e[UnitKeys.Tag].ToString() != "Monster")
        {
            e[CantDebuff] = false;
            return;
        }
        buffContext[UnitKeys.IsDebuff] = true;
        e[BleedRate] = false;
        e[UnitKeys.SpeedModifyAdd][Smoke] = false;
    }
}
