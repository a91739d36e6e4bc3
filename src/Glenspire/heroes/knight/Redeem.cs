using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Knight;

/// <summary>
/// The Knight takes the escorted hero's debuffs upon itself: at the start every running debuff of the hero moves to
/// the Knight of "RedeemHandle" under its own id + "Redeem" (starting there with its remaining duration) and ends on
/// the hero; while it lasts the hero is immune ("Immuned"."Redeem") and every new debuff of it goes to the Knight
/// ("DebuffCoverUnitHandle", see <see cref="Unit.AddBuff"/>). A Redeem whose Knight is gone ends at once and
/// touches nothing. A debuff whose class the game does not know is left on the hero.
/// </summary>
public sealed class Redeem : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (unit.world?.GetUnit(buffContext[KnightKeys.RedeemHandle].GetInt()) is not { IsDestroyed: false } knight || !knight.HasEntity)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var e = unit.entity;
        foreach (var debuff in EntityRead.Children(e, UnitKeys.Buffs).ToList())
        {
            if (debuff.IsValue || !EntityRead.Has(debuff, UnitKeys.IsDebuff) || EntityRead.Has(debuff, UnitKeys.End))
                continue;
            string kind = debuff[UnitKeys.Buff].ToString();
            if (!DataNames.CheckBuff(unit.Runtime, kind, "a redeemed debuff's Buff"))
                continue;
            var moved = debuff.Clone();
            moved[UnitKeys.Run] = false;
            knight.AddBuff(debuff.ID + KnightKeys.Redeem, kind, moved);
            debuff[UnitKeys.End] = true;
        }
        e[UnitKeys.Immuned][KnightKeys.Redeem] = true;
        e[KnightKeys.DebuffCoverUnitHandle] = buffContext[KnightKeys.RedeemHandle];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity[UnitKeys.Immuned][KnightKeys.Redeem] = false;
        unit.entity[KnightKeys.DebuffCoverUnitHandle] = false;
    }
}
