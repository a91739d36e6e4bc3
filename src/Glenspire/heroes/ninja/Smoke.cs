using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Ninja;

/// <summary>
/// The Ninja's smoke cloud, an obstacle of "Type" "Smoke": for its "LifeTime" (seconds of the "Game" clock; it acts on
/// the frame its time reaches 0 and leaves on the next, and leaves at once when no Ninja is in the world) it is an aura
/// of radius "RangeBuffRangeValue". Units strictly within it (3D) get <see cref="SmokeBuff"/>: monsters as a debuff,
/// heroes not (they cannot be debuffed inside). With "SmokeLost", monsters within "SmokeLostRangeRate" % of the
/// radius (100 when absent) also get <see cref="SmokeLostBuff"/>, and take the smoke buff even when immune to
/// debuffs. Both buffs end by their owner checks once the smoke is gone. The model is scaled by
/// "RangeBuffAuraScaleBase" × the radius.
/// </summary>
public class Smoke : UnitUpdator
{
    public const string Type = "Smoke";
    private const string LostContext = "SmokeLostContext";

    // The aura's buff context lives as long as the component (a pooled obstacle is made anew at each start).
    private readonly KVEntity _buffContext = KVEntity.Empty;

    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        foreach (var key in _buffContext.Select(k => k.ID!).ToList())
            _buffContext[key] = false;
        double range = EntityRead.Number(e, "RangeBuffRangeValue");
        var handle = e[UnitKeys.Handle];
        _buffContext["Range"] = range;
        _buffContext[UnitKeys.Bind] = handle;
        _buffContext["AuraOwnerHandle"] = handle;
        _buffContext[SmokeBuff.BleedRate] = e[SmokeBuff.BleedRate];
        _buffContext["SmokeSlowRate"] = e["SmokeSlowRate"];
        if (EntityRead.Has(e, "SmokeLost"))
        {
            var lost = _buffContext[LostContext];
            lost["BuffEffect"] = "Effects/SmokeLost";
            var look = lost["BuffEffectContext"];
            look[UnitKeys.Bind] = handle;
            look["BindTop"] = true;
            look["X"] = -10;
            look["NoBindRotate"] = true;
            look["Priority"] = "High";
            lost["RequireUnitHandle"] = handle;
            lost["SmokeLostRange"] = range * KVMath.ToKVRate(e["SmokeLostRangeRate"]);
            KVVectorMath.MakeXYZToEntity(lost["SmokeCenterPosition"], self.position);
        }
        double scale = EntityRead.Number(e, "RangeBuffAuraScaleBase") * range;
        e["Scale"] = scale;
        self.Transform.LocalScale = new Vector3((float)scale);
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (WorldUtil.GetWorldHeroUnit(world, Ninja.HeroID) is null || EntityRead.Number(e, "LifeTime") < 0)
        {
            world?.RemoveUnit(self);
            return;
        }
        e["LifeTime"] = EntityRead.Number(e, "LifeTime") - self.gameTime.DeltaTime;
        float range = (float)_buffContext["Range"].GetDouble();
        bool lost = EntityRead.Has(_buffContext, LostContext);
        double lostRange = lost ? _buffContext[LostContext]["SmokeLostRange"].GetDouble() : 0;
        foreach (var monster in WorldUtil.GetUnitsArea3D(world, range, "Monster", self.position, null))
        {
            _buffContext[UnitKeys.IsDebuff] = true;
            if (lost && Vector3.Distance(monster.position, self.position) <= lostRange)
            {
                _buffContext[UnitKeys.IsDebuff] = false;
                monster.AddBuff(SmokeLostBuff.ID, SmokeLostBuff.ID, _buffContext[LostContext]);
            }
            monster.AddBuff(SmokeBuff.ID, SmokeBuff.ID, _buffContext);
        }
        _buffContext[UnitKeys.IsDebuff] = false;
        foreach (var hero in WorldUtil.GetUnitsArea3D(world, range, "Hero", self.position, null))
            hero.AddBuff(SmokeBuff.ID, SmokeBuff.ID, _buffContext);
    }

    protected override void OnEnd()
    {
        KVGame.session[Type] = false;
    }
}
