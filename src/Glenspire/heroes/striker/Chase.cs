using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// The Striker's pursuit of a monster that left its range ("TargetHandle", "Duration"): the hero keeps it as its target
/// out of range ("FixedTargetHandle", "NoCheckRange") and walks ten times as fast with its trail on; it ends early when
/// the monster is gone.
/// </summary>
public sealed class Chase : UnitBuff
{
    /// <summary>The walking speed factor of a chase.</summary>
    public const double SpeedFactor = 10;

    /// <summary>The buff's context for a chase of the monster.</summary>
    public static KVEntity ContextFor(KVEntity striker, Unit target)
    {
        var c = KVEntity.Empty;
        c[UnitKeys.Duration] = striker["ChaseDurationValue"];
        c["TargetHandle"] = target.entity[UnitKeys.Handle];
        c["Name"] = "STR_Awaken_Striker_Chase1";
        c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Striker_Chase";
        c[UnitKeys.HeroID] = striker[UnitKeys.HeroID];
        c["BuffEffect"] = "Effects/Chase";
        c["BuffStartEffect"] = "Effects/ChaseStart";
        return c;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["FixedTargetHandle"] = buffContext["TargetHandle"];
        e["NoCheckRange"] = true;
        e[UnitKeys.MoveSpeedModify][nameof(Chase)] = SpeedFactor;
        unit.Event("TrailStart", KVEntity.Empty);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (unit.world?.GetUnit(buffContext["TargetHandle"].GetInt()) is not { HasEntity: true })
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e["NoCheckRange"] = false;
        e["FixedTargetHandle"] = false;
        e[UnitKeys.MoveSpeedModify][nameof(Chase)] = false;
        unit.Event("TrailEnd", KVEntity.Empty);
    }
}
