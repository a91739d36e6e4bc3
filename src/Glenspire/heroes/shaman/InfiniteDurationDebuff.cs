using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Shaman;

/// <summary>
/// The Shaman's relic debuff. Every frame each other timed debuff of the bearer (one with "IsDebuff" and "Duration",
/// except a "Groggy") is kept from running out ("InfiniteDuration"."ShamanRelic"), and with
/// "DamagePerDurationDebuffRateValue" the bearer takes "DamageRate" = 100 + (timed debuffs, this one and a groggy
/// included) × that value percent of every hit. Its end lets the same debuffs run out again. It lasts its own
/// "Duration" and ends when the Shaman ("RequireUnitHandle") is gone.
/// </summary>
public sealed class InfiniteDurationDebuff : UnitBuff
{
    private const string Groggy = "Groggy";

    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext[UnitKeys.IsDebuff] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Buffs(unit) is not { } buffs)
            return;
        int timed = 0;
        foreach (var buff in buffs)
        {
            if (!IsTimedDebuff(buff))
                continue;
            timed++;
            string kind = buff[UnitKeys.Buff].ToString();
            if (kind != nameof(InfiniteDurationDebuff) && kind != Groggy)
                buff[UnitKeys.InfiniteDuration][ShamanKeys.ShamanRelic] = true;
        }
        if (EntityRead.Has(buffContext, ShamanKeys.DamagePerDurationDebuffRateValue))
            buffContext["DamageRate"] = 100 + timed * EntityRead.Number(buffContext, ShamanKeys.DamagePerDurationDebuffRateValue);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (Buffs(unit) is not { } buffs)
            return;
        foreach (var buff in buffs)
        {
            if (!IsTimedDebuff(buff))
                continue;
            string kind = buff[UnitKeys.Buff].ToString();
            if (kind != nameof(InfiniteDurationDebuff) && kind != Groggy && EntityRead.Child(buff, UnitKeys.InfiniteDuration) is { } reasons
                && reasons.IsExist() && !reasons.IsValue)
                reasons[ShamanKeys.ShamanRelic] = false;
        }
    }

    /// <summary>A hit on the bearer deals "DamageRate" percent (nothing before the first update); a hit without a rate counts 1.</summary>
    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!EntityRead.Has(buffContext, ShamanKeys.DamagePerDurationDebuffRateValue))
            return;
        double rate = EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1;
        hit["DamageRate"] = rate * KVMath.ToKVRate(buffContext["DamageRate"]);
    }

    /// <summary>The bearer's buffs, or null when it has none.</summary>
    private static KVEntity? Buffs(Unit unit) =>
        unit.HasEntity && EntityRead.Child(unit.entity, UnitKeys.Buffs) is { } buffs && buffs.IsExist() && !buffs.IsValue ? buffs : null;

    /// <summary>Whether the buff is a debuff with a "Duration".</summary>
    private static bool IsTimedDebuff(KVEntity buff) =>
        !buff.IsValue && EntityRead.Has(buff, UnitKeys.IsDebuff) && EntityRead.Has(buff, UnitKeys.Duration);
}
