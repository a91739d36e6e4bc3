using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The Valkyrie's gold/HP reduction: her "MonsterHPReduceRate", "BossHPReduceRate" and "SingleGoldCostReduceRate"
/// (from 100 when absent) are multiplied by rate("GoldHPReduceRate") ("ReduceRate"); a changed rate on her swaps the
/// factor, a lost one ends the buff. The end takes back exactly the applied factor; a factor of 0 or below is never
/// applied, because it could not be taken back.
/// </summary>
public sealed class GoldHPReduceRateUp : UnitBuff
{
    public const string GoldHPReduceRate = "GoldHPReduceRate";
    public const string ReduceRate = "ReduceRate";

    private static readonly string[] Stats = ["MonsterHPReduceRate", "BossHPReduceRate", "SingleGoldCostReduceRate"];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.Begin(buffContext);
        foreach (var stat in Stats)
        {
            if (!EntityRead.Has(e, stat))
                e[stat] = 100;
        }
        Apply(unit, buffContext, KVMath.ToKVRate(buffContext[GoldHPReduceRate]));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(e, GoldHPReduceRate))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (e[GoldHPReduceRate] == buffContext[GoldHPReduceRate])
            return;
        Apply(unit, buffContext, KVMath.ToKVRate(e[GoldHPReduceRate]));
        buffContext[GoldHPReduceRate] = e[GoldHPReduceRate];
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    private static void Apply(Unit unit, KVEntity buffContext, double rate)
    {
        buffContext[ReduceRate] = rate;
        foreach (var stat in Stats)
            StatPair.SetFactor(unit, buffContext, stat, rate);
    }
}
