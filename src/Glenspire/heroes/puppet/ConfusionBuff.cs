using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The Puppet's confusion on a monster near its holding: every debuff the monster receives or has refreshed raises
/// "Confusion" on the Puppet ("RequireUnitHandle"), which rallies the heroes near it. Its own refresh raises nothing.
/// </summary>
public sealed class ConfusionBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void AfterAddBuff(Unit unit, KVEntity buffContext, KVEntity context) => Rally(unit, buffContext, context);

    public void AfterRefreshBuff(Unit unit, KVEntity buffContext, KVEntity context) => Rally(unit, buffContext, context);

    private static void Rally(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (EntityRead.Has(context, UnitKeys.IsDebuff) && unit.world?.GetUnit(buffContext["RequireUnitHandle"].GetInt()) is { HasEntity: true } puppet)
            puppet.Event("Confusion", KVEntity.Empty);
    }
}
