/*
 * Turns the Miner's attacks into buffs by building a context entity from values on the unit's own
 * entity and handing it to AddBuff, while the buff classes do the stat work. BeforeAttack decides
 * whether a stone is found and ManaStonerBuff prices it and passes it to GiveEveryone; AfterAttack
 * advances the charge and the drill count and hands the first target to MoveWedge. GoldRush stands
 * apart and depends on neither. What must last between attacks (drill count, wedge target, last
 * stone rate) is kept on the unit's entity, not in fields.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's battle skills: mana stones dug up before attacks (a ground or air attack buff for every hero and summon,
/// stronger with each <see cref="FeelsGood"/> stack), the skill charge per attack, the drilling frenzy after a number of
/// ordinary attacks (<see cref="Drill"/>), the wedge that follows its first target (<see cref="Wedge"/>) and the Gold
/// Rush of its relic (<see cref="GoldRush"/>).
/// </summary>
public partial class Miner
{
    private const string ManaStoneBuff = "ManaStoneATKRateUp";
    private const string GoldRushBuff = "GoldRush";

    /// <summary>Before an attack: a mana stone by chance from a ground (or, with "ManaStoneAirMonster", air) target, or always from one the partner marked.</summary>
    public void BeforeAttack(KVEntity context)
    {
        if (unit is not { HasEntity: true } self || target is not { HasEntity: true } aimed)
            return;
        var e = self.entity;
        if (!Has(e, "ManaStoneDamageRate"))
            return;
        // One roll serves the whole call. With a ratio of 20 and a bonus of 5, rolls below 25 find
        // a stone.
        int r = HeroChance.Range(0, 100);
        if (!Has(e, "ManaStoneMiningRatio"))
            return;
        var t = aimed.entity;
        if (Has(t, "Ground") || (Has(e, "ManaStoneAirMonster") && Has(t, "Air")))
        {
            if (r < e["ManaStoneMiningRatio"].GetDouble() + e["ManaStoneRatioBonus"].GetDouble())
            {
                ManaStonerBuff(KVEntity.Empty);
                // Leaving here keeps an attack to one stone at most; without it the partner check
                // below could grant a second.
                return;
            }
        }
        // Reached after a failed roll as well as for a target the roll does not cover, so a marked
        // target needs no luck.
        if (Has(e, "SnareManaStoneDamageRate") && PartnerHere(e) && Has(t[UnitKeys.Buffs], "Raider01"))
            ManaStonerBuff(KVEntity.Empty);
    }

    /// <summary>
    /// An empty partner name fails the length test before the world is searched.
    /// </summary>
    private bool PartnerHere(KVEntity e) =>
        e["SynergyHero1"].ToString() is { Length: > 0 } partner && WorldUtil.GetWorldHeroUnit(world, partner) is { HasEntity: true };

    /// <summary>A mana stone: maybe a <see cref="FeelsGood"/> stack, then the stone's attack buff for every hero and summon.</summary>
    public void ManaStonerBuff(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var say = KVEntity.Empty;
        say["Name"] = "STR_Up_Miner03";
        self.Event("SkillChat", say);
        // The roll comes after the key test, so a Miner without the value draws none. The buff is
        // added before the stone's rate is worked out, so a rate it has written by then already
        // counts for this stone.
        if (Has(e, "ManaStoneDamageRateValue") && HeroChance.Range(0, 100) < e["ManaStoneDamageUpRatioValue"].GetDouble()
            && AwakenLookup.FirstUnlocked(e, "Miner_ManaStoneDamagerRateValue") is { } feelsID)
        {
            var feels = KVEntity.Empty;
            feels["AbilityOwnerHandle"] = e[UnitKeys.Handle];
            feels["AbilityID"] = feelsID;
            feels["Name"] = "STR_Awaken_Miner_ManaStoneDamagerRateValue";
            feels[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Miner_ManaStoneDamagerRateValue";
            feels[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            feels[UnitKeys.Duration] = e["FeelsGoodDurationValue"];
            feels[MinerKeys.StackCount] = 1;
            self.AddBuff(nameof(FeelsGood), nameof(FeelsGood), feels);
        }
        // Percent times factor: a stone rate of 150 with a mood rate of 120 gives 180.
        double rate = e["ManaStoneDamageRate"].GetDouble() * KVMath.ToKVRate(e[MinerKeys.FeelsGoodRate]);
        if (PartnerHere(e))
            rate *= KVMath.ToKVRate(e["SnareManaStoneDamageRate"]);
        // The target is looked up again because this method can be called without BeforeAttack;
        // with no live target the stone counts as a ground one.
        bool air = target is { HasEntity: true } aimed && Has(aimed.entity, "Air");
        var stone = KVEntity.Empty;
        stone["BuffGroundATKRate"] = rate;
        if (air)
            stone["BuffAirATKRate"] = rate;
        // The reset is requested only when the rate differs from the last stone's. The existence
        // test makes the first stone count as a change even if its rate is 0.
        if (e["ManaStoneBuffRate"].GetDouble() != rate || !e.IsExistChild("ManaStoneBuffRate"))
        {
            stone[UnitKeys.ResetBuff] = true;
            e["ManaStoneBuffRate"] = rate;
        }
        stone[UnitKeys.Duration] = e["ManaStoneDurationValue"];
        stone["Name"] = "STR_Up_Miner03";
        stone[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_miner03";
        stone[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        stone["BuffEffect"] = "Effects/ManaStone";
        stone["Priority"] = "High";
        stone["MovableBuff"] = true;
        GiveEveryone(ManaStoneBuff, air ? "AirATKRateUp" : "GroundATKRateUp", stone);
    }

    /// <summary>After an attack: the charge per attack, the count towards a drill, and the wedge on the first target.</summary>
    public void AfterAttack(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (Has(e, "AttackChargeBonus"))
            e[Battle.Attack.AttackKeys.CurrentActiveACharge] = e[Battle.Attack.AttackKeys.CurrentActiveACharge].GetDouble() + e["AttackChargeBonus"].GetDouble();
        // Attacks made while drilling, or marked as drill attacks, do not count towards the next
        // frenzy. With "AttackStackCount" 5, the fifth counted attack starts the drill and the
        // count returns to 0.
        if (Has(e, "AttackStackCount") && !Has(e[UnitKeys.Buffs], nameof(Drill)) && !Has(context, "DrillAttack"))
        {
            // This count sits on the Miner's entity and is separate from the "StackCount" in the
            // mood buff's context.
            int count = e[MinerKeys.StackCount].GetInt() + 1;
            e[MinerKeys.StackCount] = count;
            if (count >= e["AttackStackCount"].GetInt())
            {
                var say = KVEntity.Empty;
                say["Name"] = "STR_Awaken_Miner_DrillAttack1";
                self.Event("SkillChat", say);
                var drill = KVEntity.Empty;
                drill[UnitKeys.Duration] = e["DrillDurationValue"];
                drill["MultiAttackRatio"] = e["DrillMultiAttackRatio"];
                drill[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Miner_DrillAttack";
                self.AddBuff(nameof(Drill), nameof(Drill), drill);
                e[MinerKeys.StackCount] = 0;
            }
        }
        // With no targets in the context the wedge stays where it is.
        if (Has(e, "WedgeMaxStackCountValue") && EntityRead.Children(context, "Targets").FirstOrDefault() is { } first)
            MoveWedge(self, e, first[UnitKeys.Handle].GetInt());
    }

    private void MoveWedge(Unit self, KVEntity e, int handle)
    {
        // The old handle must be used before it is overwritten, or the previous target would keep
        // its wedge. Hitting the same target again skips the removal and only repeats AddBuff.
        int old = e["WedgeTargetHandle"].GetInt();
        if (old != handle)
        {
            if (world?.GetUnit(old) is { HasEntity: true } was)
                was.RemoveBuff(nameof(Wedge));
            e["WedgeTargetHandle"] = handle;
        }
        if (world?.GetUnit(handle) is not { HasEntity: true } wedged || AwakenLookup.FirstUnlocked(e, "Miner_Wedge") is not { } id)
            return;
        var wedge = KVEntity.Empty;
        wedge[UnitKeys.IsDebuff] = true;
        wedge["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        wedge["AbilityID"] = id;
        wedge["RequireUnitHandle"] = e[UnitKeys.Handle];
        wedge[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Miner_Wedge";
        wedge["WedgeDamageRateValue"] = e["WedgeDamageRateValue"];
        wedge[MinerKeys.StackCount] = 1;
        wedged.AddBuff(nameof(Wedge), nameof(Wedge), wedge);
    }

    /// <summary>The relic: <see cref="GoldRush"/> for the heroes and summons within "RelicRangeBuffRangeValue" (in three dimensions).</summary>
    public void GoldRush(KVEntity context)
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        var rush = KVEntity.Empty;
        rush["GoldRushBuffATKRate"] = e["GoldRushBuffATKRate"];
        rush["GoldRushBuffATKSpeedRate"] = e["GoldRushBuffATKSpeedRate"];
        rush[UnitKeys.Duration] = e["RelicDurationValue"];
        rush["Name"] = "STR_RelicTraits_Miner01_Name";
        rush[UnitKeys.Icon] = "Sprites/Icons/Relics/buff_miner_GoldRush";
        rush[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        rush["BuffEffect"] = "Effects/GoldRush";
        rush["Priority"] = "High";
        rush["MovableBuff"] = true;
        // Without "ReduceTime" the bonus stays full to the end. With 4, a rate of 150 has fallen
        // to 125 when 2 seconds are left: (150 - 100) / 4 × 2 + 100.
        if (!Has(e, "NoReduceGoldRush"))
            rush["ReduceTime"] = e["GoldRushReduceTime"];
        double range = e["RelicRangeBuffRangeValue"].GetDouble();
        foreach (var tag in (ReadOnlySpan<string>)["Hero", "Summon"])
        {
            // Range is measured once, from where the Miner stands now; units that come closer
            // later get nothing from this call.
            foreach (var near in WorldUtil.GetRangeBuffTarget(world, tag, range, "Hero", self.position, true))
                near.AddBuff(GoldRushBuff, GoldRushBuff, rush);
        }
    }
}
