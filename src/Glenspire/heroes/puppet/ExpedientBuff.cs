using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Play.Field;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The Puppet's attack-type swap (buff id "ExpedientBuff"): while it runs the bearer's "ATKType" is the context's;
/// at its end "BaseATKType" is back and the line-up's attack-type counts are taken again
/// (<see cref="HeroPlacement.UpdateHoldings"/>). A context without "ATKType" leaves the type alone. Other families
/// read only its presence under "Buffs" (the Tamer leaves its attack type alone while it runs).
/// </summary>
public sealed class ExpedientBuff : UnitBuff
{
    public const string ID = "ExpedientBuff";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, "ATKType"))
            return;
        unit.entity["ATKType"] = buffContext["ATKType"];
        HeroPlacement.UpdateHoldings();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity["ATKType"] = unit.entity["BaseATKType"];
        HeroPlacement.UpdateHoldings();
    }
}
