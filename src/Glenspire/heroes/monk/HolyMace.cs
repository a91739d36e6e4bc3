using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Monk;

/// <summary>
/// The holy mace on a hero (buff id "HolyMace"): "MaxStackCountValue" empowered attacks (one when missing) at the
/// attack rate "HolyMaceATKRate". Each attack of the holder that has a target, other than the Monk's brand strikes
/// ("BrandAttack"), spends one and carries a stun ("HolyMaceStunDurationValue") and a skill lock
/// ("HolyMaceSilenceDurationValue") to the monsters it hits, a sure critical with "HolyMaceCritical"; the attack that
/// finds one or none left marks the buff to end. With "HolyMaceImmune" the holder is immune while it lasts. The
/// maces left are kept in the buff context, so a restart on rebuilt stats does not refill them, and the immunity is
/// taken back only when this buff gave it.
/// </summary>
public sealed class HolyMace : UnitBuff
{
    public const string ID = "HolyMace";

    /// <summary>Set in the buff context when this buff added the holder's "Immune".</summary>
    private const string ImmuneGiven = "ImmuneGiven";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!buffContext.IsExistChild("StackCount"))
            buffContext["StackCount"] = EntityRead.Number(buffContext, "MaxStackCountValue");
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * KVMath.ToKVRate(buffContext["HolyMaceATKRate"]);
        if (EntityRead.Has(buffContext, "HolyMaceImmune") && !EntityRead.Has(buffContext, ImmuneGiven)
            && !e[UnitKeys.Buffs].IsExistChild(MonkKeys.Immune))
        {
            unit.AddBuff(MonkKeys.Immune, MonkKeys.Immune, KVEntity.Empty);
            buffContext[ImmuneGiven] = true;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / KVMath.ToKVRate(buffContext["HolyMaceATKRate"]);
        if (EntityRead.Has(buffContext, ImmuneGiven))
            unit.RemoveBuff(MonkKeys.Immune);
    }

    /// <summary>Spends one mace on an attack with a target and hands its stun and skill lock to the hit.</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (EntityRead.Has(context, MonkKeys.BrandAttack) || unit.target is null)
            return;
        double left = EntityRead.Number(buffContext, "StackCount");
        if (left <= 1)
            buffContext[UnitKeys.End] = true;
        buffContext["StackCount"] = left - 1;
        var stun = context["TargetBuff"]["Stun"];
        stun["CasterHandle"] = buffContext["CasterHandle"];
        stun["TargetBuff"] = "Stun";
        stun[UnitKeys.Duration] = buffContext["HolyMaceStunDurationValue"];
        var silence = context["TargetBuff"]["HolyMaceLockSkill"];
        silence["CasterHandle"] = buffContext["CasterHandle"];
        silence["TargetBuff"] = "LockSkill";
        silence[UnitKeys.Duration] = buffContext["HolyMaceSilenceDurationValue"];
        if (EntityRead.Has(buffContext, "HolyMaceCritical"))
            context["IsCritical"] = true;
    }
}
