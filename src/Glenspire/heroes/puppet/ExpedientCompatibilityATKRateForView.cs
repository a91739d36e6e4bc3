using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Puppet;

/// <summary>The Puppet's compatibility bonus shown on a hero: hidden while the hero's "ATKType" differs from the Puppet's ("RequireUnitHandle").</summary>
public sealed class ExpedientCompatibilityATKRateForView : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (unit.world?.GetUnit(buffContext["RequireUnitHandle"].GetInt()) is not { HasEntity: true } puppet)
            return;
        bool hide = puppet.entity[PuppetKeys.ATKType].ToString() != unit.entity[PuppetKeys.ATKType].ToString();
        if (hide != EntityRead.Has(buffContext, "HideIcon"))
            buffContext["HideIcon"] = hide;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
