using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Costumes;

namespace Glenspire.Items.Gear;

/// <summary>
/// The account's gear: one record per gear id under player "Gears" ("Level", 0 while locked, and "Exp", the pieces
/// collected toward the next level). <see cref="UpdateGears"/> rebuilds the session views ("GearsView"), the counters
/// and the account-wide boosts the gears feed ("Gear_" + boost type); <see cref="UpdateCustomGear"/> writes the stat a
/// hero's own gear gives it ("CustomGearOption"), which the stat engine folds in. Missing data rows read as empty:
/// a gear without a level table gets no "MaxExp" nor "UpgradeCost", one without "Bonus1" no effects.
/// </summary>
public static class GearManager
{
    /// <summary>Session keys and boost names other features read.</summary>
    public const string GearsView = "GearsView";

    /// <inheritdoc cref="GearsView"/>
    public const string GearBuffs = "GearBuffs";

    /// <inheritdoc cref="GearsView"/>
    public const string GearEffectInfo = "GearEffectInfo";

    /// <summary>The boost type that scales every gear boost down while it runs (percent).</summary>
    public const string PowerReduce = "GearPowerReduceRateValue";

    /// <summary>What <c>RedDots.Gear.MinGearStoneCost</c> holds when no gear can be upgraded.</summary>
    public const double NoCost = double.MaxValue;

