using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;

namespace Glenspire.Store;

/// <summary>
/// The store's price and counter rules: refresh prices, exceed-store upgrade prices, prices that rise with each
/// purchase, the daily resets of free hero boxes and of the ranking store's counts, the product lookup and the
/// trait-point price of daily rewards. Absent keys count as 0; times are KV dates of <see cref="KVSystem.Now"/>, whose
/// day starts at 00:00. Only the two resets and the two counters write the player; every purchase is the server's.
/// </summary>
public static class StoreUtil
{
    /// <summary>The first "InAppStore" row whose "ProductID" is <paramref name="productID"/>; an absent entity when none is.</summary>
    public static KVEntity GetProduct(string productID)
    {
        foreach (var row in KVSystem.GetEntities("InAppStore"))
        {
            if (!row.IsValue && row["ProductID"].ToString() == productID)
                return row;
        }
        return KVEntity.Empty;
    }

    /// <summary>The box's free draws start again: "FreeCount" 0 until the start of the next day ("ResetTime").</summary>
    public static void ResetFreeHero(KVEntity player, string boxID)
    {
        var free = player["HeroesStore"]["Free"][boxID];
        free["FreeCount"] = 0;
        free["ResetTime"] = NextDayStart();
    }

    /// <summary>The next hero-store refresh: (1 + refreshes bought) × "HeroStoreRefreshCost".</summary>
    public static int RefreshHeroesCost(KVEntity player) =>
        (int)((1 + player["HeroesStore"]["RefreshCount"].GetDouble()) * GV("HeroStoreRefreshCost"));

    /// <summary>The next ranking-store hero refresh: (1 + refreshes bought) × "RankingHeroStoreRefreshCost".</summary>
    public static int RefreshRankingStoreHeroesCost(KVEntity player) =>
        (int)((1 + player["NormalGameRankingStore"]["HeroesStore"]["RefreshCount"].GetDouble()) * GV("RankingHeroStoreRefreshCost"));

    /// <summary>The next relic-gacha refresh: (1 + refreshes bought) × "RelicBoxRefreshCost", at most "RelicBoxMaxRefreshCost".</summary>
    public static int RefreshRelicCost(KVEntity player) =>
        (int)Math.Min((1 + player["RelicStore"]["RefreshCount"].GetDouble()) * GV("RelicBoxRefreshCost"), GV("RelicBoxMaxRefreshCost"));

    /// <summary>
    /// The next level of an exceed-store upgrade at the player's level L: floor("BasePrice" × max(1, "MulPrice"^L)) for
    /// a row with "MulPrice" (never under the base price), else "BasePrice" + "AddPrice" × L, else 0; cut to the row's
    /// "MaxPrice" and to "ExceedStoreMaxPrice".
    /// </summary>
    public static double GetExceedUpgradeCost(KVEntity player, string upgradeID)
    {
        double level = player["ExceedStore"][upgradeID]["Level"].GetDouble();
        var row = KVSystem.GetEntity("ExceedStore", upgradeID);
        double price = 0;
        if (row["MulPrice"])
            price = Math.Floor(row["BasePrice"].GetDouble() * Math.Max(1, Math.Pow(row["MulPrice"].GetDouble(), level)));
        else if (row["AddPrice"])
            price = row["BasePrice"].GetDouble() + row["AddPrice"].GetDouble() * level;
        if (row["MaxPrice"] && price > row["MaxPrice"].GetDouble())
            price = row["MaxPrice"].GetDouble();
        return Math.Min(price, GV("ExceedStoreMaxPrice"));
    }

    /// <summary>When "BuyCounts"."RankingStoreInitTime" is absent or past, every ranking-store count goes and the next reset is the next day's start.</summary>
    public static void UpdateRankingStoreCount(KVEntity player)
    {
        var counts = player["BuyCounts"];
        if (counts["RankingStoreInitTime"] && counts["RankingStoreInitTime"].GetDouble() >= Now())
            return;
        counts["RankingStoreInitTime"] = NextDayStart();
        counts["Ranking"] = false;
    }

    /// <summary>The next purchase of a ranking-store item (its own key is its id), counted since the last reset: count × "PriceAdd" + "PriceBase".</summary>
    public static int GetAddPriceRanking(KVEntity player, KVEntity item)
    {
        UpdateRankingStoreCount(player);
        return (int)(player["BuyCounts"]["Ranking"][item.ID ?? ""].GetDouble() * item["PriceAdd"].GetDouble() + item["PriceBase"].GetDouble());
    }

    /// <summary>Counts one purchase of a ranking-store item, after the daily reset.</summary>
    public static void AddItemCountRanking(KVEntity player, KVEntity item)
    {
        UpdateRankingStoreCount(player);
        var counts = player["BuyCounts"]["Ranking"];
        counts[item.ID ?? ""] = counts[item.ID ?? ""].GetDouble() + 1;
    }

    /// <summary>The next purchase of a counted item: player "Buy" + id × "PriceAdd" + "PriceBase".</summary>
    public static int GetAddPrice(KVEntity player, KVEntity item) =>
        (int)(player["Buy" + item.ID].GetDouble() * item["PriceAdd"].GetDouble() + item["PriceBase"].GetDouble());

    /// <summary>Counts one purchase of a counted item (player "Buy" + id).</summary>
    public static void AddItemCount(KVEntity player, KVEntity item) =>
        player["Buy" + item.ID] = player["Buy" + item.ID].GetDouble() + 1;

    /// <summary>
    /// The trait-point price of a daily-reward option: n = floor((best stage − "DailyRewardTPCostStage") ×
    /// "DailyRewardTPCostStageRate"), at least 1, whole tens above ten; the base price × n.
    /// </summary>
    public static int GetTPCostDailyReward(KVEntity player, int basePrice)
    {
        double n = Math.Floor((player["MaxClearStage"].GetDouble() - GV("DailyRewardTPCostStage")) * GV("DailyRewardTPCostStageRate"));
        n = Math.Max(n, 1);
        if (n > 10)
            n = Math.Floor(n / 10) * 10;
        return (int)(basePrice * n);
    }

    private static double GV(string id) => KVSystem.GetGV(id).GetDouble();

    private static double Now() => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static double NextDayStart() => KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
}
