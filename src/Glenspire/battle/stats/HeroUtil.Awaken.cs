using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.Stats;

public static partial class HeroUtil
{
    /// <summary>The record key suffix of the awaken page in use: its number when above 1 ("2" names "AwakenAbils2"), else empty.</summary>
    public static string GetAwakenAbilPresetIndex(KVEntity heroRecord)
    {
        var page = heroRecord["CurrentAwakenPage"];
        return page.GetDouble() > 1 ? page.ToString() : "";
    }

    /// <summary>The awaken abilities on the record's page in use.</summary>
    private static KVEntity CurrentPage(KVEntity heroRecord) => heroRecord["AwakenAbils" + GetAwakenAbilPresetIndex(heroRecord)];

    private static int CountOf(KVEntity container)
    {
        int n = 0;
        foreach (var _ in container)
            n++;
        return n;
    }

    private static string Grade(string heroID) => KVSystem.GetEntity("Heroes", heroID)["BasePromote"].ToString();

    private static KVEntity Record(KVEntity player, string heroID) => player["Heroes"][heroID];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The Promote a hero needs to be awakened: 2 for every hero.</summary>
    public static int GetAwakenable(KVEntity player, string heroID) => 2;

    /// <summary>The gems of an awakening: global "AwakenGem" followed by the hero's grade, as a whole number.</summary>
    public static int GetAwakenGemCost(KVEntity player, string heroID) => KVSystem.GetGV("AwakenGem" + Grade(heroID)).GetInt();

    /// <summary>The awaken stones of an awakening: global "AwakenStone" followed by the hero's grade, as a whole number.</summary>
    public static int GetAwakenCost(KVEntity player, string heroID) => KVSystem.GetGV("AwakenStone" + Grade(heroID)).GetInt();

    /// <summary>The awaken ability slots: the record's "Promote" + "AwakenSlotAddValue".</summary>
    public static int GetAwakenAbilMax(KVEntity player, string heroID)
    {
        var record = Record(player, heroID);
        return (record["Promote"] + record["AwakenSlotAddValue"])!.GetInt();
    }

    /// <summary>The price of one more awaken slot: "AwakenSlotAddCost".&lt;grade&gt;."Cost".</summary>
    public static int GetAwakenAbilSlotAddCost(string heroID) => KVSystem.GetEntity("AwakenSlotAddCost", Grade(heroID))["Cost"].GetInt();

    /// <summary>The stones of the next awaken ability on the page in use: "AwakenAbilAddCost".&lt;grade&gt;.&lt;n + 1&gt;."Cost".</summary>
    public static double GetAwakenAbilCost(KVEntity player, string heroID)
    {
        int n = CountOf(CurrentPage(Record(player, heroID)));
        return KVSystem.GetEntity("AwakenAbilAddCost", Grade(heroID))[Number(n + 1)]["Cost"].GetDouble();
    }

    /// <summary>floor("CostMultiplier" × "AwakenAbilityPow"^("CostBase" + "CostMul" × level)) of the ability's row: the price from one level to the next.</summary>
    private static double LevelPrice(KVEntity row, double level) =>
        Math.Floor(row["CostMultiplier"].GetDouble()
            * Math.Pow(KVSystem.GetGV("AwakenAbilityPow").GetDouble(), row["CostBase"].GetDouble() + row["CostMul"].GetDouble() * level));

    /// <summary>The stones of an awaken ability's next level, from its level on the page in use.</summary>
    public static double GetAwakenAbilLevelUpCost(KVEntity player, string heroID, string abilID)
    {
        double level = CurrentPage(Record(player, heroID))[abilID][HeroStatKeys.Level].GetDouble();
        return LevelPrice(KVSystem.GetEntity("AwakenAbils", abilID), level);
    }

    /// <summary>The price of taking an ability back: "AwakenAbilRefundCost".&lt;grade&gt;.&lt;n&gt;."Cost" for n abilities on the page.</summary>
    public static int GetAwakenAbilRefundCost(KVEntity player, string heroID, string abilID)
    {
        int n = CountOf(CurrentPage(Record(player, heroID)));
        return KVSystem.GetEntity("AwakenAbilRefundCost", Grade(heroID))[Number(n)]["Cost"].GetInt();
    }

    /// <summary>
    /// The stones a refund returns: the level-up prices that raised the ability from level 1 to its level, plus the
    /// price of the n-th purchase on the page (n abilities on it), whatever place the refunded ability had.
    /// </summary>
    public static double GetAwakenAbilRefundStone(KVEntity player, string heroID, string abilID)
    {
        var page = CurrentPage(Record(player, heroID));
        int level = page[abilID][HeroStatKeys.Level].GetInt();
        var row = KVSystem.GetEntity("AwakenAbils", abilID);
        double stones = 0;
        for (int i = 1; i <= level - 1; i++)
            stones += LevelPrice(row, i);
        return stones + KVSystem.GetEntity("AwakenAbilAddCost", Grade(heroID))[Number(CountOf(page))]["Cost"].GetDouble();
    }

    /// <summary>The awaken stones hero scrolls exchange for: global "ScrollToAwakenStone" + grade × count / 10, truncated.</summary>
    public static int RecalcAwakenStone(string heroID, int count) =>
        (int)(KVSystem.GetGV("ScrollToAwakenStone" + Grade(heroID)).GetDouble() * count / 10);

    /// <summary>
    /// An awaken ability's value at a level: without a "BaseRate" the row's "BonusRate" as it is, without a
    /// "BonusRate" its "BaseRate", else "BaseRate" + "BonusRate" × level (a stored 0 counts as present).
    /// </summary>
    public static KVEntity GetAwakenAbilityValue(KVEntity ability, int abilityLevel)
    {
        if (Utility.IsNullOrFalse(ability["BaseRate"]))
            return ability["BonusRate"];
        if (Utility.IsNullOrFalse(ability["BonusRate"]))
            return ability["BaseRate"];
        return (ability["BaseRate"] + ability["BonusRate"] * abilityLevel)!;
    }
}