    private static readonly string[] ReduceExempt = ["MedalBonus", "MedalCostReduceRate", "MimicDungeonMaxCountValue", "GearDungeonKeyMaxCountValue"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>One effect slot of a gear at a level: "Desc" = "STR_Gear_" + the slot's boost + "_Desc", "Value" = BaseRate + BonusRate × (level − 1).</summary>
    public static KVEntity MakeGearEffect(KVEntity gear, int slot, int level)
    {
        var effect = KVEntity.Empty;
        effect["Desc"] = "STR_Gear_" + gear["Bonus" + slot].ToString() + "_Desc";
        effect["Value"] = SlotValue(gear, slot, level);
        return effect;
    }

    /// <summary>The effect rows "1", "2", … of a gear view, one per "Bonus&lt;n&gt;" up to the first missing one, each with its boost and the values at the view's level and the next.</summary>
    public static KVEntity MakeGearDetail(KVEntity view)
    {
        var details = KVEntity.Empty;
        int level = view["Level"].GetInt();
        for (int n = 1; view["Bonus" + n]; n++)
        {
            var row = details[n.ToString()];
            row["Bonus"] = view["Bonus" + n].ToString();
            row["Current"] = MakeGearEffect(view, n, level);
            row["Next"] = MakeGearEffect(view, n, level + 1);
        }
        return details;
    }

    /// <summary>A granted gear: marked new (player "NewGears"), unlocked at level 1 when locked, and its pieces added.</summary>
    public static void AddGear(string gearID, int count)
    {
        if (string.IsNullOrEmpty(gearID))
            return;
        Player["NewGears"][gearID] = true;
        // The normal game's piece rule, kept here: the play rules rebuild the heroes, which read these gears.
        var gear = Player["Gears"][gearID];
        if (gear["Level"].GetInt() == 0)
            gear["Level"] = 1;
        gear["Exp"] = gear["Exp"].GetDouble() + count;
    }

    /// <summary>The id of the first unlocked gear by "Order" (stable among equal orders); empty text when none is unlocked.</summary>
    public static string GetFirstGear()
    {
        var first = Session[GearsView]
            .Where(v => !v.IsValue && v["Level"].GetInt() != 0)
            .OrderBy(v => v["Order"].GetDouble())
            .FirstOrDefault();
        return first is null ? string.Empty : first["GearID"].ToString();
    }

    /// <summary>
    /// Rebuilds every gear view from the player's records in their order: level, experience (0 while locked),
    /// "Locked", "Upgradable", "Complete", the upgrade cost, the bound hero's icon and the effect rows; then the
    /// gear boosts of the types that changed. Writes "GearCount" (unlocked gears), "MaxGearTier" (locked ones too),
    /// "RedDots.Gear.MinGearStoneCost" (the cheapest upgrade, <see cref="NoCost"/> when none) and raises "GearCount".
    /// </summary>
    public static void UpdateGears()
    {
        int count = 0;
        double maxTier = 0;
        double minCost = NoCost;
        Session["RedDots"]["Gear"]["MinGearStoneCost"] = minCost;
        foreach (var record in Player["Gears"])
        {
            if (record.IsValue || record.ID is not { Length: > 0 } id)
                continue;
            var views = Session[GearsView];
            if (!views[id])
            {
                views[id] = KVSystem.GetEntity("Gears", id).Clone();
                views[id]["GearID"] = id;
            }
            var view = views[id];
            int level = record["Level"].GetInt();
            var grade = view["Grade"].ToString();
            var require = grade.Length == 0 ? KVEntity.Empty : KVSystem.GetEntity("GearRequire", grade)[Math.Max(1, level).ToString()];
            view["New"] = Player["NewGears"][id];
            view["Level"] = level;
            view["NextLevel"] = level + 1;
            view["MaxExp"] = require["Require"];
            view["Exp"] = record["Exp"];
            if (level == 0)
            {
                view["Exp"] = 0;
                view["Locked"] = true;
            }
            else
            {
                view["Locked"] = false;
                count++;
            }
            view["Upgradable"] = view["MaxExp"] <= view["Exp"];
            view["Complete"] = false;
            if (view["Level"] >= view["MaxLevel"])
            {
                view["Upgradable"] = false;
                view["Complete"] = true;
            }
            view["UpgradeCost"] = require["Cost"];
            if (view["Upgradable"])
            {
                minCost = Math.Min(minCost, view["UpgradeCost"].GetDouble());
                Session["RedDots"]["Gear"]["MinGearStoneCost"] = minCost;
            }
            if (view["HeroBind"])
                view["HeroIcon"] = CostumeManager.GetPublicHeroIcon(view["HeroBind"].ToString());
            view["Details"] = MakeGearDetail(view);
            UpdateGearEffect(view);
            maxTier = Math.Max(maxTier, view["Tier"].GetDouble());
        }
        Session["GearCount"] = count;
        Session["MaxGearTier"] = maxTier;
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["Value"] = count;
        KVGame.SessionEvent("GearCount", stat);
    }

    /// <summary>
    /// Keeps the boosts in step with one gear view: each slot's contribution (nothing while locked; scaled down by a
    /// running <see cref="PowerReduce"/> except for the exempt types) is kept under "GearBuffs".&lt;type&gt;.&lt;gear&gt;.&lt;slot&gt;,
    /// and only the types whose contribution changed are summed anew into "GearEffectInfo.List" and the boost
    /// "Gear_" + type (a "Rate" type around 100), or ended when no gear feeds them any more.
    /// </summary>
    public static void UpdateGearEffect(KVEntity view)
    {
        var gearID = view["GearID"].ToString();
        var changed = new List<string>();
        var reduce = GlobalBuffManager.GetSumBonus(PowerReduce);
        foreach (var detail in view["Details"])
        {
            if (detail.IsValue)
                continue;
            var type = detail["Bonus"].ToString();
            if (type.Length == 0)
                continue;
            var slots = Session[GearBuffs][type][gearID];
            var old = slots[detail.ID!];
            KVEntity value = view["Level"].GetInt() > 0 ? detail["Current"]["Value"].Clone() : KVEntity.Empty;
            if (reduce.IsExist() && !ReduceExempt.Contains(type))
                value = value * (KVEntity)(1 - KVMath.ToKVRateValue(reduce));
            if (value != old)
            {
                slots[detail.ID!] = value;
                if (!changed.Contains(type))
                    changed.Add(type);
            }
        }
        foreach (var type in changed)
            Recalc(type);
    }

    private static void Recalc(string type)
    {
        var buffs = Session[GearBuffs][type];
        double sum = 0;
        bool any = false;
        foreach (var gear in buffs)
        {
            foreach (var slot in gear)
            {
                sum += slot.GetDouble();
                any = true;
            }
        }
        if (!any)
        {
            Session[GearBuffs][type] = false;
            GlobalBuffManager.RemoveBuff("Gear_" + type);
            Session[GearEffectInfo]["List"][type] = false;
            return;
        }
        Session[GearEffectInfo]["List"][type] = sum;
        var boost = KVEntity.Empty;
        boost["Type"] = type;
        boost["Bonus"] = type.EndsWith("Rate", StringComparison.Ordinal) ? sum + 100 : sum;
        boost[GlobalBuffManager.CheckActive] = "UseGear";
        GlobalBuffManager.AddBuff("Gear_" + type, boost, "Gear");
    }

    /// <summary>The level of the hero's own gear ("CustomGearBind") from its view; 0 without one.</summary>
    public static int GetCustomGearLevel(KVEntity hero) =>
        // Read at every refresh of every view: without placeholders.
        KVInPlace.Child(hero, "CustomGearBind") is { } bind && bind && KVInPlace.Child(Session, GearsView) is { } views
            && KVInPlace.Child(views, bind.ToString()) is { } owned
            ? KVInPlace.Int(owned, "Level")
            : 0;

    /// <summary>
    /// Writes the hero's "CustomGearOption" {"MainStat": the stat of slot "CustomGearOptionDesc" of its gear, that stat:
    /// its value at "CustomGearLevel"}, or deletes it while the gear is locked or, in the clan raid, listed in
    /// "RaidUnusable"."Gears". Nothing for a hero without its own gear.
    /// </summary>
    public static void UpdateCustomGear(KVEntity hero)
    {
        // Asked at every rebuild of every view, most without one: read without a placeholder.
        if (!KVInPlace.Has(hero, "CustomGearBind"))
            return;
        var gearID = hero["CustomGearBind"].ToString();
        var gear = KVSystem.GetEntity("Gears", gearID);
        int slot = hero["CustomGearOptionDesc"].GetInt();
        var stat = gear["Bonus" + slot].ToString();
        int level = hero["CustomGearLevel"].GetInt();
        bool applies = level != 0 && stat.Length > 0
            && !(Session["PlayMode"]["Mode"].ToString() == "ClanRaid" && KVSystem.GetEntity("RaidUnusable", "Gears").IsExistChild(gearID));
        if (!applies)
        {
            hero["CustomGearOption"] = false;
            return;
        }
        var option = KVEntity.Empty;
        option["MainStat"] = stat;
        option[stat] = SlotValue(gear, slot, level);
        hero["CustomGearOption"] = option;
    }

    /// <summary>
    /// The hero window's view of the hero's own gear: "CustomGear" links to its gear view, which gets
    /// "CustomGearDesc" (the stat at level max(1, level)) and "Cant": "Temp.Tier" while the gear's tier lies above the
    /// gear dungeon's, else "NotFound" while it is locked.
    /// </summary>
    public static void UpdateCustomGearView(KVEntity hero)
    {
        if (!hero["CustomGearBind"])
            return;
        var view = Session[GearsView][hero["CustomGearBind"].ToString()];
        hero["CustomGear"] = view.Link() ?? view;
        var gear = hero["CustomGear"];
        int slot = hero["CustomGearOptionDesc"].GetInt();
        var stat = gear["Bonus" + slot].ToString();
        var desc = KVEntity.Empty;
        desc["Bonus"] = stat;
        desc["Value"] = SlotValue(gear, slot, Math.Max(1, gear["Level"].GetInt()));
        desc["Desc"] = "STR_Gear_" + stat + "_Desc";
        gear["CustomGearDesc"] = desc;
        gear["Cant"] = false;
        if (gear["Tier"].GetDouble() > DungeonTier(Player["GearDungeon"]["GearClearStage"].GetDouble()))
            gear["Cant"]["Temp"]["Tier"] = gear["Tier"];
        else if (gear["Level"].GetInt() == 0)
            gear["Cant"]["NotFound"] = true;
    }

    /// <summary>The gear dungeon's tier at a cleared stage: floor(stage / "GearBoxTierPerStage") + 1.</summary>
    public static double DungeonTier(double stage)
    {
        double perStage = KVSystem.GetGV("GearBoxTierPerStage").GetDouble();
        return perStage > 0 ? Math.Floor(stage / perStage) + 1 : 1;
    }

    private static double SlotValue(KVEntity gear, int slot, int level) =>
        gear["BaseRate" + slot].GetDouble() + gear["BonusRate" + slot].GetDouble() * (level - 1);
}
