using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Legion;

/// <summary>The Legion's flag aura on a hero or summon in range: "ATKRate" × the rate of "LegionFlagATKRate" while it lasts.</summary>
public sealed class LegionFlagATKRateUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext["LegionFlagATKRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
