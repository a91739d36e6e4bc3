using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;

namespace Glenspire.Store;

public partial class StoreManager
{
    /// <summary>The boost types an upgrade-store level may raise; another "Stat" shows its entry and grants nothing.</summary>
    public static readonly IReadOnlySet<string> UpgradeStats = new HashSet<string>(StringComparer.Ordinal)
    {
        "MonsterLevelReduceBonus", "WaveReduceRate", "GoldRate", "MeleeATKRate", "ClickATKRate", "ResumeStageBonus",
        "HeroLevelAddValue", "RangedATKRate", "MedalBonus", "MedalRate", "ResumeGoldBonus", "MagicATKRate",
    };

    /// <summary>The boost types an exceed-store level may raise: the upgrade store's and the three maximum levels.</summary>
    public static readonly IReadOnlySet<string> ExceedUpgradeStats = new HashSet<string>(UpgradeStats.Concat(
        ["MeleeMaxLevelAddValue", "RangedMaxLevelAddValue", "MagicMaxLevelAddValue"]), StringComparer.Ordinal);

    /// <summary>Session "StoresView": the store screens' lists.</summary>
    public static KVEntity StoresView => KVGame.session["StoresView"];

    /// <summary>Session "ExceedStoresView": the exceed store's list.</summary>
    public static KVEntity ExceedStoresView => KVGame.session["ExceedStoresView"];

    /// <summary>
    /// Switches each item buff of the player ("ItemBuffs".&lt;type&gt;."EndTime") on or off when its running state
    /// (<see cref="KVSystem.Now"/> before the end time) differs from session "ItemBuffs".&lt;type&gt;."Active": only a
    /// change costs work.
    /// </summary>
    public static void UpdateItemBuffs()
    {
        double now = Now();
        // Most ticks switch nothing: the buffs are then only read, in place, and no list of them is made.
        if (KVInPlace.Child(player, "ItemBuffs") is not { } buffs || !AnySwitches(buffs, now))
            return;
        foreach (var buff in player["ItemBuffs"].ToList())
        {
            if (buff.IsValue || buff.ID is not { Length: > 0 } type)
                continue;
            bool active = now < buff["EndTime"].GetDouble();
            if (active != (bool)KVGame.session["ItemBuffs"][type]["Active"])
                UpdateItemBuff(type, active);
        }
    }

    /// <summary>Whether a buff's running state differs from the one session "ItemBuffs" shows for it.</summary>
    private static bool AnySwitches(KVEntity buffs, double now)
    {
        var shown = KVInPlace.Child(KVGame.session, "ItemBuffs");
        foreach (var buff in new KVLiveChildren(buffs))
        {
            if (buff.IsValue || buff.ID is not { Length: > 0 } type)
                continue;
            bool active = now < KVInPlace.Number(buff, "EndTime");
            bool on = shown is not null && KVInPlace.Child(shown, type) is { } entry && KVInPlace.Has(entry, "Active");
            if (active != on)
                return true;
        }
        return false;
    }

    /// <summary>Switches every item buff of the player off; the next <see cref="UpdateItemBuffs"/> installs the running ones again.</summary>
    public static void EndItemBuffs()
    {
        foreach (var buff in player["ItemBuffs"].ToList())
        {
            if (!buff.IsValue && buff.ID is { Length: > 0 } type)
                UpdateItemBuff(type, false);
        }
    }

    /// <summary>
    /// A bought duration item (reward "DurationItem"): the buff "RewardDetail" runs until the server's "BuffEndTime",
    /// its boost installed at once; the item list follows.
    /// </summary>
    public static void UseItemBuff(KVEntity entry)
    {
        string type = entry["RewardDetail"].ToString();
        if (type.Length == 0)
            return;
        player["ItemBuffs"][type]["EndTime"] = entry["BuffEndTime"];
        UpdateItemBuff(type, true);
        UpdateItems();
    }

