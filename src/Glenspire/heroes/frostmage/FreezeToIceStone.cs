using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The ice form of a monster frozen "FreezeCount" times: it slows linearly to a standstill in 0.5 s of the "Game" clock
/// ("SpeedModify"."FreezeToIceStone" = max(0, 1 − 2 × "Dur")), then is held ("CantMove"."FreezeToIceStone") unless a
/// brittle freeze makes it immune; at the end the hold goes, the freeze counter starts again from 0 and the frozen
/// look goes unless a freeze still runs.
/// </summary>
public sealed class FreezeToIceStone : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        buffContext[UnitKeys.Bind] = unit.entity[UnitKeys.Handle];
        buffContext["Dur"] = 0;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double dur = EntityRead.Number(buffContext, "Dur") + unit.gameTime.DeltaTime;
        buffContext["Dur"] = dur;
        double factor = Math.Max(0, 1 - 2 * dur);
        e[FrostKeys.SpeedModify][FrostKeys.FreezeToIceStone] = factor;
        if (factor <= 0 && !EntityRead.Has(e, FrostKeys.CantMoveImmune))
            e[FrostKeys.CantMove][FrostKeys.FreezeToIceStone] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[FrostKeys.SpeedModify][FrostKeys.FreezeToIceStone] = false;
        e[FrostKeys.CantMove][FrostKeys.FreezeToIceStone] = false;
        if (!EntityRead.Has(e[FrostKeys.SpeedModifyAdd], FrostKeys.Freeze))
            Freeze.LookFrozen(unit, false);
        e[FrostKeys.FreezeCount] = 0;
    }
}
