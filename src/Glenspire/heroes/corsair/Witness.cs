using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Corsair;

/// <summary>
/// A monster watching a duel: it stands still (unless "CantMoveImmune"), is listed in session "Witnesses" and gets
/// a mark of its "MarkContext" every second of the clock "Game" (at most one a frame) until the duel ends.
/// </summary>
public sealed class Witness : UnitBuff
{
    private const string TimeLapse = "TimeLapse";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        var e = unit.entity;
        if (!EntityRead.Has(e, CorsairKeys.CantMoveImmune))
        {
            e["CantMove"][CorsairKeys.Witness] = true;
            e[UnitKeys.SpeedModify][CorsairKeys.Witness] = 0;
        }
        buffContext[TimeLapse] = 0;
        var handle = e[UnitKeys.Handle];
        KVGame.session[CorsairKeys.Witnesses][handle.ToString()] = handle;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double lapse = buffContext[TimeLapse].GetDouble() + unit.gameTime.DeltaTime;
        if (lapse >= 1)
        {
            lapse -= 1;
            unit.AddBuff(CorsairKeys.CorsairMark, CorsairKeys.CorsairMark, buffContext[CorsairKeys.MarkContext]);
        }
        buffContext[TimeLapse] = lapse;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["CantMove"][CorsairKeys.Witness] = false;
        e[UnitKeys.SpeedModify][CorsairKeys.Witness] = false;
        if (EntityRead.Has(e[UnitKeys.Buffs], CorsairKeys.DuelLost))
            unit.RemoveBuff(CorsairKeys.DuelLost);
        KVGame.session[CorsairKeys.Witnesses][e[UnitKeys.Handle].ToString()] = false;
    }
}