    /// <summary>
    /// A used instant item (reward "InstantlyItem"): "GrindingGold" throws its "Value" (the gold the grant computed) in
    /// 8 coins from the screen's centre; the item list follows.
    /// </summary>
    public static void UseInstantlyItem(KVEntity entry)
    {
        if (entry["RewardDetail"].ToString() == "GrindingGold")
        {
            var burst = KVEntity.Empty;
            burst["RewardType"] = "Gold";
            burst["TotalCoinCount"] = 8;
            burst["TotalCoin"] = entry["Value"];
            burst["Position"] = KVGame.session["ScreenCenterPos"];
            burst["PowerMode"] = true;
            KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
        }
        UpdateItems();
    }

    /// <summary>
    /// Writes session "ItemBuffs".&lt;type&gt;."Active" and installs the type's boost "ItemBuff_" + type (with the
    /// seconds left as "Duration") or removes it. A type without a boost only changes the flag.
    /// </summary>
    private static void UpdateItemBuff(string type, bool active)
    {
        KVGame.session["ItemBuffs"][type]["Active"] = active;
        string id = "ItemBuff_" + type;
        if (!active)
        {
            GlobalBuffManager.RemoveBuff(id);
            return;
        }
        if (ItemBuffEntry(type) is not { } buff)
            return;
        buff["Duration"] = (KVDateTimeUtil.ToDateTime(player["ItemBuffs"][type]["EndTime"]) - KVSystem.Now).TotalSeconds;
        // The keys in the order the boost list shows them.
        var ordered = KVEntity.Empty;
        foreach (var key in new[] { "Type", "Bonus", "Icon", "Duration", "ShortDesc", "CheckActive" })
            ordered[key] = buff[key];
        GlobalBuffManager.AddBuff(id, ordered, "Item");
    }

    /// <summary>The boost of an item buff type without its duration, or null for a type that has none.</summary>
    private static KVEntity? ItemBuffEntry(string type)
    {
        var buff = KVEntity.Empty;
        switch (type)
        {
            case "ATKRate2X":
                Fill(buff, "ATKRate", 200, "Sprites/Icons/DailyReward/icon_" + type, "STR_DailyReward_" + type, "UseItem");
                break;
            case "GoldBonus2X":
                Fill(buff, "GoldRate", 200, "Sprites/Game/Store/Item_GoldBonus2X", "STR_ShortGoldBonus2X", "UseItem");
                break;
            case "GameSpeed2X" or "GameSpeed3X":
                Fill(buff, type, 1, "Sprites/Icons/Common/" + type, "STR_Short" + type, "UseSpeedBoost");
                break;
            case "MedalBonus150" or "MedalBonus2X" or "ExceedStoneBonus2X" or "AwakenStoneBonus2X" or "GearBonus2X":
                Fill(buff, type, 1, "Sprites/Icons/DailyReward/icon_" + type, "STR_DailyReward_" + type, null);
                break;
            case "RankingStoreATKRate2X" or "RankingStoreGoldBonus2X" or "RankingStoreMedalBonus2X" or "RankingStoreGearBonus2X":
                var row = KVSystem.GetEntity("RankingStore", type);
                buff["Type"] = row["BuffType"];
                buff["Bonus"] = row["BuffRate"];
                buff["Icon"] = row["SmallIcon"];
                buff["ShortDesc"] = row["ShortDesc"];
                if (type == "RankingStoreATKRate2X")
                    buff["CheckActive"] = "UseItem";
                break;
            default:
                return null;
        }
        return buff;
    }

    private static void Fill(KVEntity buff, string boostType, double bonus, string icon, string shortDesc, string? checkActive)
    {
        buff["Type"] = boostType;
        buff["Bonus"] = bonus;
        buff["Icon"] = icon;
        buff["ShortDesc"] = shortDesc;
        if (checkActive is not null)
            buff["CheckActive"] = checkActive;
    }

