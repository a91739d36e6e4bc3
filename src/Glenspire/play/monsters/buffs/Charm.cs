using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters.Buffs;

/// <summary>
/// A hero charmed by a monster: while it lasts the hero's "CantMove" holds the reason named by the buff id (a hero
/// with "CantMove" stands idle and does not attack), unless the hero has "CantMoveImmune"; a hero with "Immuned"
/// shakes it off at once. Each charming monster has its own buff id, so two charms hold the hero until both end.
/// When the last hold goes and the playing action does not have to play to its end, the hero walks again ("MOVE").
/// </summary>
public sealed class Charm : UnitBuff
{
    /// <summary>The buff class, and the prefix of each charming monster's buff id.</summary>
    public const string Class = "Charm";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, UnitKeys.Immuned))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        buffContext[UnitKeys.IsDebuff] = true;
        if (!EntityRead.Has(e, "CantMoveImmune"))
            e["CantMove"][buffContext.ID!] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["CantMove"][buffContext.ID!] = false;
        if (EntityRead.Has(e, "CantMove") || !Utility.IsNullOrFalse(unit.currAction[UnitKeys.PlayToEnd]))
            return;
        if (unit.GetActionEntityByTag("MOVE") is { } walk)
            unit.ChangeAction(walk);
    }
}
