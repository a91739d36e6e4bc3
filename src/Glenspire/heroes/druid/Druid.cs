using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;

namespace Glenspire.Heroes.Druid;

/// <summary>
/// The behaviour of the Druid hero family: its hex attack (no damage; each monster struck gets <see cref="Hex"/>,
/// chaining on "ChainHexCountValue" times), the stage skip a hexed skip target's death starts, and its tide
/// (<see cref="Tide"/>), a shot that bounces from the nearest unit to the next, heroes and monsters alike. While it
/// runs the Druid is listed in session "StageSkipUnits" under its hero id for the stage clear.
/// </summary>
public class Druid : UnitUpdator
{
    private const string StageSkipUnits = "StageSkipUnits";
    private const string TideName = "STR_RelicTraits_Druid01_Name";

    private static readonly string[] TideKeys = ["TideATKRateValue", "TideDamageRateValue", "RelicDurationValue", "TideRangeBuffRangeValue"];

    protected override void OnStart() => KVGame.session[StageSkipUnits][entity[UnitKeys.HeroID].ToString()] = unit!.entityLink;

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => KVGame.session[StageSkipUnits][entity[UnitKeys.HeroID].ToString()] = false;

    /// <summary>The hex attack: no damage, the hex on each monster struck, chaining on.</summary>
    public void Hex(KVEntity context)
    {
        var e = entity;
        context["TargetBuff"][DruidKeys.Hex] = DruidUtil.MakeHexContext(e);
        context["ChainAttackCountValue"] = e["ChainHexCountValue"];
        context["NoDamage"] = true;
        unit!.Event("Attack", context);
    }

    /// <summary>A hexed skip target died: the stage's monsters are all cleared at once and the clear skips stages.</summary>
    public void StageSkip(KVEntity context)
    {
        entity[DruidKeys.StageSkipStart] = true;
        StageManager.ClearAllMonster();
    }

    /// <summary>
    /// The tide: a shot to the unit nearest the Druid (hero or monster, targetable, not the Druid), which gets the
    /// buff at once; the shot bounces on from there. Nothing without such a unit.
    /// </summary>
    public void Tide(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var first = WorldUtil.GetNearestTarget(world, self.position, u =>
            u != self && !EntityRead.Has(u.entity, HitKeys.CantTarget) && u.entity[UnitKeys.Tag].ToString() is "Hero" or "Monster");
        if (first is null)
            return;
        var tide = KVEntity.Empty;
        tide["Shoot"] = context["Shoot"];
        tide["ShootTime"] = context["ShootTime"];
        tide["ShootType"] = context["ShootType"];
        tide["ShootEvent"] = "Buff";
        tide["BuffID"] = DruidKeys.Tide;
        tide["Buff"] = DruidKeys.Tide;
        tide["Name"] = TideName;
        tide[UnitKeys.Icon] = context["BuffIcon"];
        tide[UnitKeys.HeroID] = "Druid";
        tide[DruidKeys.TideMaxCount] = e["TideCountValue"];
        tide[DruidKeys.TideCount] = 1;
        foreach (var key in TideKeys)
            tide[key] = e[key];
        tide["MovableBuff"] = true;
        tide["MonsterDebuff"] = true;
        tide[DruidKeys.TideTarget][e[UnitKeys.Handle].ToString()] = e[UnitKeys.Handle];
        tide["TideEffect"] = context["TideEffect"];
        tide["TideEventMissileRate"] = context["TideEventMissileRate"];
        tide["Targets"]["Target"][UnitKeys.Handle] = first.entity[UnitKeys.Handle];
        AttackUtil.ShotFactory.MakeShootUnit(context["ShootType"], context["ShootTime"], context["ShootSpeed"], self.position, tide, first);
        first.Event("Buff", tide);
    }
}