    /// <summary>
    /// Rebuilds the upgrade-store entry "StoresView"."UpgradeStore".&lt;id&gt; (a copy of its data row, made once) for
    /// level L: "MaxUpgrade", "Buyable", "Value" (0 at level 0, else "BaseValue" + "BonusValue" × (L − 1)), "Level",
    /// "Increase", "Current", "Next" and "Price" ("BasePrice" + "BonusPrice" × L, at most "MaxPrice"); then its boost.
    /// </summary>
    public static void UpdateUpgrade(string id, int level)
    {
        if (!StoresView["UpgradeStore"][id])
            StoresView["UpgradeStore"][id] = KVSystem.GetEntity("UpgradeStore", id).Clone();
        var entry = StoresView["UpgradeStore"][id];
        double baseValue = entry["BaseValue"].GetDouble(), bonus = entry["BonusValue"].GetDouble();
        double value = level == 0 ? 0 : baseValue + bonus * (level - 1);
        double increase = level == 0 ? baseValue : bonus;
        WriteUpgrade(entry, level, value, increase, value + increase);
        double price = entry["BasePrice"].GetDouble() + entry["BonusPrice"].GetDouble() * level;
        if (entry["MaxPrice"] && price > entry["MaxPrice"].GetDouble())
            price = entry["MaxPrice"].GetDouble();
        entry["Price"] = price;
        UpgradeEffect(entry, "UpgradeStore_" + id, UpgradeStats);
    }

    /// <summary>
    /// The same for the exceed-store entry "ExceedStoresView"."StoreItems".&lt;id&gt;: "Value" = "BaseValue" +
    /// "BonusValue" × L, "Next" one level on, "Price" by <see cref="StoreUtil.GetExceedUpgradeCost"/>.
    /// </summary>
    public static void UpdateExceedUpgrade(string id, int level)
    {
        if (!ExceedStoresView["StoreItems"][id])
            ExceedStoresView["StoreItems"][id] = KVSystem.GetEntity("ExceedStore", id).Clone();
        var entry = ExceedStoresView["StoreItems"][id];
        double baseValue = entry["BaseValue"].GetDouble(), bonus = entry["BonusValue"].GetDouble();
        WriteUpgrade(entry, level, baseValue + bonus * level, bonus, baseValue + bonus * (level + 1));
        entry["Price"] = StoreUtil.GetExceedUpgradeCost(player, id);
        UpgradeEffect(entry, "ExceedStore_" + id, ExceedUpgradeStats);
    }

    private static void WriteUpgrade(KVEntity entry, int level, double value, double increase, double next)
    {
        entry["MaxUpgrade"] = false;
        if (entry["MaxLevel"] && level >= entry["MaxLevel"].GetDouble())
            entry["MaxUpgrade"] = true;
        entry["Buyable"] = entry["RequireStage"].GetDouble() <= player["MaxClearStage"].GetDouble();
        entry["Value"] = value;
        entry["Level"] = level;
        var description = entry["Description"];
        entry["Increase"]["Description"] = description;
        entry["Increase"]["Value"] = increase;
        entry["Current"]["Description"] = description;
        entry["Current"]["Value"] = value;
        entry["Current"]["Level"] = level;
        entry["Next"]["Description"] = description;
        entry["Next"]["Value"] = next;
        entry["Next"]["Level"] = level + 1;
    }

    /// <summary>Installs the boost of an upgrade entry above level 0 whose "Stat" is allowed, or removes it at level 0.</summary>
    private static void UpgradeEffect(KVEntity entry, string boostID, IReadOnlySet<string> allowed)
    {
        if (entry["Level"].GetInt() == 0)
        {
            GlobalBuffManager.RemoveBuff(boostID);
            return;
        }
        string stat = entry["Stat"].ToString();
        if (!allowed.Contains(stat))
            return;
        var buff = KVEntity.Empty;
        buff["Type"] = stat;
        buff["Bonus"] = entry["Value"];
        buff["CheckActive"] = "UseItem";
        GlobalBuffManager.AddBuff(boostID, buff, "Item");
    }

    private static double Now() => KVDateTimeUtil.ToKVDate(KVSystem.Now);
}
