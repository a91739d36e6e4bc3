using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;
using Glenspire.Shell;

namespace Glenspire.Store.Boxes;

/// <summary>
/// The Gacha tab's information popups: each hero's chance of a hero box (session "HeroProbability"; an owned hero
/// comes as scrolls, by the scroll table) and what each gear box gives from the lowest tier on (session
/// "GearBoxInfo"). Chances are percentages of the weights' sum, 0 when the weights add up to nothing.
/// </summary>
public sealed class ChanceCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static ChanceCommands Of(GameRuntime runtime) => runtime.State<ChanceCommands>();

    /// <summary>
    /// Opens the hero chances: every space a "HeroProbability" row names ("Target") shown whole, and one lot per hero
    /// of "NewHeroRatios" ("BasePromote", "Name", "Icon", "Order", "Ratio" in percent); a hero the player has is
    /// marked "IsScroll", takes its "HeroScrollRatios" weight and shows its awakened name when awakened.
    /// </summary>
    [KVCommand]
    public void StoreHeroProbabilityOn(KVEntity context)
    {
        var popup = KVGame.session["HeroProbability"];
        popup["On"] = true;
        foreach (var row in KVSystem.GetEntities("HeroProbability"))
        {
            if (!row.IsValue && row["Target"].ToString() is { Length: > 0 } target)
                popup["Probabilities"][target] = KVSystem.GetEntities(target).Clone();
        }
        popup["Probabilities"]["Lots"] = false;
        double sum = 0;
        var lots = new List<(string Hero, double Weight)>();
        foreach (var row in KVSystem.GetEntities("NewHeroRatios"))
        {
            if (row.IsValue || row.ID is not { Length: > 0 } heroID)
                continue;
            var hero = KVSystem.GetEntity("Heroes", heroID);
            var lot = KVEntity.Empty;
            lot["BasePromote"] = hero["BasePromote"];
            lot["Name"] = hero["Name"];
            lot["Icon"] = CostumeManager.GetPrivateHeroIcon(heroID);
            lot["Order"] = hero["Order"];
            var owned = KVGame.session["HeroesView"][heroID];
            KVEntity ratio = row["Ratio"];
            if (owned)
            {
                lot["IsScroll"] = true;
                ratio = KVSystem.GetEntity("HeroScrollRatios", heroID)["Ratio"];
                if (owned["Awaken"])
                    lot["Name"] = hero["AwakenName"];
            }
            double weight = Weight(ratio);
            sum += weight;
            lots.Add((heroID, weight));
            popup["Probabilities"]["Lots"][heroID] = lot;
        }
        foreach (var (heroID, weight) in lots)
            popup["Probabilities"]["Lots"][heroID]["Ratio"] = Percent(weight, sum);
    }

    /// <summary>Closes the hero chances.</summary>
    [KVCommand]
    public void StoreHeroProbabilityOff(KVEntity context) => KVGame.session["HeroProbability"] = false;

    /// <summary>
    /// Opens what the gear boxes give: every "GearBoxes" row with "Name" and "CountRate", its gears and gear stones at
    /// the global "GearBoxMinTier" and what each tier above adds.
    /// </summary>
    [KVCommand]
    public void StoreGearBoxInfoOn(KVEntity context)
    {
        var popup = KVGame.session["GearBoxInfo"];
        popup["On"] = true;
        double tier = KVSystem.GetGV("GearBoxMinTier").GetDouble();
        foreach (var row in KVSystem.GetEntities("GearBoxes"))
        {
            if (row.IsValue || !row["Name"] || !row["CountRate"])
                continue;
            var box = row.Clone();
            double rate = row["CountRate"].GetDouble() * 0.01;
            box["MinTierGearCount"] = GearBoxRows.GearCount(row, tier);
            box["TierGearCount"] = Math.Floor(row["BaseCount"].GetDouble() * rate);
            box["MinTierGearStoneCount"] = GearBoxRows.GearStoneCount(row, tier);
            box["TierGearStoneCount"] = Math.Floor(row["BaseGearStone"].GetDouble() * rate);
            popup["GearBoxes"][row.ID!] = box;
        }
    }

    /// <summary>Closes what the gear boxes give.</summary>
    [KVCommand]
    public void StoreGearBoxInfoOff(KVEntity context) => KVGame.session["GearBoxInfo"] = false;

    /// <summary>A weight read as a decimal number from its text; anything that is not one counts 0.</summary>
    public static double Weight(KVEntity ratio) =>
        double.TryParse(ratio.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double w) && double.IsFinite(w) ? w : 0;

    /// <summary>100 × weight / sum; 0 when the weights add up to nothing (no rows, or every weight 0).</summary>
    public static double Percent(double weight, double sum) => sum > 0 ? 100 * weight / sum : 0;
}
