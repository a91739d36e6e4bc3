using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Time;

namespace Glenspire.Dungeons.Rules;

/// <summary>The gear dungeon's rules over the player entity: the timed key charge, the key prices, the stage information, the gear box and the tiers.</summary>
public static class GearDungeonUtil
{
    /// <summary>
    /// The timed charge: "GearKeyMax" = global + boost "GearDungeonKeyMaxCountValue"; a missing count is full; a missing or
    /// future "GearDungeon"."LastChargeTime" becomes now. Below the maximum, n = floor(elapsed / T × b) keys are added
    /// (T = global "GearKeyChargeTime", b = 1 + boost "GearDungeonKeyChargeTimeBonus" %), at most up to the maximum, and
    /// the charge time moves on by n × T / b, so the unspent part of an interval carries over; at or above the maximum
    /// the charge time is now. A "GearKeyChargeTime" or bonus that is not positive charges nothing (logged once).
    /// </summary>
    public static void UpdateKeyChargeTime(KVEntity player)
    {
        var now = KVSystem.Now;
        double max = KVSystem.GetGV("GearKeyMax").GetDouble() + GlobalBuff.GetGlobalBoost("GearDungeonKeyMaxCountValue", player, null);
        // Written in place: the cap and, with full keys, the charge time are written every tick, mostly unchanged.
        KVInPlace.SetNumber(player, "GearKeyMax", max);
        if (!player["GearKey"].IsExist())
            player["GearKey"] = max;
        var dungeon = KVInPlace.Into(player, "GearDungeon");
        if (!KVInPlace.Has(dungeon, "LastChargeTime") || KVDateTimeUtil.FromKVDate(KVInPlace.Number(dungeon, "LastChargeTime")) > now)
            player["GearDungeon"]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
        double keys = player["GearKey"].GetDouble();
        if (keys >= max)
        {
            KVInPlace.SetNumber(KVInPlace.Into(player, "GearDungeon"), "LastChargeTime", KVDateTimeUtil.ToKVDate(now));
            return;
        }
        double period = KVSystem.GetGV("GearKeyChargeTime").GetDouble();
        double bonus = KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("GearDungeonKeyChargeTimeBonus", player, null));
        if (!(period > 0) || !(bonus > 0))
        {
            DungeonRules.WarnOnce("GearKeyCharge", "Gear keys do not charge: \"GearKeyChargeTime\" {0} and charge bonus {1} must be positive", period, bonus);
            return;
        }
        var last = KVDateTimeUtil.ToDateTime(player["GearDungeon"]["LastChargeTime"]);
        double n = Math.Floor((now - last).TotalSeconds / period * bonus);
        n = Math.Min(n, max - keys);
        if (n <= 0)
            return;
        player["GearKey"] = keys + n;
        player["GearDungeon"]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(last.AddSeconds(n * period / bonus));
    }

    /// <summary>
    /// The gem price of the next gear key: "GearKeyChargeCost" when "GearDungeon"."LastBuyKeyDate" is not today's start,
    /// else min("GearKeyChargeCostMax", (count + 1) × base); less boost "GearKeyCostReduceRateValue" %.
    /// </summary>
    public static double GearKeyBuyCost(KVEntity player)
    {
        double price = KVSystem.GetGV("GearKeyChargeCost").GetDouble();
        var dungeon = player["GearDungeon"];
        if (BoughtToday(dungeon))
            price = Math.Min(KVSystem.GetGV("GearKeyChargeCostMax").GetDouble(), (dungeon["BuyKeyCount"].GetDouble() + 1) * price);
        return DungeonRules.Reduced(player, price, "GearKeyCostReduceRateValue");
    }

    /// <summary>Whether another gem purchase of a gear key is allowed today: always on a day without one, else while "BuyKeyCount" is below "GearKeyChargeLimit".</summary>
    public static bool CanGearKeyBuy(KVEntity player)
    {
        var dungeon = player["GearDungeon"];
        return !BoughtToday(dungeon) || dungeon["BuyKeyCount"].GetDouble() < KVSystem.GetGV("GearKeyChargeLimit").GetDouble();
    }

    /// <summary>The ranking-store price of a gear key ("RankingStore" row "GearKey", capped at "GearKeyChargeCostMax" on a day of purchases).</summary>
    public static double GearKeyRankingBuyCost(KVEntity player) =>
        DungeonRules.RankingPrice("GearKey", player["GearDungeon"], "LastBuyKeyRankingDate", "BuyKeyRankingCount", "GearKeyChargeCostMax");

    /// <summary>
    /// The information of a gear stage: theme "GearDungeon" + i, the boss, "GearStone" = round-half-even(pow(base +
    /// (stage − 1) × mul, pow)) × (1 + boost "GearStoneBonus" %) and "DropGear" = the stage's tier × "BaseCount" of the
    /// "GearBoxes" row "GearDungeonNormal". An empty entity (logged once) without theme rows.
    /// </summary>
    public static KVEntity MakeGearDungeonInfo(KVEntity player, int stage, int level)
    {
        double clear = player["GearDungeon"]["GearClearStage"].GetDouble();
        var info = DungeonRules.StageInfo("GearDungeonThemes", "GearDungeon", false, stage, level, clear, "GearStageCost", "GearDungeonMaxStage", withBoss: true);
        if (info is null)
            return KVEntity.Empty;
        double stone = KVMath.RoundHalfEven(Math.Pow(KVSystem.GetGV("GearStageStoneBase").GetDouble() + (stage - 1) * KVSystem.GetGV("GearStageStoneMul").GetDouble(),
            KVSystem.GetGV("GearStageStonePow").GetDouble()));
        info["GearStone"] = stone * (1 + GlobalBuff.GetGlobalBoost("GearStoneBonus", player, null) * 0.01);
        info["DropGear"] = GetDungeonTierNextStage(stage) * KVSystem.GetEntity("GearBoxes", "GearDungeonNormal")["BaseCount"].GetDouble();
        return info;
    }

    /// <summary>The gear box view of a tier from data space "GearBoxes" ("Count", "Desc1", "Desc2", "GearStone").</summary>
    public static KVEntity MakeGearBoxInfo(string boxID, int tier) =>
        DungeonRules.BoxInfo("GearBoxes", boxID, tier, "STR_GearBoxDescCount");

    /// <summary>The tier a count of cleared stages reaches: floor(s / "GearBoxTierPerStage") + 1.</summary>
    public static int GetDungeonTier(int stage) => Tier(stage);

    /// <summary>The tier of a stage to be played: floor((s − 1) / "GearBoxTierPerStage") + 1.</summary>
    public static int GetDungeonTierNextStage(int stage) => Tier(stage - 1);

    private static int Tier(int s)
    {
        double per = KVSystem.GetGV("GearBoxTierPerStage").GetDouble();
        return per > 0 ? (int)Math.Floor(s / per) + 1 : 1;
    }

    private static bool BoughtToday(KVEntity dungeon) =>
        dungeon["LastBuyKeyDate"].IsExist() && dungeon["LastBuyKeyDate"].GetDouble() == DungeonRules.TodayStart();
}
