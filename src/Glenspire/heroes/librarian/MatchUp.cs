using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes.Librarian;

/// <summary>The data space "Compatibility" as the Librarian's debuffs read it.</summary>
public static class MatchUp
{
    /// <summary>The value for the hit's "ATKType" against the monster's "DefenseType"; 0 for a hit without "ATKType".</summary>
    public static double Of(Unit monster, KVEntity hit)
    {
        if (!EntityRead.Has(hit, HitKeys.ATKType))
            return 0;
        return KVSystem.GetEntity("Compatibility", hit[HitKeys.ATKType].ToString())[monster.entity["DefenseType"].ToString()].GetDouble();
    }
}
