using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.Stats;

public static partial class HeroUtil
{
    /// <summary>The tap hero's id.</summary>
    private const string Fighter = "Fighter";

    /// <summary>
    /// Hires a hero into the player entity. A hero already hired (a record with a "Level" above 0) gains
    /// <paramref name="count"/> promotion experience and nothing else. A new hero's record gets "Level" 1, "Promote"
    /// 1, "PromoteExp" 0 and "Rank" 1 and its basic costume is acquired and worn; every hero but the tap hero also
    /// learns its first ability (the id followed by "01") and starts its achievement and statistics entries, the tap
    /// hero its trait-point statistic. Every hire records the statistic "MaxLevel" 1.
    /// </summary>
    public static void HireHero(KVEntity player, string heroID, int count)
    {
        var record = player["Heroes"][heroID];
        if (record[HeroStatKeys.Level].GetDouble() > 0)
        {
            record["PromoteExp"] = record["PromoteExp"].GetInt() + count;
            return;
        }
        record[HeroStatKeys.Level] = 1;
        record["Promote"] = 1;
        record["PromoteExp"] = 0;
        record[HeroStatKeys.Rank] = 1;
        var basic = player["Costumes"][heroID]["Basic"];
        basic["Acquired"] = true;
        basic["Active"] = true;
        var statistics = player["Statistics"]["Heroes"][heroID];
        if (heroID != Fighter)
        {
            player["HeroAchievements"][heroID]["MaxPromote"][HeroStatKeys.Level] = player["Heroes"][heroID]["Promote"].GetInt() - 1;
            player["Heroes"][heroID][heroID + "01"] = 1;
            statistics["AccumAbilityUpCount"] = 1;
            statistics["MaxRankUp"] = 1;
            statistics["MaxPromote"] = 1;
        }
        else
        {
            statistics["MaxTraitPoint"] = 0;
        }
        player["Statistics"]["Heroes"][heroID]["MaxLevel"] = 1;
    }

    /// <summary>The hero scrolls one hero of its grade is worth: 40 for grade 5, 20 for grade 4, 10 for grade 3 or lower.</summary>
    public static int GetHeroToScroll(string heroID)
    {
        int grade = Math.Max(3, KVSystem.GetEntity("Heroes", heroID)["BasePromote"].GetInt());
        return (int)Math.Floor(40 / Math.Pow(2, 5 - grade));
    }

    /// <summary>
    /// The heroes a hero-select token offers, keyed by id, in data order: grade 5 for "LegendHeroSelect01", grade 4
    /// for "EpicHeroSelect01", grades 3 and 2 for "CommonRareSelect01", every grade for any other token; never a hero
    /// still "Preparing". A hired hero shows its worn costume's "UnitBind" and, awakened, its "AwakenName".
    /// </summary>
    public static KVEntity GetHeroSelectHeroes(KVEntity player, string tokenType)
    {
        var result = KVEntity.Empty;
        foreach (var row in KVSystem.GetEntities("Heroes"))
        {
            if (row.IsValue || row["Preparing"])
                continue;
            int grade = row["BasePromote"].GetInt();
            bool offered = tokenType switch
            {
                "LegendHeroSelect01" => grade == 5,
                "EpicHeroSelect01" => grade == 4,
                "CommonRareSelect01" => grade is 3 or 2,
                _ => true,
            };
            if (!offered)
                continue;
            var id = row.ID!;
            result[id] = row;
            var entry = result[id];
            entry[UnitKeys.HeroID] = id;
            var record = player["Heroes"][id];
            if (record[HeroStatKeys.Level].GetDouble() <= 0)
                continue;
            foreach (var costume in player["Costumes"][id])
            {
                if (!costume.IsValue && costume["Active"])
                {
                    entry["UnitBind"] = KVSystem.GetEntity("Costumes", id)[costume.ID!]["UnitBind"];
                    break;
                }
            }
            if (record[HeroStatKeys.Awaken])
                entry[HeroStatKeys.Name] = row["AwakenName"];
        }
        return result;
    }

    /// <summary>
    /// The price of <paramref name="buyScroll"/> scrolls in the hero store ("HeroShopPrice" for gems, else the ranking
    /// store's table): every "HeroStorePriceUpCount" purchases the price of one scroll rises by one more multiple of
    /// the grade's base price. A price step of 0 or less would divide by zero: it prices at 0 and is logged.
    /// </summary>
    public static int GetHeroStoreBuyCost(int heroBuyCount, int heroBasePromote, int buyScroll, string priceType)
    {
        var table = priceType == "Gem" ? "HeroShopPrice" : "RankingStoreHeroShopPrice";
        double price = KVSystem.GetEntity(table, "Promote" + heroBasePromote)["ScrollPrice"].GetDouble();
        double step = KVSystem.GetGV("HeroStorePriceUpCount").GetDouble();
        if (buyScroll < 1)
            return 0;
        if (step <= 0)
        {
            KVShared.Log.Warn("HeroStorePriceUpCount is {0}: the hero store prices scrolls at 0", step);
            return 0;
        }
        int total = 0;
        for (int i = 0; i < buyScroll; i++)
            total = (int)(total + price * (Math.Floor((heroBuyCount + i) / step) + 1));
        return total;
    }
}
