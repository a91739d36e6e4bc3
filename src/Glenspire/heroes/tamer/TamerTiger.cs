using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The Tamer's relic tiger: it walks to the holding, roars as soon as its skill's charge has started after arrival
/// (the charge is filled once, "FirstRoarReady"), then whenever charged. A roar ("Roar" of its skill action) gives
/// itself and the Tamer "RoarLv5" and, while the Tamer has "TigerGlobalATKRate", every hero and then every summon the
/// separate "RoarLv10". With "TigerAllBeastAfterAttack" it also stuns as the bear does and may give the Tamer
/// "TigerEagleBuff" (two independent draws), and takes the wolf's multi-shot chance. Registered in "Beasts" from its start.
/// </summary>
public class TamerTiger : TamerBeast
{
    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        Choreography.Drive(self, Choreography.NeedMove, Override);
        HeadForHolding();
        if (Tamer is { } tamer)
        {
            e["ActiveAChargeBonus"] = tamer.entity["TigerActiveAChargeBonus"];
            e["ActiveAAction"] = tamer.entity["TigerActiveAAction"];
            e["ActiveAType"] = tamer.entity["TigerActiveAType"];
        }
        e["ActiveAbility"]["Name"] = "STR_Relic_Tamer_Chat_Roar";
        e["ActiveRelic"] = false;
        UnitRegistry.Register(self, UnitRegistry.Beasts);
        FinishStart();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, "TigerAllBeastAfterAttack"))
            TakeMultiShot();
        if (Choreography.Drives(self, Choreography.NeedMove) && !EntityRead.Has(e, "SummonMoveEnd") && Satellite.Arrived(self))
        {
            Choreography.HandBack(self, Override);
            EntityWrite.Flag(e, "SummonMoveEnd", true);
            EntityWrite.Flag(e, "FirstRoarReady", true);
        }
        if (EntityRead.Has(e, "FirstRoarReady") && EntityRead.Has(e, "CurrentActiveACharge"))
        {
            EntityWrite.Clear(e, "FirstRoarReady");
            // The attack cycle's own default when the maximum is unset; copying an absent maximum would delete the charge.
            e["CurrentActiveACharge"] = EntityRead.Has(e, "MaxActiveACharge") ? EntityRead.Number(e, "MaxActiveACharge") : 1000;
        }
    }

    protected override void OnEnd() => UnitRegistry.Unregister(unit!, UnitRegistry.Beasts);

    public void Roar(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var roar = Shown("STR_Relic_Tamer_Chat_Roar", "Sprites/Icons/Relics/buff_tamer_tiger");
        roar["BuffATKRate"] = e["TigerATKRate"];
        roar["Duration"] = e["TigerActiveDurationValue"];
        roar["MovableBuff"] = true;
        self.AddBuff("RoarLv5", "ATKRateUp", roar);
        var tamer = Tamer;
        tamer?.AddBuff("RoarLv5", "ATKRateUp", roar);
        if (tamer is null || !EntityRead.Has(tamer.entity, "TigerGlobalATKRate"))
            return;
        var global = KVEntity.Empty;
        global["BuffATKRate"] = e["TigerGlobalATKRate"];
        global["Duration"] = e["TigerActiveDurationValue"];
        global["MovableBuff"] = true;
        foreach (var unit in WorldUtil.GetHeroes(world).Concat(WorldUtil.GetSummons(world)).ToList())
            unit.AddBuff("RoarLv10", "ATKRateUp", global);
    }

    public void AfterAttack(KVEntity context)
    {
        var self = unit!;
        if (!EntityRead.Has(self.entity, "TigerAllBeastAfterAttack"))
            return;
        TamerBear.StunTargets(self, context);
        if (!HeroChance.Roll(EntityRead.Number(self.entity, TamerKeys.BeastEffectRatioValue)) || Tamer is not { } tamer)
            return;
        var buff = Shown("STR_RelicTraits_Tamer01_Name", "Sprites/Icons/Ability/icon_tamer01");
        buff["BuffCriticalATKRate"] = self.entity["EagleAfterAttackCriticalATKRate"];
        buff["Duration"] = self.entity["EagleBuffDurationValue"];
        buff["MovableBuff"] = true;
        tamer.AddBuff("TigerEagleBuff", "CriticalATKRateUp", buff);
    }
}
