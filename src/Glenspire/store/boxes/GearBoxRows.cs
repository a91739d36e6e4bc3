using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Items.Gear;
using Glenspire.Shell;

namespace Glenspire.Store.Boxes;

/// <summary>
/// What a gear box gives at a tier: floor("BaseCount" × (1 + "CountRate" % × (tier − 1))) gears and the same rise of
/// "BaseGearStone" gear stones (data space "GearBoxes"); the box rows of the Gacha tab show it at the player's tier.
/// </summary>
public static class GearBoxRows
{
    /// <summary>The tier of the player's gear boxes: the gear dungeon's tier, at least the global "GearBoxMinTier".</summary>
    public static double Tier() =>
        Math.Max(KVSystem.GetGV("GearBoxMinTier").GetDouble(), GearManager.DungeonTier(PZGame.player["GearDungeon"]["GearClearStage"].GetDouble()));

    /// <summary>The gears of a box row at a tier.</summary>
    public static double GearCount(KVEntity box, double tier) => Grown(box["BaseCount"].GetDouble(), box, tier);

    /// <summary>The gear stones of a box row at a tier.</summary>
    public static double GearStoneCount(KVEntity box, double tier) => Grown(box["BaseGearStone"].GetDouble(), box, tier);

    private static double Grown(double amount, KVEntity box, double tier) =>
        Math.Floor(amount * (1 + box["CountRate"].GetDouble() * 0.01 * (tier - 1)));

    /// <summary>
    /// Each gear box of the box store at the player's tier: "Tier"; with gears, "Count" and "GearStone" with their
    /// lines ("STR_GearBoxCount", "STR_GearStoneCount"); a box of gear stones only shows the stone line alone.
    /// </summary>
    public static void UpdateGearBoxes()
    {
        double tier = Tier();
        foreach (var row in StoreManager.StoresView["BoxStore"])
        {
            if (row.IsValue || row["Type"].ToString() != "GearBox")
                continue;
            var box = KVSystem.GetEntity("GearBoxes", row["RewardDetail"].ToString());
            double count = GearCount(box, tier);
            row["Tier"] = tier;
            row["GearStone"] = GearStoneCount(box, tier);
            if (count != 0)
            {
                row["Count"] = count;
                row["Detail1"] = "STR_GearBoxCount";
                row["Detail2"] = box["Name"];
                row["Detail3"] = tier;
                row["Detail4"] = "STR_GearStoneCount";
            }
            else
            {
                row["Count"] = false;
                row["Detail1"] = "STR_GearStoneCount";
            }
        }
    }
}
