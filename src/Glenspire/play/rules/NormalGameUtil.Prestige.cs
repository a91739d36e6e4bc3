using Glenspire.Battle.Stats;
using Glenspire.Engine.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Play.Rules;

public static partial class NormalGameUtil
{
    /// <summary>The item buffs that multiply the medals of a prestige, with their factors (the rule the server applies too).</summary>
    public static IReadOnlyList<(string Buff, double Factor)> MedalItemBuffs => PrestigeMedalRule.MedalItemBuffs;

    /// <summary>
    /// The medals of a prestige before bonuses: ((s − "PrestigeStageOffset") × "PrestigeStageRate") ^ "PrestigeStagePow"
    /// × "PrestigeRatio", s = max(player "ClearStage", the offset), then × the "Rate" (a plain factor) of each
    /// "PrestigeStageBonus" row, in data order, whose "Stage" is at most s.
    /// </summary>
    public static KVEntity GetMedalPrestigeOrigin(KVEntity player)
    {
        double offset = GV("PrestigeStageOffset");
        double s = Math.Max(player["ClearStage"].GetDouble(), offset);
        double medals = Math.Pow((s - offset) * GV("PrestigeStageRate"), GV("PrestigeStagePow")) * GV("PrestigeRatio");
        foreach (var row in KVSystem.GetEntities("PrestigeStageBonus"))
        {
            if (!row.IsValue && row["Stage"].GetDouble() <= s)
                medals *= row["Rate"].GetDouble();
        }
        return medals;
    }

    /// <summary>
    /// The medal multiplier in percent: 100 × (1 + boost "MedalBonus" × 0.01) × (boost "MedalRate" × 0.01, or 1 for a
    /// boost of 0) × (boost "RaiderMarkMedalRateValue" × 0.01 × <paramref name="stackCount"/> + 1), × 1.5 with the item
    /// buff "MedalBonus150", × 2 with "MedalBonus2X" and × 2 with "RankingStoreMedalBonus2X".
    /// </summary>
    public static double GetMedalTotalRate(KVEntity player, int stackCount) =>
        PrestigeMedalRule.TotalRate(
            GlobalBuff.GetGlobalBoost("MedalBonus", player, null),
            GlobalBuff.GetGlobalBoost("MedalRate", player, null),
            GlobalBuff.GetGlobalBoost("RaiderMarkMedalRateValue", player, null),
            stackCount,
            buff => GetItemBuff(player, buff));

    /// <summary>The medals of a prestige now: the origin × the total rate × 0.01 (a total rate of 0 counts as 100).</summary>
    public static double GetMedalPrestige(KVEntity player, int stackCount) =>
        PrestigeMedalRule.Medals(GetMedalPrestigeOrigin(player).GetDouble(), GetMedalTotalRate(player, stackCount));

    /// <summary>
    /// The gems of a doubled prestige: the whole number of min("PrestigeCostAddMax", floor("ClearStage" ÷
    /// "PrestigeCostAdd") × "PrestigeCostAddCost" + "PrestigeCostBaseCost").
    /// </summary>
    public static int GetMedalPrestige2XCost(KVEntity player)
    {
        double steps = Math.Floor(Framework.Numbers.KVMath.Divide(player["ClearStage"].GetDouble(), GV("PrestigeCostAdd")));
        double cost = Math.Min(GV("PrestigeCostAddMax"), steps * GV("PrestigeCostAddCost") + GV("PrestigeCostBaseCost"));
        return Framework.Numbers.KVMath.ToIntSaturated(cost, "The gem cost of a doubled prestige");
    }

    /// <summary>
    /// The local reset of a prestige: the run number ("Session") + 1, the run's gold ("Gold", "SessionGold") to 0, and
    /// the levels of the upgrade-store entries and upgrade tokens that reset on prestige ("UpgradeStore" rows, and
    /// "Tokens" rows of type "Upgrade", with "ResetOnPrestige") to 0. Nothing else changes: medals, gems, the best stage,
    /// clicker and trait points, runes, gear, relics and exceed upgrades stay; the stages and heroes follow the
    /// server's reply.
    /// </summary>
    public static void OnPrestige(KVEntity player)
    {
        player["Session"] = player["Session"].GetInt() + 1;
        player["Gold"] = 0;
        player["SessionGold"] = 0;
        foreach (var row in KVSystem.GetEntities("UpgradeStore"))
        {
            if (!row.IsValue && row["ResetOnPrestige"] && player["UpgradeStore"][row.ID!])
                player["UpgradeStore"][row.ID!]["Level"] = 0;
        }
        foreach (var row in KVSystem.GetEntities("Tokens"))
        {
            string token = row["RewardDetail"].ToString();
            if (!row.IsValue && row["Type"].ToString() == "Upgrade" && row["ResetOnPrestige"] && token.Length > 0
                && player["UpgradeToken"][token])
                player["UpgradeToken"][token]["Level"] = 0;
        }
    }
}
