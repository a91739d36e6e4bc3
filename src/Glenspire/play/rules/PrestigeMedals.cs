using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Shell;

namespace Glenspire.Play.Rules;

/// <summary>The prestige medals' detail views: where each medal's bonus comes from.</summary>
public static class PrestigeMedals
{
    /// <summary>
    /// The medal breakdown of a prestige: "MedalOrigin", "BonusList" (the additive medal bonuses by source, "Value" in
    /// percent) and "RateList" (the multiplying ones: the boosts, the Raider's marks, the running item buffs), each row
    /// with the running "Result"; "MedalBonus" = 100 + the bonuses, "MedalRate" = "MedalBonus" × each rate × 0.01, and
    /// "Medal" = "MedalOrigin" × "MedalRate" × 0.01. Rows are summed largest value first (equal values keep their order).
    /// </summary>
    public static KVEntity PrestigeMedalDetail(KVEntity player)
    {
        var detail = KVEntity.Empty;
        detail["MedalOrigin"] = NormalGameUtil.GetMedalPrestigeOrigin(player);
        detail["BonusList"] = MakeMedalDetailView("MedalBonus");
        detail["RateList"] = MakeMedalDetailView("MedalRate");
        var stacks = player["Modes"][PZGame.NormalGameMode]["Raider"];
        if (stacks)
        {
            foreach (var hero in KVGame.session[HeroManager.HeroesView])
            {
                if (hero.IsValue || !hero["RaiderMarkMedalRateValue"])
                    continue;
                var relic = KVGame.session["RelicsView"][hero["RelicBind"].ToString()];
                var row = detail["RateList"]["RaiderMarkMedalRateValue"];
                row["Name"] = relic["Name"];
                detail["RateList"]["RaiderMarkMedalRateValue"]["Icon"] = relic["Icon"];
                detail["RateList"]["RaiderMarkMedalRateValue"]["Value"] = 100 + hero["RaiderMarkMedalRateValue"].GetDouble() * stacks.GetDouble();
            }
        }
        foreach (var (buff, factor, space) in new[] { ("MedalBonus150", 150.0, "CustomItems"), ("MedalBonus2X", 200.0, "CustomItems"), ("RankingStoreMedalBonus2X", 200.0, "RankingStore") })
        {
            if (!NormalGameUtil.GetItemBuff(player, buff))
                continue;
            var source = KVSystem.GetEntity(space, buff);
            var row = detail["RateList"][buff];
            row["Name"] = source["Name"];
            detail["RateList"][buff]["Icon"] = source["Icon"];
            detail["RateList"][buff]["Value"] = factor;
        }

        double bonus = 100;
        foreach (var row in ByValue(detail["BonusList"]))
        {
            bonus += row["Value"].GetDouble();
            row["Result"] = bonus;
        }
        detail["MedalBonus"] = bonus;
        double rate = bonus;
        foreach (var row in ByValue(detail["RateList"]))
        {
            rate *= (row["Value"] ? row["Value"].GetDouble() : 100) * 0.01;
            row["Result"] = rate;
        }
        detail["MedalRate"] = rate;
        detail["Medal"] = detail["MedalOrigin"].GetDouble() * rate * 0.01;
        return detail;
    }

    /// <summary>The rows of a list by "Value", largest first; equal values keep their list order.</summary>
    private static List<KVEntity> ByValue(KVEntity list) =>
        list.Where(row => !row.IsValue).OrderByDescending(row => row["Value"].GetDouble()).ToList();

    /// <summary>
    /// The sources of one medal boost type, keyed by source: the account-wide boosts of the type by their "ContentType"
    /// (traits, upgrade-store items, clan coin traits, clan level, clan buffs and artifacts, hot-time boosts, gear; the
    /// other kinds show no row), each with "Name", "Icon" and "Value"; then every hero view holding a value of the type.
    /// </summary>
    public static KVEntity MakeMedalDetailView(string buffCategory)
    {
        var list = KVEntity.Empty;
        foreach (var buff in GlobalBuff.Current.GetBuffs(buffCategory))
        {
            if (buff.IsValue || buff.ID is not { } id)
                continue;
            if (MedalSource(buff, id, buffCategory) is not { } row)
                continue;
            list[id] = row;
        }
        foreach (var hero in KVGame.session[HeroManager.HeroesView])
        {
            if (hero.IsValue || !hero[buffCategory])
                continue;
            var row = KVEntity.Empty;
            row["Name"] = hero["Name"];
            row["Icon"] = hero["Icon"];
            row["Value"] = hero[buffCategory];
            list[hero.ID!] = row;
        }
        return list;
    }

    /// <summary>The breakdown row of one boost, or null for the kinds that show none.</summary>
    private static KVEntity? MedalSource(KVEntity buff, string id, string buffCategory)
    {
        var row = KVEntity.Empty;
        KVEntity? source = null;
        var value = buff["Bonus"];
        switch (buff[GlobalBuffManager.ContentType].ToString())
        {
            case "Trait":
                source = KVSystem.GetEntity("Traits", id);
                break;
            case "Item" when id.StartsWith("UpgradeStore", StringComparison.Ordinal):
                int cut = id.IndexOf('_', StringComparison.Ordinal);
                source = KVGame.session["StoresView"]["UpgradeStore"][cut < 0 ? "" : id[(cut + 1)..]];
                break;
            case "ClanCoinTrait":
                var parts = id.Split('_');
                string p = parts.Length > 1 ? parts[1] : "";
                source = KVSystem.GetEntity("ClanCoinTrait", p)[p + "_" + buff["Type"]];
                break;
            case "Clan" when id.StartsWith("ClanLevel", StringComparison.Ordinal):
                source = KVGame.session["Clan"]["Info"];
                break;
            case "Clan" when id.StartsWith("ClanBuff", StringComparison.Ordinal):
                row["Name"] = buff["ShortDesc"];
                row["Icon"] = buff["Icon"];
                row["MemberName"] = buff["MemberName"];
                break;
            case "Clan" when id.StartsWith("ClanArtifacts", StringComparison.Ordinal):
                row["Name"] = buff["ShortDesc"];
                row["Icon"] = buff["Icon"];
                break;
            case "HotTimeBuff":
                if (HotTimeBuffUtil.GetHotTimeBuff(KVGame.session["HotTimeBuffs"], buffCategory) is { } hot)
                {
                    row["Name"] = hot["ShortDesc"];
                    row["Icon"] = hot["Icon"];
                    value = hot["Bonus"];
                }
                break;
            case "Gear":
                row["Name"] = "STR_Gear";
                row["Icon"] = "Sprites/Icons/DailyReward/icon_GearBonus2X";
                break;
            default:
                return null;
        }
        if (source is not null)
        {
            row["Name"] = source["Name"];
            row["Icon"] = source["Icon"];
        }
        row["Value"] = value;
        return row;
    }
}
