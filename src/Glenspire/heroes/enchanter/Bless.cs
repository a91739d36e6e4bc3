using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Enchanter;

/// <summary>
/// The Enchanter's blessing: "ATKRate" × the rate of "BlessATKRate"; with "BlessSpiritATKRate" also "SpiritATKRate"
/// (an absent one counting as 100) and, on the Enchanter blessing itself with "SelfCureAffectsGroundAir",
/// "GroundATKRate" and "AirATKRate" (each 100 when absent). Exactly what was applied is taken back at the end.
/// </summary>
public sealed class Bless : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext[EnchanterKeys.BlessATKRate]);
        if (!EntityRead.Has(buffContext, EnchanterKeys.BlessSpiritATKRate))
            return;
        var spirit = buffContext[EnchanterKeys.BlessSpiritATKRate];
        From100(e, "SpiritATKRate");
        StatPair.SetRate(unit, buffContext, "SpiritATKRate", spirit);
        if (!EntityRead.Has(buffContext, EnchanterKeys.SelfCureAffectsGroundAir) || e[UnitKeys.HeroID].ToString() != buffContext[UnitKeys.HeroID].ToString())
            return;
        From100(e, "GroundATKRate");
        From100(e, "AirATKRate");
        StatPair.SetRate(unit, buffContext, "GroundATKRate", spirit);
        StatPair.SetRate(unit, buffContext, "AirATKRate", spirit);
    }

    private static void From100(KVEntity e, string column)
    {
        if (!EntityRead.Has(e, column))
            e[column] = 100;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
