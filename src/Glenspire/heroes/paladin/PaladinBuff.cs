using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Paladin;

/// <summary>
/// The Paladin's aura on a unit (buff id "Paladin01" + the centre's handle): "ATKRate" and "PhysicalAttackATKRate"
/// × their rates, "ATKSpeedBonus" + "BuffATKSpeedBonus", the movement entry "SpeedModify"."PaladinBuff", with
/// "ActiveAuraPhysicalStunDurationValue" a stun on the unit's non-projectile hits, and with "ActiveAuraAllyCount" the
/// ally-count view buff. While it runs the unit is listed in session "PaladinBuff" (once, however many centres).
/// </summary>
public sealed class PaladinBuff : UnitBuff
{
    public const string Registry = "PaladinBuff";
    public const string View = "ActiveAuraAllyCountATKRateForView";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        KVGame.session[Registry][e[UnitKeys.Handle].ToString()] = e[UnitKeys.Handle];
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * KVMath.ToKVRate(buffContext["BuffATKRate"]);
        e["PhysicalAttackATKRate"] = EntityRead.Number(e, "PhysicalAttackATKRate") * KVMath.ToKVRate(buffContext["BuffPhysicalAttackATKRate"]);
        e["ATKSpeedBonus"] = EntityRead.Number(e, "ATKSpeedBonus") + EntityRead.Number(buffContext, "BuffATKSpeedBonus");
        e[UnitKeys.SpeedModify][Registry] = buffContext["BuffMoveSpeedValue"];
        if (EntityRead.Has(buffContext, "ActiveAuraPhysicalStunDurationValue"))
        {
            var stun = e["TargetBuff"]["Stun"];
            stun["CasterHandle"] = buffContext["CasterHandle"];
            stun["TargetBuff"] = "Stun";
            stun[UnitKeys.Duration] = buffContext["ActiveAuraPhysicalStunDurationValue"];
            stun["OnlyNotShoot"] = true;
        }
        if (EntityRead.Has(buffContext, "ActiveAuraAllyCount"))
        {
            var view = KVEntity.Empty;
            view["Name"] = "STR_Awaken_Paladin_ActiveAuraAllyCountATK";
            view[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Paladin_ActiveAuraAllyCountATK";
            view[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            unit.AddBuff(View, "FakeBuff", view);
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
        KVGame.session[Registry][e[UnitKeys.Handle].ToString()] = false;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / KVMath.ToKVRate(buffContext["BuffATKRate"]);
        e["PhysicalAttackATKRate"] = EntityRead.Number(e, "PhysicalAttackATKRate") / KVMath.ToKVRate(buffContext["BuffPhysicalAttackATKRate"]);
        e["ATKSpeedBonus"] = EntityRead.Number(e, "ATKSpeedBonus") - EntityRead.Number(buffContext, "BuffATKSpeedBonus");
        e[UnitKeys.SpeedModify][Registry] = false;
        e["TargetBuff"]["Stun"] = false;
        unit.RemoveBuff(View);
    }
}
