using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Dungeons.Rules;

/// <summary>The exceed dungeon's rules over the player entity: the daily key refill, the key price, the stage information and the tiers.</summary>
public static class ExceedDungeonUtil
{
    /// <summary>The daily refill of player "ExceedKey" up to "ExceedKeyMax" (see <see cref="AwakenDungeonUtil.UpdateTicketChargeTime"/>).</summary>
    public static void UpdateKeyChargeTime(KVEntity player) =>
        DungeonRules.DailyRefill(player, "ExceedKey", "ExceedKeyMax", "ExceedDungeonKeyMaxCountValue", "ExceedDungeon");

    /// <summary>The gem price of the next exceed key (the awaken ticket's rule over "ExceedDungeon"."BuyKeyCount" and the "ExceedKeyChargeCost…" globals).</summary>
    public static double ExceedKeyBuyCost(KVEntity player) =>
        DungeonRules.EscalatingPrice(player, player["ExceedDungeon"]["BuyKeyCount"].GetDouble(), "ExceedKeyChargeCostBase",
            "ExceedKeyChargeCostAdd", "ExceedKeyChargeCostMax", "ExceedKeyCostReduceRateValue");

    /// <summary>
    /// The information of an exceed stage: theme "ExceedDungeon" + i over all "ExceedDungeonThemes" rows, the boss's icon
    /// and entries (a monster above 500 "HPBase" is a boss), the stone range of the "ExceedDungeons" row of the stage.
    /// An empty entity (logged once) without theme rows.
    /// </summary>
    public static KVEntity MakeExceedDungeonInfo(KVEntity player, int stage, int level)
    {
        double clear = player["ExceedDungeon"]["ExceedClearStage"].GetDouble();
        var info = DungeonRules.StageInfo("ExceedDungeonThemes", "ExceedDungeon", false, stage, level, clear, "ExceedStageCost", "ExceedDungeonMaxStage", withBoss: true);
        if (info is null)
            return KVEntity.Empty;
        var rewards = KVSystem.GetEntity("ExceedDungeons", DungeonRules.Id(stage));
        info["MinExceedStone"] = rewards["MinRewards"];
        info["MaxExceedStone"] = rewards["MaxRewards"];
        return info;
    }

    /// <summary>The tier a count of cleared stages reaches: floor(s / "ExceedDungeonTierValue") + 1.</summary>
    public static int GetDungeonTier(int stage) => Tier(stage);

    /// <summary>The tier of a stage to be played: floor((s − 1) / "ExceedDungeonTierValue") + 1.</summary>
    public static int GetDungeonTierNextStage(int stage) => Tier(stage - 1);

    private static int Tier(int s)
    {
        double per = KVSystem.GetGV("ExceedDungeonTierValue").GetDouble();
        return per > 0 ? (int)Math.Floor(s / per) + 1 : 1;
    }
}
