using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// The cauldron's soup on a hero or summon: "ATKRate" × the rate of "BuffATKRate" and each of the three compatibility
/// attack rates × the rate of its "Buff…CompatibilityATKRate" while it lasts. A later explosion that reaches the unit
/// refreshes it; when that explosion's soup ("Cauldron"."Buff") changed ("Refresh") or doubles
/// ("DoubleSoupATKRateValue" percent per second left, rounded up), the factors are swapped for the new ones. A factor
/// that is not positive is never applied (it could not be undone), and an absent compatibility rate counts as its
/// base 100.
/// </summary>
public sealed class SoupBuff : UnitBuff
{
    private static readonly (string Factor, string Rate, string Column)[] Columns =
    [
        ("BuffMeleeCompatibilityATK", "BuffMeleeCompatibilityATKRate", "MeleeCompatibilityATKRate"),
        ("BuffRangedCompatibilityATK", "BuffRangedCompatibilityATKRate", "RangedCompatibilityATKRate"),
        ("BuffMagicCompatibilityATK", "BuffMagicCompatibilityATKRate", "MagicCompatibilityATKRate"),
    ];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext["BuffATK"] = KVMath.ToKVRate(buffContext["BuffATKRate"]);
        foreach (var (factor, rate, _) in Columns)
            buffContext[factor] = KVMath.ToKVRate(buffContext[rate]);
        StatPair.Begin(buffContext);
        Apply(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Child(KVGame.session, WitchKeys.Cauldron) is not { } cauldron || !cauldron.IsExist())
            return;
        var soup = cauldron["Buff"];
        if (!EntityRead.Has(soup, "Refresh") && !EntityRead.Has(soup, "DoubleSoupATKRateValue"))
            return;
        double left = Math.Ceiling(EntityRead.Number(buffContext, UnitKeys.DurationLeft));
        buffContext["BuffATK"] = KVMath.ToKVRate(soup["BuffATKRate"]) * (1 + KVMath.ToKVRateValue(soup["DoubleSoupATKRateValue"]) * left);
        foreach (var (factor, rate, _) in Columns)
            buffContext[factor] = KVMath.ToKVRate(soup[rate]);
        Apply(unit, buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    /// <summary>Makes the unit's four rates carry exactly the context's four factors (an earlier factor is swapped).</summary>
    private static void Apply(Unit unit, KVEntity buffContext)
    {
        StatPair.SetFactor(unit, buffContext, "ATKRate", buffContext["BuffATK"].GetDouble());
        var e = unit.entity;
        foreach (var (factor, _, column) in Columns)
        {
            double f = buffContext[factor].GetDouble();
            if (f != 1 && f > 0 && !EntityRead.Has(e, column))
                e[column] = 100;
            StatPair.SetFactor(unit, buffContext, column, f);
        }
    }
}
