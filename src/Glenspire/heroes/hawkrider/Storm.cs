using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The Hawk Rider's storm: it drifts at "MoveSpeed" toward point 1 of its "Path" for its "LifeTime", counted in session
/// "StormCount" while it lives. Each time "ATKTime" passes "StormATKSpeed" (every frame at 0) the Hawk Rider strikes
/// every monster within "RangeBuffAuraRange" once, as a splash, at "StormDamageRate", stunning each for
/// "StormStunDurationValue" ("StormStun"); without a Hawk Rider nothing is struck, but the timer starts again. With
/// "StormAirATKRate" every hero without one lends it ("StormAirATKRateUp"), ending with the storm.
/// </summary>
public class Storm : ObstacleCompanion
{
    protected override string OwnerHandleKey => HawkKeys.HawkRiderHandle;

    protected override void Begin()
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "ATKTime"))
            e["ATKTime"] = 0;
        if (world is IWorldPaths paths && paths.GetPathCount(e["Path"].ToString()) > 0)
            self.dest = paths.GetPath(1, e["Path"].ToString());
        KVGame.session[HawkKeys.StormCount] = EntityRead.Int(KVGame.session, HawkKeys.StormCount) + 1;
        e["StormBuffContext"]["BuffAirATKRate"] = e["StormAirATKRate"];
        e["StormBuffContext"]["RequireUnitHandle"] = e[UnitKeys.Handle];
    }

    protected override void Step(Unit? owner, double dt)
    {
        var self = unit!;
        var e = self.entity;
        double time = EntityRead.Number(e, "ATKTime") + dt;
        e["ATKTime"] = time;
        if (time > EntityRead.Number(e, "StormATKSpeed"))
        {
            if (WorldUtil.GetWorldHeroUnit(world, HawkKeys.HeroID) is { HasEntity: true } hawk)
                Strike(self, hawk);
            e["ATKTime"] = 0;
        }
        if (!EntityRead.Has(e, "StormAirATKRate"))
            return;
        foreach (var entry in EntityRead.Children(KVGame.session, "HeroUnits"))
        {
            if (entry[UnitKeys.Buffs].IsExistChild("StormAirATKRateUp"))
                continue;
            world?.GetUnit(entry[UnitKeys.Handle].GetInt())?.AddBuff("StormAirATKRateUp", "AirATKRateUp", e["StormBuffContext"]);
        }
    }

    private void Strike(Unit self, Unit hawk)
    {
        var e = self.entity;
        var monsters = WorldUtil.GetUnitsArea2D(world, (float)EntityRead.Number(e, "RangeBuffAuraRange"), "Monster", self.position, null);
        if (monsters.Count == 0)
            return;
        var strike = KVEntity.Empty;
        strike["NoShoot"] = true;
        strike["DamageRate"] = KVMath.ToKVRate(e["StormDamageRate"]);
        strike["FakeSplash"] = true;
        var stun = KVEntity.Empty;
        stun[UnitKeys.Duration] = e["StormStunDurationValue"];
        stun[UnitKeys.IsDebuff] = true;
        foreach (var monster in monsters)
        {
            AttackUtil.SetTarget(strike["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
            if (EntityRead.Has(e, "StormStunDurationValue"))
                monster.AddBuff("StormStun", "Stun", stun);
        }
        hawk.Event("Attack", strike);
    }

    protected override void Finish()
    {
        entity["ATKTime"] = false;
        KVGame.session[HawkKeys.StormCount] = EntityRead.Int(KVGame.session, HawkKeys.StormCount) - 1;
    }
}
