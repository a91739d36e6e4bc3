using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Items.Relics;

namespace Glenspire.Raid;

/// <summary>
/// Completes a hero record of another member (or a copy of the player's own) for a detail popup: its custom gear with
/// the bonus of its option, its relic, its learned abilities, awaken abilities and active exceed traits with their
/// values, its promotion, and the stats derived from all of it. Rows that are missing add nothing.
/// </summary>
public static class RaidSupporterInfo
{
    /// <summary>Completes <paramref name="hero"/> in place (see the class summary).</summary>
    public static void ClanRaidSupporterInfoSetting(KVEntity hero)
    {
        if (hero is null || !hero.IsExist() || hero.IsValue)
            return;
        if (hero["CustomGearBind"])
        {
            var gear = KVSystem.GetEntity("Gears", hero["CustomGearBind"].ToString()).Clone();
            gear["Level"] = hero["CustomGearLevel"];
            string option = hero["CustomGearOptionDesc"].ToString();
            string bonus = gear["Bonus" + option].ToString();
            double value = gear["BaseRate" + option].GetDouble() + (gear["BonusRate" + option].GetDouble() * (hero["CustomGearLevel"].GetDouble() - 1));
            gear["CustomGearDesc"]["Bonus"] = bonus;
            gear["CustomGearDesc"]["Value"] = value;
            gear["CustomGearDesc"]["Desc"] = "STR_Gear_" + bonus + "_Desc";
            hero["CustomGear"] = gear;
        }
        if (hero["RelicBind"])
        {
            var relic = KVSystem.GetEntity("Relics", hero["RelicBind"].ToString()).Clone();
            relic["Level"] = hero["RelicLevel"];
            hero["Relic"] = relic;
            RelicManager.UpdateRelic(hero);
        }
        string heroID = hero["HeroID"].ToString();
        foreach (var row in KVSystem.GetEntity("Abilities", heroID))
        {
            if (row.IsValue || row.ID is not { } id || !hero[id].IsExist())
                continue;
            string group = row["MainStat"].ToString() == "ATKRate" ? "ATKAbilities" : "HeroAbilities";
            var entry = Learned(row, hero[id].GetInt());
            entry["Value"] = HeroUtil.GetAbilityValue(entry, hero[id].GetInt());
            Stat(entry, row);
            hero[group][id] = entry;
        }
        foreach (var awaken in hero["AwakenAbilities"])
        {
            if (awaken.IsValue || awaken.ID is not { } id)
                continue;
            var row = KVSystem.GetEntity("AwakenAbils", id);
            var entry = Learned(row, awaken["Level"].GetInt());
            entry["Value"] = HeroUtil.GetAwakenAbilityValue(entry, awaken["Level"].GetInt());
            Stat(entry, row);
            hero["AwakenAbility"][id] = entry;
        }
        hero["CurrentPromotion"] = hero["PromotionView"][hero["Promote"].ToString()].Clone();
        foreach (var row in KVSystem.GetEntity("ExceedTraits", heroID))
        {
            if (row.IsValue || row.ID is not { } id)
                continue;
            var owned = hero["ExceedTraits"][id];
            if (owned["Level"].GetInt() == 0 || !owned["ActiveSlot"])
                continue;
            var entry = Learned(row, owned["Level"].GetInt());
            entry["Value"] = HeroUtil.GetExceedTraitValue(entry, owned["Level"].GetInt());
            Stat(entry, row);
            hero["ExceedTraitsView"][id] = entry;
        }
        UnitUtil.ValidateHeroEntity(hero);
    }

    private static KVEntity Learned(KVEntity row, int level)
    {
        var entry = row.Clone();
        entry["Learned"] = true;
        entry["Level"] = level;
        return entry;
    }

    // The key the row's "MainStat" names carries the value too.
    private static void Stat(KVEntity entry, KVEntity row)
    {
        string stat = row["MainStat"].ToString();
        if (stat.Length > 0)
            entry[stat] = entry["Value"];
    }
}
