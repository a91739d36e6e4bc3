using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Play.Modes;

namespace Glenspire.Heroes;

/// <summary>
/// A hero that counts another unit's holding as its own for a while: each reason is an entry
/// "ChangeHolding".&lt;name&gt; {"Priority", "Handle"} on the hero, and <see cref="UnitUtil.UpdateChangeHoldingHandle"/>
/// picks the entry of the lowest priority into "ChangeHoldingHandle", which <see cref="UnitUtil.GetHoldingPosition"/>
/// follows. Posts around a holding lie at 120° steps; a holding the player chose for a hero is kept in the player's
/// current sub-mode entity under the hero id, so it is saved with the account.
/// </summary>
public static class HoldingChange
{
    public const string Key = "ChangeHolding";

    /// <summary>Sets the entry of the reason and recomputes the holding handle.</summary>
    public static void Set(Unit hero, string name, int priority, KVEntity handle)
    {
        var entry = hero.entity[Key][name];
        entry["Priority"] = priority;
        entry[UnitKeys.Handle] = handle.Clone();
        UnitUtil.UpdateChangeHoldingHandle(hero);
    }

    /// <summary>Deletes the entry of the reason and recomputes the holding handle (the next entry, or the hero's own holding).</summary>
    public static void Clear(Unit hero, string name)
    {
        if (!hero.HasEntity)
            return;
        hero.entity[Key][name] = false;
        UnitUtil.UpdateChangeHoldingHandle(hero);
    }

    /// <summary>
    /// The offset of post <paramref name="step"/> (0, 1 or 2): the forward direction (0, 0, 1) turned by step × 120°
    /// about the vertical axis, times <paramref name="distance"/>; (0, d), (0.866 d, −d/2), (−0.866 d, −d/2).
    /// </summary>
    public static Vector3 PostOffset(int step, float distance)
    {
        double angle = step % 3 * (2 * Math.PI / 3);
        return new Vector3(distance * (float)Math.Sin(angle), 0, distance * (float)Math.Cos(angle));
    }

    /// <summary>The hero's entry of the lowest "Priority" (the first wins ties), or null when it has none.</summary>
    public static KVEntity? Lowest(Unit hero)
    {
        KVEntity? lowest = null;
        foreach (var entry in EntityRead.Children(hero.entity, Key))
        {
            if (lowest is null || entry["Priority"].GetDouble() < lowest["Priority"].GetDouble())
                lowest = entry;
        }
        return lowest;
    }

    /// <summary>The holding id the player chose for the hero in the current sub-mode ("" when none).</summary>
    public static string Chosen(string heroID) => PlayMode.GetCurrentPlayerSubMode()[heroID].ToString();

    /// <summary>Keeps the player's chosen holding id under the hero id in the current sub-mode (empty text forgets it).</summary>
    public static void Choose(string heroID, string holdingID) => PlayMode.GetCurrentPlayerSubMode()[heroID] = holdingID;
}
