using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Corsair;

/// <summary>
/// The dueled monster's side of a duel: it is held in place (unless "CantMoveImmune"), gets one mark of the duel's
/// "MarkContext" per "CorsairMarkCreateTime" seconds of the clock "Game", and every monster that comes within
/// "RelicRangeBuffRangeValue" of it on the ground turns to watch and becomes a <see cref="Witness"/>. A period that
/// is absent or not positive gives no periodic marks. At the end every witness is released.
/// </summary>
public sealed class DuelTarget : UnitBuff
{
    private const string Time = "Time";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, Time))
            buffContext[Time] = 0;
        buffContext[UnitKeys.IsDebuff] = true;
        var e = unit.entity;
        if (EntityRead.Has(e, CorsairKeys.CantMoveImmune))
            return;
        e[UnitKeys.SpeedModify][CorsairKeys.DuelTarget] = 0;
        e["CantMove"][CorsairKeys.DuelTarget] = true;
        e[CorsairKeys.CantMovable][CorsairKeys.DuelTarget] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double time = buffContext[Time].GetDouble() + unit.gameTime.DeltaTime;
        buffContext[Time] = time;
        double period = buffContext[CorsairKeys.CorsairMarkCreateTime].GetDouble();
        var mark = buffContext[CorsairKeys.MarkContext];
        // Without a positive period there is nothing to divide by: the duel gives no periodic marks.
        if (period > 0 && time > period)
        {
            double count = Math.Floor(time / period);
            mark[CorsairKeys.MarkAdd] = count;
            buffContext[Time] = time - period * count;
            unit.AddBuff(CorsairKeys.CorsairMark, CorsairKeys.CorsairMark, mark);
        }
        if (EntityRead.Has(buffContext, CorsairKeys.WitnessMarkPerSecValue))
            CallWitnesses(unit, buffContext, mark);
    }

    private static void CallWitnesses(Unit dueled, KVEntity buffContext, KVEntity mark)
    {
        var listed = KVGame.session[CorsairKeys.Witnesses];
        float range = (float)buffContext[CorsairKeys.RelicRangeBuffRangeValue].GetDouble();
        KVEntity? witness = null;
        foreach (var monster in WorldUtil.GetUnitsArea(dueled.world, range, "Monster", dueled.position, null))
        {
            if (monster == dueled || EntityRead.Has(listed, monster.entity[UnitKeys.Handle].ToString()) || monster.CheckMonsterImmuned())
                continue;
            if (witness is null)
            {
                witness = KVEntity.Empty;
                var copy = mark.Clone();
                copy[CorsairKeys.MarkAdd] = buffContext[CorsairKeys.WitnessMarkPerSecValue];
                witness[CorsairKeys.MarkContext] = copy;
                witness[UnitKeys.IsDebuff] = true;
            }
            var look = dueled.position - monster.position;
            look.Y = 0;
            if (look.LengthSquared() > 1e-10f)
                monster.Transform.LookDirection(System.Numerics.Vector3.Normalize(look));
            monster.AddBuff(CorsairKeys.Witness, CorsairKeys.Witness, witness);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["CantMove"][CorsairKeys.DuelTarget] = false;
        e[CorsairKeys.CantMovable][CorsairKeys.DuelTarget] = false;
        e[UnitKeys.SpeedModify][CorsairKeys.DuelTarget] = false;
        buffContext[Time] = false;
        var listed = KVGame.session[CorsairKeys.Witnesses];
        var handles = new List<int>();
        foreach (var w in listed)
            handles.Add(w.GetInt());
        foreach (int handle in handles)
            unit.world?.GetUnit(handle)?.RemoveBuff(CorsairKeys.Witness);
        KVGame.session[CorsairKeys.Witnesses] = false;
    }
}
