using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Legion;

/// <summary>What the Legion's two kinds of summon share: their attack preparation and the first part of their frame step.</summary>
public static class LegionSoldier
{
    /// <summary>
    /// The hit context of a soldier's attack: the knock-back along its facing ("SummonKnockBackPowerValue"), the stun of
    /// its first attack only ("LegionnaireFirstAttackStunDurationValue") and the mark that makes every further soldier's
    /// hit count ("LegionnaireHitDamageRateValue", <see cref="Combat"/>).
    /// </summary>
    public static void PrepareAttack(Unit soldier, KVEntity context)
    {
        var e = soldier.entity;
        if (EntityRead.Has(e, "SummonKnockBackPowerValue"))
        {
            context["KnockBackPowerValue"] = e["SummonKnockBackPowerValue"];
            KVVectorMath.MakeXYZToEntity(context["KnockBackDirection"], soldier.Transform.Forward);
        }
        if (EntityRead.Has(e, "LegionnaireFirstAttackStunDurationValue") && !EntityRead.Has(e, LegionKeys.DoAttack))
        {
            e[LegionKeys.DoAttack] = true;
            var stun = KVEntity.Empty;
            stun["TargetBuff"] = "Stun";
            stun[UnitKeys.Duration] = e["LegionnaireFirstAttackStunDurationValue"];
            context["TargetBuff"]["Stun"] = stun;
        }
        if (EntityRead.Has(e, LegionKeys.HitDamageRate))
        {
            var combat = KVEntity.Empty;
            combat["TargetBuff"] = LegionKeys.Combat;
            combat[LegionKeys.HitDamageRate] = e[LegionKeys.HitDamageRate];
            context["TargetBuff"][LegionKeys.Combat] = combat;
        }
    }

    /// <summary>
    /// The shared frame step: the owner's roster size as "SummonsCount" and the critical-hit stack buff while the soldier
    /// has "LegionATKPerCriticalRateValue". Returns the owner, or null (nothing done) when it is gone.
    /// </summary>
    public static Unit? Step(Unit soldier)
    {
        var e = soldier.entity;
        if (soldier.world?.GetUnit(e[LegionKeys.OwnerHandle].GetInt()) is not { HasEntity: true } owner)
            return null;
        int count = EntityRead.Children(owner.entity, LegionKeys.Summons).Count();
        if (!e.IsExistChild("SummonsCount") || e["SummonsCount"].GetInt() != count)
            e["SummonsCount"] = count;
        if (EntityRead.Has(e, LegionKeys.LegionATKPerCriticalRateValue) && !EntityRead.Has(e[UnitKeys.Buffs], LegionKeys.LegionATKPerCriticalRateValue))
        {
            var stack = KVEntity.Empty;
            stack[LegionKeys.StackCount] = 0;
            stack["BuffEffect"] = "Effects/Fire_001";
            stack[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Legion_FlagSummonCount";
            soldier.AddBuff(LegionKeys.LegionATKPerCriticalRateValue, nameof(LegionATKPerCriticalRateValue), stack);
        }
        return owner;
    }
}
