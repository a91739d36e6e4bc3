using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A mark: ranged hits on the bearer gain "BuffRangedATKRate". The mark itself shows no icon; its visual is a
/// separate <see cref="FakeBuff"/> "MarkingEffect" with the target effect above the bearer (higher on a boss),
/// which goes when the last mark on the bearer ends. A debuff.
/// </summary>
public sealed class Marking : UnitBuff
{
    public const string EffectBuffId = "MarkingEffect";
    public const string Effect = "Effects/TargetFX";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        buffContext[UnitKeys.Icon] = false;
        var mark = KVEntity.Empty;
        mark["BuffEffect"] = Effect;
        var effect = mark["BuffEffectContext"];
        effect["Y"] = Utility.IsNullOrFalse(unit.entity["Boss"]) ? 40 : 55;
        effect["NoBindRotate"] = true;
        effect["Priority"] = "High";
        unit.AddBuff(EffectBuffId, nameof(FakeBuff), mark);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        buffContext["EndEffect"] = true;
        // Marks of other givers may still run; the visual stays for them.
        var marks = unit.entity[UnitKeys.EventBuff][nameof(Marking)];
        bool othersRun = !Utility.IsNullOrFalse(marks) && !marks.IsValue
            && KVContainerUtil.UnsafeLoop(marks).Any(m => m.ID != buffContext.ID);
        if (!othersRun)
            unit.RemoveBuff(EffectBuffId);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (context["ATKType"].ToString() == "Ranged")
            context["DamageRate"] = context["DamageRate"] * KVMath.ToKVRate(buffContext["BuffRangedATKRate"]);
    }
}
