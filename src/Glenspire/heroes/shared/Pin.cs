using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Holding a unit in place by reason: "CantMove".&lt;reason&gt; (it does not walk) and "CantMovable".&lt;reason&gt; (it is
/// not displaced), never on a unit with "CantMoveImmune". A hold may start the unit's "STUN" action; the release
/// deletes exactly its own entries and starts the "MOVE" action once no "CantMove" entry is left, so a unit held for
/// several reasons walks again only when the last one goes.
/// </summary>
public static class Pin
{
    public const string CantMove = "CantMove";
    public const string CantMovable = "CantMovable";
    public const string CantMoveImmune = "CantMoveImmune";

    /// <summary>
    /// Holds the unit for the reason unless it is immune; <paramref name="movable"/> also pins it against
    /// displacement, <paramref name="stun"/> starts its "STUN" action. True when the hold was written.
    /// </summary>
    public static bool Hold(Unit unit, string reason, bool movable = true, bool stun = true)
    {
        if (!unit.HasEntity || EntityRead.Has(unit.entity, CantMoveImmune))
            return false;
        unit.entity[CantMove][reason] = true;
        if (movable)
            unit.entity[CantMovable][reason] = true;
        if (stun)
            Play(unit, "STUN");
        return true;
    }

    /// <summary>
    /// Deletes the reason's entries; with <paramref name="walk"/> the unit starts its "MOVE" action when no
    /// "CantMove" entry remains.
    /// </summary>
    public static void Release(Unit unit, string reason, bool walk = true)
    {
        if (!unit.HasEntity)
            return;
        unit.entity[CantMove][reason] = false;
        unit.entity[CantMovable][reason] = false;
        if (walk)
            Walk(unit);
    }

    /// <summary>Whether any reason still holds the unit from walking.</summary>
    public static bool Held(Unit unit) => unit.HasEntity && EntityRead.Has(unit.entity, CantMove);

    /// <summary>Starts the unit's "MOVE" action unless a "CantMove" entry remains; true when it did.</summary>
    public static bool Walk(Unit unit)
    {
        if (Held(unit))
            return false;
        return Play(unit, "MOVE");
    }

    /// <summary>Starts the unit's action of that tag; false when it has none.</summary>
    public static bool Play(Unit unit, string tag)
    {
        if (unit.GetActionEntityByTag(tag) is not { } action)
            return false;
        unit.ChangeAction(action);
        return true;
    }
}
