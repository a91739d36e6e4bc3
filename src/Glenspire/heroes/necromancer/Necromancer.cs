using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Engine;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Necromancer;

/// <summary>
/// The behaviour of the Necromancer hero family, on top of the generic summoner. A kill credited to the hero while no
/// summon slot is free ("MaxSummonCountValue" + "SummonCountValue" − 1 − the roster "Summons") gives the hero and each
/// summon of the roster the kill buff ("KillBuffATK", refreshed rather than stacked) and sets off the bomb of unit
/// bind "Summons_NecromBomb" where the monster died, as one attack of the hero; a kill while a slot is free only
/// counts in "StageNotKillSummon" (with "StageNotKillSummonATKRateValue"). The relic's "CopyBuff" copies every movable
/// buff ("MovableBuff") of the hero onto each summon as "Necromancer" + its id, for "CopyBuffDurationValue" seconds;
/// only buffs of a known class are copied (an unknown one is logged and left out). Roster entries whose unit has
/// left the world are skipped. The component keeps no state.
/// </summary>
public class Necromancer : UnitComponent
{
    public const string HeroID = "Necromancer";
    public const string KillBuff = "KillBuffATK";
    public const string CopyPrefix = "Necromancer";
    public const string NotKillSummon = "StageNotKillSummon";

    /// <summary>A kill credited to the hero: the full-roster reward, or the free-slot count.</summary>
    public void KillMonster(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (SummonRoster.FreeSlots(e) != 0)
        {
            if (EntityRead.Has(e, "StageNotKillSummonATKRateValue"))
                StageCounter.Add(e, "NotKillSummon");
            return;
        }
        if (EntityRead.Has(e, "KillBuffATKRate"))
        {
            var buff = KVEntity.Empty;
            buff["Name"] = "STR_Awaken_Necromancer_KillBuffATK";
            buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Necromancer_KillBuffATK";
            buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            buff["BuffATKRate"] = e["KillBuffATKRate"];
            buff[UnitKeys.Duration] = e["KillBuffDuration"];
            buff["MovableBuff"] = true;
            self.AddBuff(KillBuff, "ATKRateUp", buff);
            foreach (var summon in SummonRoster.Units(self))
                summon.AddBuff(KillBuff, "ATKRateUp", buff);
        }
        if (EntityRead.Has(e, "KillDamageATKRate") && self.HasEntity)
        {
            var bomb = KVSystem.GetEntity("UnitBinds", "Summons_NecromBomb").Clone();
            bomb["Splash"] = e["KillDamageSplashValue"];
            bomb["StartPosition"] = context[HitKeys.Position].Clone();
            bomb["Targets"]["0"][HitKeys.Position] = context[HitKeys.Position].Clone();
            bomb[HitKeys.DamageRate] = KVMath.ToKVRate(e["KillDamageATKRate"]);
            self.Event("Attack", bomb);
        }
    }

    /// <summary>The relic: the hero's movable buffs copied onto every summon, and the relic's marker on the hero.</summary>
    public void CopyBuff(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var copies = new List<(string ID, KVEntity Context)>();
        foreach (var buff in EntityRead.Children(e, UnitKeys.Buffs))
        {
            if (buff.IsValue || !EntityRead.Has(buff, "MovableBuff"))
                continue;
            string kind = buff[UnitKeys.Buff].ToString();
            if (!UnitBuff.IsRegistered(kind))
            {
                KVShared.Log.Warn("CopyBuff: buff [{0}] has no known class [{1}]; not copied", buff.ID, kind);
                continue;
            }
            var copy = buff.Clone();
            copy[UnitKeys.Duration] = e["CopyBuffDurationValue"];
            copy[UnitKeys.Run] = false;
            copies.Add((buff.ID!, copy));
        }
        foreach (var summon in SummonRoster.Units(self))
        {
            foreach (var (id, copy) in copies)
                summon.AddBuff(CopyPrefix + id, copy[UnitKeys.Buff].ToString(), copy);
        }
        var marker = KVEntity.Empty;
        marker["Name"] = "STR_RelicTraits_Necromancer01_Name";
        marker[UnitKeys.Icon] = "Sprites/Icons/RelicsFull/Relic_Necromancer";
        marker[UnitKeys.HeroID] = HeroID;
        marker[UnitKeys.Duration] = e["CopyBuffDurationValue"];
        self.AddBuff("CopyBuffFakeBuff", "FakeBuff", marker);
    }
}
