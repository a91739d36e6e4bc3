using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Ninja;

/// <summary>
/// Lost in the smoke: the monster uses none of its skills ("LockSkill"."SmokeLost") and, each time it crosses the
/// lost circle ("SmokeLostRange" around "SmokeCenterPosition", 3D) outwards, turns round once ("ReverseMove"."Smoke"
/// flipped; "Reversed" marks the turn until it is back inside). It lasts as long as the smoke ("RequireUnitHandle").
/// </summary>
public sealed class SmokeLostBuff : UnitBuff
{
    public const string ID = "SmokeLostBuff";
    private const string Smoke = "Smoke";
    private const string Reversed = "Reversed";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity["LockSkill"]["SmokeLost"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        Vector3 centre = EntityRead.XYZ(buffContext, "SmokeCenterPosition");
        double d = Vector3.Distance(unit.position, centre);
        if (d > buffContext["SmokeLostRange"].GetDouble())
        {
            if (EntityRead.Has(buffContext, Reversed))
                return;
            var reverse = e["ReverseMove"];
            reverse[Smoke] = EntityRead.Has(reverse, Smoke) ? false : true;
            buffContext[Reversed] = true;
        }
        else
        {
            buffContext[Reversed] = false;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity["ReverseMove"][Smoke] = false;
        unit.entity["LockSkill"]["SmokeLost"] = false;
    }
}
