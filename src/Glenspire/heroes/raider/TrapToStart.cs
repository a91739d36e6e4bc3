using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// A monster that a catch trap sends back along its path before catching it: unseen and untargetable, it walks ten
/// times as fast to point 5 of its path (the last point of a shorter path) and is caught there (<see cref="Catch"/>
/// with the context's "Trap"); after 10 seconds it is caught wherever it stands.
/// </summary>
public sealed class TrapToStart : UnitBuff
{
    public const string BuffID = "TrapToStart";
    public const int BackIndex = 5;

    /// <summary>The send-back context of the trap, carrying the catch it ends in.</summary>
    public static KVEntity Context(Unit trap, double catchTrapATKRate, KVEntity catchDuration)
    {
        var c = KVEntity.Empty;
        c[RaiderKeys.CasterHandle] = trap.entity[UnitKeys.Handle];
        c[UnitKeys.Duration] = 10;
        c[UnitKeys.IsDebuff] = true;
        c["Trap"] = Catch.Context(catchTrapATKRate, catchDuration);
        return c;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var m = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        m[UnitKeys.MoveSpeedModify][BuffID] = 10;
        m["CantTarget"][BuffID] = true;
        m["CantTargetMissile"][BuffID] = true;
        // A path of fewer points sends the monster to its last point, never past the end of the path.
        int count = EntityRead.Int(m["MoveContext"], "PathCount");
        int back = count > 0 ? Math.Min(BackIndex, count - 1) : BackIndex;
        buffContext["BackIndex"] = back;
        m["MoveContext"]["PathIndex"] = back;
        unit.Show = false;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (unit.entity["MoveContext"]["PathIndex"].GetInt() <= EntityRead.Int(buffContext, "BackIndex"))
            return;
        unit.Show = true;
        buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var m = unit.entity;
        m[UnitKeys.MoveSpeedModify][BuffID] = false;
        m["CantTarget"][BuffID] = false;
        m["CantTargetMissile"][BuffID] = false;
        unit.Show = true;
        unit.AddBuff(Catch.BuffID, Catch.BuffID, buffContext["Trap"].Clone());
    }
}
