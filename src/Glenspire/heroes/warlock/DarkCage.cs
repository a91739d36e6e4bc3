using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Warlock;

/// <summary>
/// A caged monster: held in place (no speed, "CantMove" and "CantMovable" for the reason "DarkCage") unless it has
/// "CantMoveImmune", and in every case listed by handle in session "DarkCage" while the cage lasts, so it counts for
/// the Warlock's cage bonus and cage volley. Its end frees the monster and takes it off the list; a monster that
/// leaves the world ends its buffs, so the list holds only live monsters.
/// </summary>
public sealed class DarkCage : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(e, WarlockKeys.CantMoveImmune))
        {
            e[UnitKeys.SpeedModify][WarlockKeys.DarkCage] = 0;
            e[WarlockKeys.CantMove][WarlockKeys.DarkCage] = true;
            e[WarlockKeys.CantMovable][WarlockKeys.DarkCage] = true;
        }
        KVGame.session[WarlockKeys.DarkCage][e[UnitKeys.Handle].ToString()] = e[UnitKeys.Handle].Clone();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[UnitKeys.SpeedModify][WarlockKeys.DarkCage] = false;
        e[WarlockKeys.CantMove][WarlockKeys.DarkCage] = false;
        e[WarlockKeys.CantMovable][WarlockKeys.DarkCage] = false;
        KVGame.session[WarlockKeys.DarkCage][e[UnitKeys.Handle].ToString()] = false;
    }
}
