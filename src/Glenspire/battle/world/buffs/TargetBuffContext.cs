using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The context of a buff a hero puts on its targets: an overlay of the ability (reads fall through to it,
/// writes stay in the overlay) with the attacker's buff power, curse keys, attack, duration, stack limit and
/// handles copied in.
/// </summary>
public static class TargetBuffContext
{
    private static readonly string[] CopiedKeys =
    [
        "CurseSpiritATKRate", "CurseATKBonusRateValue", "TotemCountRateValue", "CurseTotemRate",
        "BuffPowerPerLevelRateValue", "BuffRangedATKRate", "ATK",
    ];

    public static KVEntity Make(KVEntity ability, KVEntity attacker)
    {
        var context = ability.Override() ?? ability.Clone();
        var power = attacker["BuffPowerValue"] + attacker["BuffPower"] ?? KVEntity.Empty;
        context["BuffPower"] = power.GetDouble() * KVMath.ToKVRate(attacker["BuffPowerRate"]) * KVMath.ToKVRate(attacker["TargetBuffRate"]);
        foreach (var key in CopiedKeys)
        {
            if (!Utility.IsNullOrFalse(attacker[key]))
                context[key] = attacker[key];
        }
        context[UnitKeys.Duration] = attacker["TargetBuffDurationValue"];
        context["MaxStackCount"] = attacker["TBMaxStackCountValue"];
        context["CasterHandle"] = attacker[UnitKeys.Handle];
        context["AttackerHandle"] = attacker[UnitKeys.Handle];
        context["HeroHandle"] = attacker["HeroHandle"];
        return context;
    }
}
