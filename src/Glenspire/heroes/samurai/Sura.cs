using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Sura form: "CriticalATKRate" × (100 + "SuraCriticalATKRateValue" × "StackCount") percent, "MultiShotValue" +
/// "SuraMultiAttackRatioValue", "MultiShotDamageRate" × "SuraMultiShotDamageRate" percent and "ATKRate" ×
/// "SuraRakshasaATKRate" percent while it lives. Each completed continuous slash adds a stack up to "MaxStackCount"
/// ("SuraMaxStackCountValue"); a forced end adds none. A new form starts at 0 stacks.
/// </summary>
public sealed class Sura : UnitBuff
{
    private const string BuffRate = "BuffRate";
    private const string CriticalATKRate = "CriticalATKRate";
    private const string MultiShotDamageRate = "MultiShotDamageRate";

    /// <summary>The context the karma gives the form.</summary>
    public static KVEntity Context(KVEntity samurai)
    {
        var buff = KVEntity.Empty;
        buff["Icon"] = "Sprites/Icons/Ability/icon_samurai02";
        buff[SamuraiKeys.MaxStackCount] = samurai["SuraMaxStackCountValue"];
        buff["BuffEffect"] = "Effects/SamuraiKarmaS";
        buff["BuffEffectContext"]["Priority"] = "High";
        return buff;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, SamuraiKeys.StackCount))
            buffContext[SamuraiKeys.StackCount] = 0;
        StatPair.Begin(buffContext);
        // An absent critical-damage rate counts as 100, so the form's factor has a base to act on.
        if (!EntityRead.Has(e, CriticalATKRate))
            e[CriticalATKRate] = 100;
        SetCritical(unit, buffContext);
        StatPair.SetAmount(unit, buffContext, "MultiShotValue", EntityRead.Number(e, "SuraMultiAttackRatioValue"));
        if (EntityRead.Has(e, "SuraMultiShotDamageRate"))
        {
            if (!EntityRead.Has(e, MultiShotDamageRate))
                e[MultiShotDamageRate] = 100;
            StatPair.SetRate(unit, buffContext, MultiShotDamageRate, e["SuraMultiShotDamageRate"]);
        }
        StatPair.SetRate(unit, buffContext, SamuraiKeys.ATKRate, e[SamuraiKeys.SuraRakshasaATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    /// <summary>A completed slash: one stack more, up to the maximum.</summary>
    public void ContinuousSlashEnd(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double max = EntityRead.Number(buffContext, SamuraiKeys.MaxStackCount);
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        if (stack >= max)
        {
            buffContext[SamuraiKeys.StackCount] = max;
            return;
        }
        buffContext[SamuraiKeys.StackCount] = stack + 1;
        SetCritical(unit, buffContext);
    }

    private static void SetCritical(Unit unit, KVEntity buffContext)
    {
        buffContext[BuffRate] = 100 + EntityRead.Number(unit.entity, "SuraCriticalATKRateValue") * EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        StatPair.SetRate(unit, buffContext, CriticalATKRate, buffContext[BuffRate]);
    }
}
