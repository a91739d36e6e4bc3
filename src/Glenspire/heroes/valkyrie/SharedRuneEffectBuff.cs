using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The Valkyrie's rune main stats shared with her champion at "RuneEffectRate" percent: for each "RuneStats" entry
/// its "LogScaleStatValue" when both the play mode and the entry use the log scale, else its "Value"; a stat whose
/// key ends in "Rate" is multiplied by rate(value) × rate("RuneEffectRate") (from 100 when the champion lacks it),
/// any other gains value × rate("RuneEffectRate"). The end takes back exactly the changes the start made, whatever
/// the play mode's log scale has become meanwhile.
/// </summary>
public sealed class SharedRuneEffectBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        bool logScale = EntityRead.Has(KVGame.session["PlayMode"], "UseLogScale");
        double share = KVMath.ToKVRate(buffContext["RuneEffectRate"]);
        var factors = new Dictionary<string, double>(StringComparer.Ordinal);
        var amounts = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var entry in buffContext["RuneStats"])
        {
            string stat = entry["MainStat"].ToString();
            if (stat.Length == 0)
                continue;
            var value = logScale && EntityRead.Has(entry, "UseLogScale") ? entry["LogScaleStatValue"] : entry["Value"];
            if (stat.EndsWith("Rate", StringComparison.Ordinal))
                factors[stat] = factors.GetValueOrDefault(stat, 1) * KVMath.ToKVRate(value) * share;
            else
                amounts[stat] = amounts.GetValueOrDefault(stat) + value.GetDouble() * share;
        }
        var e = unit.entity;
        foreach (var (stat, factor) in factors)
        {
            if (!EntityRead.Has(e, stat))
                e[stat] = 100;
            StatPair.SetFactor(unit, buffContext, stat, factor);
        }
        foreach (var (stat, amount) in amounts)
            StatPair.SetAmount(unit, buffContext, stat, amount);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
