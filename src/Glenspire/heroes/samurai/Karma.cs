using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Samurai's karma, a signed "StackCount" within ±"MaxCount" ("KarmaMinMaxCount" + "KarmaMinMaxCountValue").
/// Counted criticals ("KarmaStackUp" with "NormalAttack") add "KarmaStackAddValue", doubled on a
/// "LuckyKarmaRatioValue" roll; "KarmaStackDown" takes its "KarmaStackRemoveValue". Its size either way raises
/// "ATKRate" by "KarmaATKRateValue" percent per unit (so 5 and −5 weigh the same). A rise to
/// "SuraKarmaStackCountValue" starts the <see cref="Sura"/> form, a fall to "RakshasaKarmaStackCountValue" the
/// <see cref="Rakshasa"/> form; either ends once karma leaves its side. The stack survives a restart of the buff.
/// </summary>
public sealed class Karma : UnitBuff
{
    private const string MaxCount = "MaxCount";
    private const string SuraAt = "SuraKarmaStackCountValue";
    private const string RakshasaAt = "RakshasaKarmaStackCountValue";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double max = EntityRead.Number(e, "KarmaMinMaxCount") + EntityRead.Number(e, "KarmaMinMaxCountValue");
        buffContext[MaxCount] = max;
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        if (Math.Abs(stack) > max)
            stack = stack > 0 ? max : -max;
        buffContext[SamuraiKeys.StackCount] = stack;
        buffContext[SamuraiKeys.BuffATKRate] = Rate(e, stack);
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, SamuraiKeys.ATKRate, buffContext[SamuraiKeys.BuffATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        buffContext["SuraCount"] = Math.Max(stack, 0);
        buffContext["RakshasaCount"] = Math.Max(-stack, 0);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    /// <summary>A critical hit of a normal attack raises karma (one of a skill does not).</summary>
    public void KarmaStackUp(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, "NormalAttack"))
            return;
        var e = unit.entity;
        double max = EntityRead.Number(buffContext, MaxCount);
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        if (stack < max)
        {
            double amount = EntityRead.Number(e, "KarmaStackAddValue");
            if (HeroChance.Roll(EntityRead.Number(e, "LuckyKarmaRatioValue")))
                amount *= 2;
            stack = Math.Min(max, stack + amount);
            buffContext[SamuraiKeys.StackCount] = stack;
            if (EntityRead.Has(e, SuraAt) && stack >= EntityRead.Number(e, SuraAt) && !SamuraiBuffs.Has(unit, SamuraiKeys.Sura))
            {
                unit.AddBuff(SamuraiKeys.Sura, nameof(Sura), Sura.Context(e));
                buffContext[SamuraiKeys.Sura] = true;
            }
        }
        UpdateKarmaBuff(unit, buffContext);
    }

    /// <summary>The end of a slash or a revenge kill lowers karma by the context's "KarmaStackRemoveValue".</summary>
    public void KarmaStackDown(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        double max = EntityRead.Number(buffContext, MaxCount);
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        if (stack > -max)
        {
            stack = Math.Max(-max, stack - EntityRead.Number(context, SamuraiKeys.KarmaStackRemoveValue));
            buffContext[SamuraiKeys.StackCount] = stack;
            if (EntityRead.Has(e, RakshasaAt) && stack <= EntityRead.Number(e, RakshasaAt) && !SamuraiBuffs.Has(unit, SamuraiKeys.Rakshasa))
            {
                unit.AddBuff(SamuraiKeys.Rakshasa, nameof(Rakshasa), Rakshasa.Context());
                buffContext[SamuraiKeys.Rakshasa] = true;
            }
        }
        UpdateKarmaBuff(unit, buffContext);
    }

    private static double Rate(KVEntity e, double stack) => 100 + EntityRead.Number(e, "KarmaATKRateValue") * Math.Abs(stack);

    /// <summary>The attack rate follows the stack; a form whose side karma has left ends.</summary>
    private static void UpdateKarmaBuff(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double stack = EntityRead.Number(buffContext, SamuraiKeys.StackCount);
        double rate = Rate(e, stack);
        if (EntityRead.Number(buffContext, SamuraiKeys.BuffATKRate) != rate)
        {
            buffContext[SamuraiKeys.BuffATKRate] = rate;
            StatPair.SetRate(unit, buffContext, SamuraiKeys.ATKRate, buffContext[SamuraiKeys.BuffATKRate]);
        }
        if (SamuraiBuffs.Has(unit, SamuraiKeys.Sura) && stack < EntityRead.Number(e, SuraAt))
        {
            unit.RemoveBuff(SamuraiKeys.Sura);
            buffContext[SamuraiKeys.Sura] = false;
        }
        if (SamuraiBuffs.Has(unit, SamuraiKeys.Rakshasa) && stack > EntityRead.Number(e, RakshasaAt))
        {
            unit.RemoveBuff(SamuraiKeys.Rakshasa);
            buffContext[SamuraiKeys.Rakshasa] = false;
        }
    }
}
