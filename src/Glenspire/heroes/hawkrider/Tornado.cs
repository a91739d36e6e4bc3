using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// A tornado on one monster ("TargetHandle"): at its start it counts itself on the Hawk Rider ("StageTornadoCount",
/// with "TornadoATKPerStageTornadoCountRateValue"), stops the charge from filling ("CantAddStack") and lifts the
/// monster (<see cref="Striker.AirBorne"/>, or <see cref="Striker.AirBorneRaidBoss"/> on a raid boss) for its life;
/// each whole second it lives adds to "StageTornadoTime" (with "TornadoATKPerStageTornadoTimeRateValue"). It goes when
/// its "LifeTime" runs out or its monster leaves the world, and its end lets the charge fill again.
/// </summary>
public class Tornado : ObstacleCompanion
{
    protected override string OwnerHandleKey => HawkKeys.HawkRiderHandle;

    protected override void Begin()
    {
        var e = entity;
        if (Owner is { } hawk)
        {
            if (EntityRead.Has(hawk.entity, "TornadoATKPerStageTornadoCountRateValue"))
                StageCounter.Add(hawk.entity, HawkKeys.TornadoCount);
            hawk.entity[HawkKeys.CantAddStack] = true;
        }
        if (Target is not { } monster)
            return;
        var lift = KVEntity.Empty;
        lift[UnitKeys.Duration] = e[LifeTime];
        lift[HawkKeys.HawkRiderHandle] = e[HawkKeys.HawkRiderHandle];
        lift["CasterHandle"] = e[HawkKeys.HawkRiderHandle];
        lift[UnitKeys.IsDebuff] = true;
        string kind = EntityRead.Has(monster.entity, HawkKeys.RaidBoss) ? nameof(Striker.AirBorneRaidBoss) : nameof(Striker.AirBorne);
        monster.AddBuff(kind, kind, lift);
    }

    protected override void BeforeAge(Unit? owner, double dt)
    {
        double run = EntityRead.Number(entity, UnitKeys.Duration) + dt;
        if (run > 1)
        {
            run -= 1;
            if (owner is not null && EntityRead.Has(owner.entity, "TornadoATKPerStageTornadoTimeRateValue"))
                StageCounter.Add(owner.entity, HawkKeys.TornadoTime);
        }
        entity[UnitKeys.Duration] = run;
    }

    protected override void Step(Unit? owner, double dt)
    {
        if (Target is null)
            Remove();
    }

    protected override void Finish()
    {
        if (Owner is { } hawk)
            hawk.entity[HawkKeys.CantAddStack] = false;
    }

    private Unit? Target => world?.GetUnit(entity["TargetHandle"].GetInt()) is { HasEntity: true } m ? m : null;
}
