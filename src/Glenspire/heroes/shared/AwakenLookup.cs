using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>The awaken ability a family's buff belongs to, so the buff ends when the hero no longer holds it.</summary>
public static class AwakenLookup
{
    /// <summary>The id of the first entry of the hero's "AwakenAbilities" of that "StatType" without "Locked", or null.</summary>
    public static string? FirstUnlocked(KVEntity hero, string statType)
    {
        foreach (var ability in EntityRead.Children(hero, "AwakenAbilities"))
        {
            if (!ability.IsValue && ability["StatType"].ToString() == statType && !EntityRead.Has(ability, "Locked"))
                return ability.ID;
        }
        return null;
    }
}
