using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// The pieces of a skill that spans frames. One-frame flags (<see cref="Raise"/> / <see cref="Take"/>): a frame event
/// raises a flag and the family's component acts on it at its next frame step, taking it down. The action override
/// (<see cref="Drive"/>, <see cref="HandBack"/>): while "ActionOverride" holds a mode ("NeedMove", "NeedCustomAction"
/// with "CustomAction", "NeedActiveAbility", ...) the attack cycle plays what it asks instead of attacking; deleting
/// it hands the unit back to the attack cycle.
/// </summary>
public static class Choreography
{
    public const string ActionOverride = "ActionOverride";
    public const string NeedMove = "NeedMove";
    public const string NeedCustomAction = "NeedCustomAction";
    public const string CustomAction = "CustomAction";

    /// <summary>Raises the one-frame flag.</summary>
    public static void Raise(KVEntity entity, string flag) => EntityWrite.Flag(entity, flag, true);

    /// <summary>Whether the flag was raised; it is taken down.</summary>
    public static bool Take(KVEntity entity, string flag)
    {
        if (!EntityRead.Has(entity, flag))
            return false;
        EntityWrite.Clear(entity, flag);
        return true;
    }

    /// <summary>
    /// Asks the attack cycle for the mode (true under "ActionOverride"). A new override is placed in the one the unit's
    /// <paramref name="kept"/> holds from before, where that is sound (see <see cref="KeptOverride"/>).
    /// </summary>
    public static void Drive(Unit unit, string mode, KeptOverride? kept = null)
    {
        var e = unit.entity;
        if ((KVInPlace.Branch(e, ActionOverride) ?? EntityRead.Child(e, ActionOverride)) is { } over)
        {
            EntityWrite.Flag(over, mode, true);
            return;
        }
        // Filled before it is placed, without the placeholders a write under the absent key goes through.
        var made = kept?.Next() ?? new KVContainer(2);
        EntityWrite.Flag(made, mode, true);
        e[ActionOverride] = made;
        kept?.Placed(e, ActionOverride, made);
    }

    /// <summary>Has the unit play its action of that id (upper-cased into a tag by the attack cycle).</summary>
    public static void PlayCustom(Unit unit, string action, KeptOverride? kept = null)
    {
        Drive(unit, NeedCustomAction, kept);
        EntityWrite.Text(unit.entity, CustomAction, action);
    }

    /// <summary>Whether the override asks for the mode.</summary>
    public static bool Drives(Unit unit, string mode) =>
        (KVInPlace.Branch(unit.entity, ActionOverride) ?? EntityRead.Child(unit.entity, ActionOverride)) is { } over && EntityRead.Has(over, mode);

    /// <summary>Whether the unit is overridden at all.</summary>
    public static bool Overridden(Unit unit) => EntityRead.Has(unit.entity, ActionOverride);

    /// <summary>Hands the unit back to the attack cycle; the override <paramref name="kept"/> holds keeps its room for the next.</summary>
    public static void HandBack(Unit unit, KeptOverride? kept = null)
    {
        if (!unit.HasEntity)
            return;
        kept?.HandingBack(unit.entity, ActionOverride);
        EntityWrite.Clear(unit.entity, ActionOverride);
    }
}

/// <summary>
/// A dash: <see cref="ChargeMove"/> with its destination. For a named reason the unit's move speed is multiplied
/// ("MoveSpeedModify".&lt;reason&gt; × k), its choice of actions is locked ("LockAction".&lt;reason&gt;) so it keeps
/// running, its trail shows, and its move destination is set; <see cref="Arrived"/> tests the squared ground distance
/// (at most 1 by default); <see cref="End"/> takes it all back and, unless told otherwise, sends the unit home.
/// </summary>
public static class Dash
{
    public static void Start(Unit unit, string reason, double speedFactor, Vector3 destination, bool trail = true, bool locks = true)
    {
        ChargeMove.Begin(unit, reason, speedFactor, trail, locks);
        unit.dest = destination;
    }

    public static bool Arrived(Unit unit, float withinSq = 1) => Satellite.Arrived(unit, withinSq);

    public static void End(Unit unit, string reason, bool trail = true, bool home = true) => ChargeMove.End(unit, reason, trail, home);
}

/// <summary>
/// A charge meter that a family fills itself (the attack cycle fills only the skill charges it knows): "current" grows
/// by a rate per second of the "Game" clock's step; <see cref="Full"/> compares with the meter's maximum key
/// (<paramref name="defaultMax"/> when absent); <see cref="Spend"/> empties it.
/// </summary>
public static class ChargeMeter
{
    /// <summary>Adds rate × dt to the current key; nothing for a rate of 0.</summary>
    public static void Fill(KVEntity entity, string current, double perSecond, double dt)
    {
        if (perSecond == 0 || dt == 0)
            return;
        entity[current] = EntityRead.Number(entity, current) + perSecond * dt;
    }

    public static bool Full(KVEntity entity, string current, string max, double defaultMax = 1000) =>
        EntityRead.Number(entity, current) >= (EntityRead.Has(entity, max) ? EntityRead.Number(entity, max) : defaultMax);

    public static void Spend(KVEntity entity, string current) => entity[current] = 0;
}
