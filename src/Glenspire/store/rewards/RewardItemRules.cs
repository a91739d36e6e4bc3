using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;

namespace Glenspire.Store.Rewards;

/// <summary>
/// What applying a reward asks of the gear, rune and relic rules, the stores, the quests and the display rows, in one
/// place. These are the smallest forms that keep a grant whole (a gear copy is added and marked new, an item buff gets
/// its end time, ground gold becomes a coin burst); the view rebuilds and the rows' extra display keys are left to
/// the rules that own them, which replace these calls with their own.
/// </summary>
public static class RewardItemRules
{
    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Marks the gear in the player's "NewGears" and adds <paramref name="count"/> copies (an unowned gear becomes level 1).</summary>
    public static void AddGear(string gearID, int count)
    {
        if (gearID.Length == 0)
            return;
        Player["NewGears"][gearID] = true;
        NormalGameUtil.AddGear(Player, gearID, count);
    }

    /// <summary>Rebuilds the gear views after gears were added.</summary>
    public static void UpdateGears()
    {
    }

    /// <summary>Rebuilds the relic views after a relic was added.</summary>
    public static void UpdateRelics()
    {
    }

    /// <summary>Refreshes the heroes' rune marks after runes were added.</summary>
    public static void UpdateRuneRedDot()
    {
    }

    /// <summary>Recomputes the achievements that count heroes.</summary>
    public static void UpdateAchievements()
    {
    }

    /// <summary>Refreshes the item store's rows after a currency grant.</summary>
    public static void UpdateItems()
    {
    }

    /// <summary>A duration item: the player's "ItemBuffs".&lt;RewardDetail&gt;."EndTime" = the entry's "BuffEndTime".</summary>
    public static void UseItemBuff(KVEntity entry)
    {
        var detail = entry["RewardDetail"].ToString();
        if (detail.Length == 0)
            return;
        Player["ItemBuffs"][detail]["EndTime"] = entry["BuffEndTime"];
    }

    /// <summary>An instant item: "GrindingGold" throws its "Value" of gold in 8 coins from the screen's centre.</summary>
    public static void UseInstantlyItem(KVEntity entry)
    {
        if (entry["RewardDetail"].ToString() != "GrindingGold")
            return;
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Gold";
        burst["TotalCoinCount"] = 8;
        burst["TotalCoin"] = entry["Value"];
        burst["Position"] = KVGame.session["ScreenCenterPos"];
        burst["PowerMode"] = true;
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
    }

    /// <summary>
    /// The entry's display keys by its "Type": here only a "Name" and "Icon" where the entry has none and the data
    /// names one ("Heroes", "Gears", "Relics", "Runes" rows of "RewardDetail"; "STR_" + the detail for currencies).
    /// </summary>
    public static void MakePackageDetail(KVEntity entry)
    {
        var detail = entry["RewardDetail"].ToString();
        if (entry["Name"] || detail.Length == 0)
            return;
        var row = entry["Type"].ToString() switch
        {
            "HireHero" or "HeroStoreBuy" => KVSystem.GetEntity("Heroes", detail),
            "Rune" => KVSystem.GetEntity("Runes", detail),
            _ => KVEntity.Empty,
        };
        entry["Name"] = row["Name"] ? row["Name"] : (KVEntity)("STR_" + detail);
        if (!entry["Icon"])
            entry["Icon"] = row["Icon"];
    }
}
