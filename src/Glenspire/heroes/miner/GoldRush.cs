using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's Gold Rush on a hero or summon: "ATKRate" × "BuffATKRate" and "ATKSpeedRate" × "BuffATKSpeedRate"
/// (percent, from "GoldRushBuffATKRate" and "GoldRushBuffATKSpeedRate") for "Duration" seconds. With "ReduceTime"
/// the bonus falls linearly to nothing over the last that many seconds. What was applied is exactly what comes off.
/// </summary>
public sealed class GoldRush : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        Apply(unit, buffContext, buffContext["GoldRushBuffATKRate"].GetDouble(), buffContext["GoldRushBuffATKSpeedRate"].GetDouble());
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double reduce = buffContext["ReduceTime"].GetDouble();
        double left = buffContext[UnitKeys.Duration].GetDouble();
        if (!(reduce > 0) || !(left > 0) || left >= reduce)
            return;
        Apply(unit, buffContext, Faded(buffContext["GoldRushBuffATKRate"].GetDouble(), reduce, left),
            Faded(buffContext["GoldRushBuffATKSpeedRate"].GetDouble(), reduce, left));
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    private static double Faded(double rate, double reduce, double left) => (rate - 100) / reduce * left + 100;

    private static void Apply(Unit unit, KVEntity buffContext, double atk, double speed)
    {
        buffContext["BuffATKRate"] = atk;
        buffContext["BuffATKSpeedRate"] = speed;
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext["BuffATKRate"]);
        StatPair.SetRate(unit, buffContext, "ATKSpeedRate", buffContext["BuffATKSpeedRate"]);
    }
}
