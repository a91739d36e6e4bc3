using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Monsters;

/// <summary>
/// The moving monster behaviour. The factory adds it by class. It answers the fighting units' choice of target:
/// "Target" marks the monster as chosen, "Tanked" and "Untanked" start and end a taunt. Walking its path comes with
/// the stage rules.
/// </summary>
public class Enemy : UnitComponent
{
    /// <summary>The slow-down of a taunted monster, kept per taunting unit under "SpeedModify".</summary>
    public const double TankedSpeed = 0.7;

    /// <summary>
    /// The monster was chosen as a target: "Targeted" becomes 1 and, when session "Targets" has no entry under its
    /// handle, a link to its session entry is stored there.
    /// </summary>
    public void Target(KVEntity context)
    {
        var e = entity;
        e["Targeted"] = 1;
        string handle = e[UnitKeys.Handle].ToString();
        if (handle.Length == 0 || handle == "0")
            return;
        var targets = KVGame.session["Targets"];
        if (!targets.IsExistChild(handle))
            targets[handle] = KVGame.session["WorldUnit"][handle].Link();
    }

    /// <summary>A unit taunts the monster: its handle goes under "Tanked" and slows the monster under "SpeedModify".</summary>
    public void Tanked(KVEntity context)
    {
        string handle = TauntingHandle(context);
        if (handle.Length == 0)
            return;
        var e = entity;
        e["Tanked"][handle] = context[UnitKeys.Handle];
        e[UnitKeys.SpeedModify][handle] = TankedSpeed;
    }

    /// <summary>The taunt of that unit ends: its entries under "Tanked" and "SpeedModify" go, and so does "CustomDirection".</summary>
    public void Untanked(KVEntity context)
    {
        string handle = TauntingHandle(context);
        var e = entity;
        if (handle.Length > 0)
        {
            e["Tanked"][handle] = false;
            e[UnitKeys.SpeedModify][handle] = false;
        }
        e[UnitKeys.CustomDirection] = false;
    }

    /// <summary>The taunting unit's handle: the context's "Handle" (a plain value cannot travel as an event context).</summary>
    private static string TauntingHandle(KVEntity context)
    {
        var handle = context[UnitKeys.Handle];
        return handle.IsExist() ? handle.ToString() : "";
    }
}
