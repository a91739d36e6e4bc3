using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World;

/// <summary>The hero's unit component: keeps the entity's "BuffsPanel", the icons of the hero's buffs by buff id.</summary>
public class HeroUnit : UnitComponent
{
    public void AddBuff(KVEntity context)
    {
        var icon = context[UnitKeys.Icon];
        if (!Utility.IsNullOrFalse(icon) && context.ID is { Length: > 0 } buffId)
            entity[UnitKeys.BuffsPanel][buffId] = icon;
    }
}
