/*
 * Boots the shipped game data in a headless game and looks for rows that refer to missing rows,
 * texts, sprites or prices. One theory takes its cases from a list of sentences, picks a check by
 * the sentence's opening words and fails with the collected messages joined line by line. The
 * checks walk one or more KVSystem spaces and add a message per broken rule, so a single run shows
 * the whole damage instead of stopping at the first row. KVSystem is static, so the theory makes
 * its own game current before a check reads anything.
 */
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The rows a player meets in the gear window, the gear dungeon, the store's boxes and costumes and the ranking-coin
/// exchange, checked over the whole shipped data: each check lists the rows it finds broken, so an empty list passes.
/// </summary>
public sealed class StockedRowsDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory case, so each check boots its own
    /// game and Dispose ends it.
    /// </summary>
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The sentences serve both as the case names and as the selector: the theory matches their
    /// opening words. Rewording a beginning means changing the matching prefix in the switch too,
    /// or the case throws.
    /// </summary>
    public static TheoryData<string> Checks() =>
    [
        "every gear has its grade's level table, its effect rows and texts, and a gear-dungeon tier that drops it",
        "every gear grade has gears of one to four effects, every gear-dungeon tier has gears, and the gears the heroes' code names exist",
        "every box of the store names what it holds, is priced and has its texts",
        "every store costume names a costume of the hero that the store sells and prices",
        "every league has an exchange table of priced rewards the local server pays",
    ];

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_stocked_rows_hold_together(string check)
    {
        // Must come before the switch, because the chosen check starts reading the static KVSystem
        // as soon as its arm is evaluated.
        _game.MakeCurrent();
        // Two sentences begin with "every gear", so their prefixes run one word further to tell
        // them apart. An unmatched sentence throws, since returning an empty list would count as a
        // pass.
        var faults = check switch
        {
            _ when check.StartsWith("every gear has", StringComparison.Ordinal) => GearRowFaults(),
            _ when check.StartsWith("every gear grade", StringComparison.Ordinal) => GearCoverageFaults(),
            _ when check.StartsWith("every box", StringComparison.Ordinal) => BoxFaults(),
            _ when check.StartsWith("every store costume", StringComparison.Ordinal) => CostumeStoreFaults(),
            _ when check.StartsWith("every league", StringComparison.Ordinal) => ExchangeFaults(),
            _ => throw new ArgumentException(check),
        };
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Skips plain values and rows without an ID, which is what lets the checks use ID! on what
    /// they get.
    /// </summary>
    private static IEnumerable<KVEntity> Rows(string space) => KVSystem.GetEntities(space).Where(r => !r.IsValue && r.ID is { Length: > 0 });

    /// <summary>
    /// A text counts when its id is not empty and its "Strings" row has both an EN and a KR entry;
    /// one language alone is a fault.
    /// </summary>
    private static bool HasText(KVEntity id)
    {
        var row = KVSystem.GetEntity("Strings", id.ToString());
        return id.ToString().Length > 0 && row["EN"].ToString().Length > 0 && row["KR"].ToString().Length > 0;
    }

    /// <summary>
    /// Sprite paths in the data carry no extension and are relative to the Resources folder. The
    /// length test keeps an empty path from being looked up as a file named ".png".
    /// </summary>
    private static bool SpriteExists(KVEntity path) =>
        path.ToString().Length > 0 && File.Exists(Path.Combine(ShippedData.Folders.Resources, path + ".png"));

    /// <summary>The gear-dungeon box tier of its last stage: the highest tier whose gears a clear can drop.</summary>
    private static int MaxDropTier() =>
        (int)Math.Floor((KVSystem.GetGV("GearDungeonMaxStage").GetDouble() - 1) / KVSystem.GetGV("GearBoxTierPerStage").GetDouble()) + 1;

    /// <summary>
    /// Counts Bonus1, Bonus2 and so on up to the first one missing, so a gear with Bonus1 and
    /// Bonus3 has one slot. The per-effect checks rely on this number, and a key after a gap is not
    /// examined.
    /// </summary>
    private static int SlotCount(KVEntity gear)
    {
        int n = 0;
        while (gear["Bonus" + (n + 1)])
            n++;
        return n;
    }

    private static List<string> GearRowFaults()
    {
        var faults = new List<string>();
        // Stages are counted from one, hence the subtraction before dividing. With 50 stages and
        // 10 per tier, floor(49 / 10) + 1 gives 5; without the subtraction stage 50 would already
        // open a sixth tier.
        int maxTier = MaxDropTier();
        foreach (var gear in Rows("Gears"))
        {
            string id = gear.ID!;
            if (!HasText(gear["Name"]))
                faults.Add($"{id}: name \"{gear["Name"]}\" has no text in both languages");
            if (!SpriteExists(gear["Icon"]))
                faults.Add($"{id}: icon \"{gear["Icon"]}\" is not drawn");
            var table = KVSystem.GetEntity("GearRequire", gear["Grade"].ToString());
            // The row at a level describes the step up from it, so the last level needs none:
            // MaxLevel 5 requires steps 1 to 4, and MaxLevel 1 requires no step.
            for (int level = 1; level < gear["MaxLevel"].GetInt(); level++)
            {
                var step = table[level.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                // Both the required amount and the cost must be above zero. The negated comparison
                // also reports NaN, which a plain "<= 0" would let through.
                if (!(step["Require"].GetDouble() > 0 && step["Cost"].GetDouble() > 0))
                    faults.Add($"{id}: grade \"{gear["Grade"]}\" has no upgrade from level {level}");
            }
            int tier = gear["Tier"].GetInt();
            if (tier < 1 || tier > maxTier)
                faults.Add($"{id}: tier {tier} is outside the gear dungeon's tiers 1 to {maxTier}, so nothing drops it");
            // The binding is optional; a gear without "HeroBind" skips the hero lookup.
            if (gear["HeroBind"] && !KVSystem.GetEntity("Heroes", gear["HeroBind"].ToString()))
                faults.Add($"{id}: bound to the unknown hero \"{gear["HeroBind"]}\"");
            int slots = SlotCount(gear);
            if (slots == 0)
                faults.Add($"{id}: no effect");
            // Counts from one because the number is part of the keys Bonus, BaseRate and
            // BonusRate.
            for (int n = 1; n <= slots; n++)
            {
                string type = gear["Bonus" + n].ToString();
                // Any numeric order will do, zero included; what is reported is an order that is
                // absent or not a number.
                if (!KVSystem.GetEntity("GearEffects", type)["Order"].IsNumeric)
                    faults.Add($"{id}: effect {type} has no \"GearEffects\" order");
                // The text id is built from the effect's type, so a new effect type needs a
                // "Strings" row of exactly this pattern.
                if (!HasText("STR_Gear_" + type + "_Desc"))
                    faults.Add($"{id}: effect {type} has no text in both languages");
                // The base rate must be positive, while the bonus rate need only be a number: an
                // effect may stay the same as the gear levels up.
                if (!(gear["BaseRate" + n].GetDouble() > 0) || !gear["BonusRate" + n].IsNumeric)
                    faults.Add($"{id}: effect {n} has no value");
            }
        }
        return faults;
    }

    private static List<string> GearCoverageFaults()
    {
        // Kept as a list because it is searched again for each pair of grade and effect count and
        // for each tier.
        var gears = Rows("Gears").ToList();
        var faults = new List<string>();
        // Every grade comes with one to four effects: the gear window and the codex show up to four.
        foreach (var grade in Rows("GearRequire"))
        {
            for (int slots = 1; slots <= 4; slots++)
            {
                // The count must match exactly, so a gear with four effects does not cover the
                // case of three.
                if (!gears.Any(g => g["Grade"].ToString() == grade.ID && SlotCount(g) == slots))
                    faults.Add($"no {grade.ID} gear has {slots} effects");
            }
        }
        for (int tier = 1; tier <= MaxDropTier(); tier++)
        {
            if (!gears.Any(g => g["Tier"].GetInt() == tier))
                faults.Add($"gear-dungeon tier {tier} brings no new gear");
        }
        // The Valkyrie's attack grows with these two gears' levels.
        foreach (var named in new[] { "Gear_Legend001", "Gear_Legend017" })
        {
            if (!KVSystem.GetEntity("Gears", named))
                faults.Add($"{named} is named by a hero and missing");
        }
        return faults;
    }

    private static List<string> BoxFaults()
    {
        var faults = new List<string>();
        // Links a store box's "Type" to the space where its "RewardDetail" is looked up. A new box
        // type has to be added here, or its boxes are reported.
        var contents = new Dictionary<string, string> { ["HeroBox"] = "HeroBoxes", ["RuneBox"] = "RuneBoxes", ["GearBox"] = "GearBoxes" };
        foreach (var box in Rows("BoxStore"))
        {
            string id = box.ID!;
            // An unknown type ends the condition before the lookup, when there is no space to look
            // in.
            if (!contents.TryGetValue(box["Type"].ToString(), out var space) || !KVSystem.GetEntity(space, box["RewardDetail"].ToString()))
                faults.Add($"{id}: a {box["Type"]} whose \"RewardDetail\" \"{box["RewardDetail"]}\" holds nothing");
            if (!(box["Price"].GetDouble() > 0) || box["PriceType"].ToString() != "Gem")
                faults.Add($"{id}: not priced in gems");
            if (!HasText(box["Name"]) || !HasText(box["Desc"]))
                faults.Add($"{id}: its name or description has no text in both languages");
        }
        foreach (var box in Rows("GearBoxes"))
        {
            if (!HasText(box["Name"]))
                faults.Add($"gear box {box.ID}: name has no text in both languages");
            // "Grade3" is the one chance tested, so a gear box with that key missing or zero is
            // reported whatever its other grades hold.
            if (!(box["BaseCount"].GetDouble() > 0) || !(box["Grade3"].GetDouble() > 0))
                faults.Add($"gear box {box.ID}: holds no gear or shows no grade chances");
        }
        return faults;
    }

    /// <summary>
    /// Checks both directions: each row on sale must lead to a matching costume, and each costume
    /// marked as obtained in the store must have a row on sale.
    /// </summary>
    private static List<string> CostumeStoreFaults()
    {
        var faults = new List<string>();
        var awaken = AwakenRules.Shipped;
        foreach (var row in Rows("CostumeStore"))
        {
            string id = row.ID!;
            // Costumes are nested: "HeroID" picks the hero's row and "Key" the costume inside it.
            var costume = KVSystem.GetEntity("Costumes", row["HeroID"].ToString())[row["Key"].ToString()];
            // The row's own ID, its "CostumeID" and the costume's "CostumeID" must all agree.
            // "Require" is judged after that, so a wrong reference is not reported a second time
            // for a costume it did not mean.
            if (row["CostumeID"].ToString() != id || costume["CostumeID"].ToString() != id)
                faults.Add($"{id}: names no costume of {row["HeroID"]} under that id");
            else if (costume["Require"].ToString() != "Store")
                faults.Add($"{id}: the costume is not one the store sells (\"Require\" {costume["Require"]})");
            // Asks the server's own rules as well, since a costume can be in the game's data and
            // still be unknown to the server that has to grant it.
            if (!awaken.HasCostume(row["HeroID"].ToString(), row["Key"].ToString()))
                faults.Add($"{id}: the local server does not know the costume");
            if (!(row["Price"].GetDouble() > 0) || row["PriceType"].ToString() != "Gem")
                faults.Add($"{id}: not priced in gems");
            if (!HasText(row["Name"]) || !HasText(row["Desc"]) || !SpriteExists(row["Icon"]))
                faults.Add($"{id}: its name or line has no text or its icon is not drawn");
        }
        // A costume obtained in the store leads there: it must be on sale.
        foreach (var hero in Rows("Costumes"))
        {
            foreach (var costume in hero.Where(c => !c.IsValue && c["Require"].ToString() == "Store"))
            {
                if (!KVSystem.GetEntity("CostumeStore", costume["CostumeID"].ToString()))
                    faults.Add($"{hero.ID}.{costume.ID}: obtained in the store, and the store does not sell it");
            }
        }
        return faults;
    }

    private static List<string> ExchangeFaults()
    {
        var faults = new List<string>();
        foreach (var league in Rows("NormalGameLeagues"))
        {
            var table = KVSystem.GetEntity("RankingCoinExchangeReward", league.ID!);
            var rewards = table.Where(r => !r.IsValue).ToList();
            // An empty table needs its own message, as the loop below would pass over it silently.
            if (rewards.Count == 0)
                faults.Add($"{league.ID}: no exchange rewards");
            foreach (var reward in rewards)
            {
                string at = $"{league.ID}.{reward.ID}";
                if (!(reward["Price"].GetDouble() > 0) || reward["PriceType"].ToString() != "RankingCoin")
                    faults.Add($"{at}: not priced in ranking coins");
                // A reward passes when its type is "Coin", its detail is among the server's
                // StoreRules.Currencies and its amount is above zero.
                if (reward["Type"].ToString() != "Coin" || !StoreRules.Currencies.Contains(reward["RewardDetail"].ToString())
                    || !(reward["Value"].GetDouble() > 0))
                    faults.Add($"{at}: \"{reward["Type"]}\" \"{reward["RewardDetail"]}\" is nothing the local server pays");
                if (!HasText(reward["Name"]) || !SpriteExists(reward["Icon"]))
                    faults.Add($"{at}: its name has no text or its icon is not drawn");
            }
        }
        return faults;
    }
}
