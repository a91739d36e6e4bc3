using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Dungeons.Rules;

/// <summary>
/// The awaken dungeon's rules over the player entity: the daily ticket refill, the gem and ranking-store prices of a
/// ticket, the information of a stage of a type, the awaken-stone box of a tier, the tier of a clear count, and the
/// weekday rule of the types. Nothing here sends anything; the server's replies overwrite what these compute.
/// </summary>
public static class AwakenDungeonUtil
{
    /// <summary>The fixed number of stages per awaken tier.</summary>
    public const int StagesPerTier = 5;

    /// <summary>The box every awaken type pays out of.</summary>
    public const string NormalBox = "AwakenDungeonNormal";

    /// <summary>
    /// The daily refill of player "AwakenTicket" up to "AwakenTicketMax" (global "AwakenTicketMax" + boost
    /// "AwakenDungeonTicketMaxCountValue"), timed by "AwakenDungeon"."LastChargeTime": a new account gets a full set,
    /// the first check of a new day raises the count to the maximum (never lowers it), and nothing else refills.
    /// </summary>
    public static void UpdateTicketChargeTime(KVEntity player) =>
        DungeonRules.DailyRefill(player, "AwakenTicket", "AwakenTicketMax", "AwakenDungeonTicketMaxCountValue", "AwakenDungeon");

    /// <summary>
    /// The gem price of the next ticket: "AwakenTicketChargeCostBase" while "BuyTicketCount" is 0, else base + count ×
    /// "AwakenTicketChargeCostAdd" capped at "AwakenTicketChargeCostMax"; less boost "AwakenTicketCostReduceRateValue" %.
    /// </summary>
    public static double AwakenTicketBuyCost(KVEntity player) =>
        DungeonRules.EscalatingPrice(player, player["AwakenDungeon"]["BuyTicketCount"].GetDouble(), "AwakenTicketChargeCostBase",
            "AwakenTicketChargeCostAdd", "AwakenTicketChargeCostMax", "AwakenTicketCostReduceRateValue");

    /// <summary>The ranking-store price of a ticket ("RankingStore" row "AwakenTicket", capped at "AwakenTicketChargeCostMax" on a day of purchases).</summary>
    public static double AwakenTicketRankingBuyCost(KVEntity player) =>
        DungeonRules.RankingPrice("AwakenTicket", player["AwakenDungeon"], "LastBuyTicketRankingDate", "BuyTicketRankingCount", "AwakenTicketChargeCostMax");

    /// <summary>
    /// The information of stage <paramref name="stage"/> of a type: the theme row of the type (its rows are the type's
    /// id followed by 1, 2, ...; they repeat), "Type", "Cost" = global "AwakenStageCost", the stone range of the
    /// "AwakenDungeonsRewards" row "Stage{0:D4}", the instant and lock flags against the type's clear stage, and the
    /// monsters. An empty entity (logged once) when the type has no theme rows.
    /// </summary>
    public static KVEntity MakeAwakenDungeonInfo(KVEntity player, string type, int stage, int level)
    {
        double clear = player["AwakenDungeon"][type]["AwakenClearStage"].GetDouble();
        var info = DungeonRules.StageInfo("AwakenDungeonThemes", type, true, stage, level, clear, "AwakenStageCost", "AwakenDungeonMaxStage", withBoss: false);
        if (info is null)
            return KVEntity.Empty;
        info["Type"] = type;
        var rewards = KVSystem.GetEntity("AwakenDungeonsRewards", RewardsRow(stage));
        info["MinAwakenStone"] = rewards["MinRewards"];
        info["MaxAwakenStone"] = rewards["MaxRewards"];
        return info;
    }

    /// <summary>The "AwakenDungeonsRewards" row of a stage: "Stage" and the number in four digits.</summary>
    public static string RewardsRow(int stage) => "Stage" + stage.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The awaken-stone box view of a tier from data space "AwakenBoxes" ("Count", "Desc1", "Desc2").</summary>
    public static KVEntity MakeAwakenStoneInfo(string boxID, int tier) =>
        DungeonRules.BoxInfo("AwakenBoxes", boxID, tier, "STR_AwakenBoxDescCount");

    /// <summary>The tier a count of cleared stages reaches: s div 5 + 1.</summary>
    public static int GetDungeonTier(int stage) => stage / StagesPerTier + 1;

    /// <summary>
    /// Whether a type's "Days" (weekday numbers joined by ".", 0 = Sunday) holds today's weekday of
    /// <see cref="KVSystem.Now"/>. A part that is not a whole number is skipped with a warning; the others still count.
    /// </summary>
    public static bool IsOpenByWeekday(KVEntity row)
    {
        int today = (int)KVSystem.Now.DayOfWeek;
        foreach (var part in row["Days"].ToString().Split('.'))
        {
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int day))
            {
                if (day == today)
                    return true;
            }
            else
            {
                DungeonRules.WarnOnce("Days." + row.ID + "." + part, "Awaken dungeon [{0}]: \"Days\" item [{1}] is not a whole number and is skipped", row.ID, part);
            }
        }
        return false;
    }

    /// <summary>Whether the hot-time event "NoDayLockAwakenDungeon" runs (session "HotTimeBuffs" holds an entry of that type).</summary>
    public static bool NoDayLock()
    {
        foreach (var buff in KVGame.session["HotTimeBuffs"])
        {
            if (buff.ID == "NoDayLockAwakenDungeon" || (!buff.IsValue && buff["Type"].ToString() == "NoDayLockAwakenDungeon"))
                return true;
        }
        return false;
    }
}
