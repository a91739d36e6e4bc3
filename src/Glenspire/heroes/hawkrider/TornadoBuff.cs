using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The Hawk Rider's tornado charge ("StackCount" up to "MaxStackCount" = "MaxStackCountValue" − "StackCountReduceValue"),
/// filled by "AddStackCount" (the storm partner's whirlwind adds its loop count, anything else 1; nothing while a
/// tornado lives). A full charge says its line, empties and releases on the monsters within the aura range
/// ("RangeBuffRangeValue" + "RangeBuffRangeAddValue"): one huge tornado for all of them on a "HugeTornadoRatioValue"
/// draw (no storm then), else a tornado on each; enraged, speed-immune and debuff-immune monsters are left out (raid
/// bosses too from a huge tornado). With "StormTornadoCountValue" monsters in range, fewer than "MaxStormCountValue"
/// storms and a full relic charge, a storm drifts off from the hero as well and the relic charge is spent.
/// </summary>
public sealed class TornadoBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, HawkKeys.StackCount))
            buffContext[HawkKeys.StackCount] = 0;
        buffContext[HawkKeys.MaxStackCount] = MaxStack(unit.entity);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double max = MaxStack(e);
        buffContext[HawkKeys.MaxStackCount] = max;
        if (EntityRead.Number(buffContext, HawkKeys.StackCount) < max)
            return;
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_Up_HawkRider03";
        unit.Event("SkillChat", chat);
        buffContext[HawkKeys.StackCount] = 0;
        Release(unit);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>Adds the stacks of a whirlwind (the storm record's loop count) or 1, up to the maximum.</summary>
    public void AddStackCount(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, HawkKeys.CantAddStack))
            return;
        var loops = e[HawkKeys.StormHeroes]["AALoopCountAddValue"];
        double add = loops.IsExist() && EntityRead.Has(context, "WhirlWind") ? loops.GetDouble() : 1;
        buffContext[HawkKeys.StackCount] = Math.Min(EntityRead.Number(buffContext, HawkKeys.MaxStackCount), EntityRead.Number(buffContext, HawkKeys.StackCount) + add);
    }

    private static double MaxStack(KVEntity hero) =>
        EntityRead.Number(hero, "MaxStackCountValue") - EntityRead.Number(hero, "StackCountReduceValue");

    private static bool Spared(Unit monster) =>
        EntityRead.Has(monster.entity, HawkKeys.StageRage) || EntityRead.Has(monster.entity, HawkKeys.SpeedChangeImmune) || monster.CheckMonsterImmuned();

    private static void Release(Unit hawk)
    {
        var e = hawk.entity;
        float range = (float)(EntityRead.Number(e, "RangeBuffRangeValue") + EntityRead.Number(e, "RangeBuffRangeAddValue"));
        var inRange = WorldUtil.GetUnitsArea(hawk.world, range, "Monster", hawk.position,
            m => !EntityRead.Has(m.entity, HawkKeys.CantTarget) && !EntityRead.Has(m.entity, HawkKeys.CantTargetMissile));
        if (HeroChance.Roll(EntityRead.Number(e, "HugeTornadoRatioValue")))
        {
            var huge = Obstacle(e, "HugeTornado");
            var targets = huge["Targets"];
            foreach (var monster in inRange)
            {
                if (EntityRead.Has(monster.entity, HawkKeys.RaidBoss) || Spared(monster))
                    continue;
                var handle = monster.entity[UnitKeys.Handle];
                targets[handle.ToString()] = handle;
            }
            UnitFactory.MakeObstacle(huge, hawk.position);
            return;
        }
        foreach (var monster in inRange)
        {
            if (Spared(monster))
                continue;
            var tornado = Obstacle(e, "Tornado");
            tornado["TargetHandle"] = monster.entity[UnitKeys.Handle];
            UnitFactory.MakeObstacle(tornado, monster.position);
        }
        if (EntityRead.Has(e, "StormTornadoCountValue") && EntityRead.Number(KVGame.session, HawkKeys.StormCount) < EntityRead.Number(e, "MaxStormCountValue")
            && inRange.Count >= EntityRead.Number(e, "StormTornadoCountValue") && inRange.Count > 0
            && EntityRead.Number(e, "CurrentActiveRelicCharge") >= EntityRead.Number(e, "MaxActiveRelicCharge"))
        {
            e["CurrentActiveRelicCharge"] = 0;
            var storm = Obstacle(e, "");
            storm[SummonKeys.Type] = e["ObstacleName"];
            storm[ObstacleCompanion.LifeTime] = e["RelicDurationValue"];
            storm["StormDamageRate"] = HawkRider.TornadoActualATKRate(hawk.world) * KVMath.ToKVRate(e["StormDamageRate"]);
            storm["StormATKSpeed"] = e["StormATKSpeed"];
            storm[UnitKeys.MoveSpeed] = e["StormMoveSpeed"];
            storm["Path"] = inRange[0].entity["MoveContext"]["Path"];
            storm["StormStunDurationValue"] = e["StormStunDurationValue"];
            storm["RangeBuffAuraRange"] = e["RelicRangeBuffRangeValue"];
            storm["StormAirATKRate"] = e["StormAirATKRate"];
            UnitFactory.MakeObstacle(storm, hawk.position);
        }
    }

    /// <summary>The context every obstacle of a release starts from: type, life of a tornado and the Hawk Rider's handle.</summary>
    private static KVEntity Obstacle(KVEntity hero, string type)
    {
        var context = KVEntity.Empty;
        context[SummonKeys.Type] = type;
        context[ObstacleCompanion.LifeTime] = hero["TargetBuffDurationValue"];
        context[HawkKeys.HawkRiderHandle] = hero[UnitKeys.Handle];
        return context;
    }
}
