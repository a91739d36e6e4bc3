using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Costumes;

namespace Glenspire.Store;

/// <summary>
/// The store screens' views (session "StoresView": the box, in-app, item, upgrade and costume stores; and
/// "ExceedStoresView"), built from the data and the player, and the player's item buffs and upgrades as account boosts.
/// Its half-second tick on the clock "Frame" (so it runs while game time is held) follows the item buffs in every play
/// mode and, in the normal game, the store timers: free draws and their daily reset, daily gems, bought periods, ad
/// items and the gem-pack and hot-time bonuses. The views only decide what is shown or marked; the server decides every
/// purchase.
/// </summary>
[KVOrder(16)]
public partial class StoreManager : PZManager
{
    /// <summary>Seconds between two ticks.</summary>
    public const float Tick = 0.5f;

    /// <summary>
    /// Rebuilds every view: the boxes, the in-app store (every "Price" "Buy" until the phone's store reports its
    /// prices), the items, each upgrade and exceed-store level of the player, the item buffs and the costumes.
    /// </summary>
    public static void UpdateStores()
    {
        StoresView["BoxStore"] = KVSystem.GetEntities("BoxStore").Clone();
        UpdateFreeHeroes();
        StoresView["InAppStore"] = KVSystem.GetEntities("InAppStore").Clone();
        foreach (var entry in Rows(StoresView["InAppStore"]))
            entry["Price"] = "Buy";
        UpdatePackages();
        StoresView["ItemStore"] = KVSystem.GetEntities("ItemStore").Clone();
        UpdateItems();
        foreach (var row in Rows(KVSystem.GetEntities("UpgradeStore")))
            UpdateUpgrade(row.ID!, player["UpgradeStore"][row.ID!]["Level"].GetInt());
        foreach (var row in Rows(KVSystem.GetEntities("ExceedStore")))
            UpdateExceedUpgrade(row.ID!, player["ExceedStore"][row.ID!]["Level"].GetInt());
        double now = Now();
        foreach (var buff in Rows(player["ItemBuffs"]).ToList())
            UpdateItemBuff(buff.ID!, now < buff["EndTime"].GetDouble());
        StoresView["CostumeStore"] = KVSystem.GetEntities("CostumeStore").Clone();
        UpdateCostumes();
    }

    /// <summary>
    /// The free draws of each box with "FreeCount" (draws a day): "RemainFreeCount" = "FreeCount" − the player's used
    /// draws ("HeroesStore"."Free".&lt;box&gt;."FreeCount"); "CanFreeTime" and "ResetTime" from the player; "FreeTime"
    /// (the countdown's end) = "CanFreeTime", or the later of "ResetTime" and "CanFreeTime" once no draw is left.
    /// </summary>
    public static void UpdateFreeHeroes()
    {
        foreach (var box in Rows(StoresView["BoxStore"]))
        {
            if (!KVInPlace.Has(box, "FreeCount"))
                continue;
            var used = player["HeroesStore"]["Free"][box.ID!];
            double remain = box["FreeCount"].GetDouble() - used["FreeCount"].GetDouble();
            box["RemainFreeCount"] = remain;
            box["CanFreeTime"] = used["CanFreeTime"];
            box["ResetTime"] = used["ResetTime"];
            if (remain <= 0)
                box["FreeTime"] = Math.Max(used["ResetTime"].GetDouble(), used["CanFreeTime"].GetDouble());
            else
                box["FreeTime"] = used["CanFreeTime"];
        }
    }

    /// <summary>A box with "StageLimit" is "Invisible" while the player's best stage is below it.</summary>
    public static void UpdateBoxes()
    {
        foreach (var box in Rows(StoresView["BoxStore"]))
        {
            if (KVInPlace.Has(box, "StageLimit"))
                box["Invisible"] = player["MaxClearStage"].GetDouble() < box["StageLimit"].GetDouble();
        }
    }

    /// <summary>
    /// The package fields of every in-app entry other than gems that has "VisibleLimit", "BuyableLimit" or
    /// "StageLimit"; then "StoresView"."DailyCoinCount", the daily-gem packages the player owns, and
    /// "StoresView"."BeginnerOffer", whether a beginner package is still offered (the HUD's way to it shows meanwhile).
    /// </summary>
    public static void UpdatePackages()
    {
        foreach (var entry in Rows(StoresView["InAppStore"]).ToList())
        {
            if (entry["Type"].ToString() != "Gem" && (entry["VisibleLimit"] || KVInPlace.Has(entry, "BuyableLimit") || KVInPlace.Has(entry, "StageLimit")))
                UpdatePackageView(entry.ID!);
        }
        StoresView["DailyCoinCount"] = Rows(player["InAppStore"]).Count(owned => owned["CanDailyCoinTime"]);
        StoresView["BeginnerOffer"] = KVGame.session["BeginnerPackages"].Any(p => p.IsExist());
    }

    /// <summary>
    /// One package: a "Period" package is "Unbuyable" while its bought period runs and shows its daily gems
    /// ("DailyCoin"); "Once" hides it once bought, "HaveNot" hides it when it hires a hero the player has; "StageLimit"
    /// hides it below that best stage whatever the others said. Beginner packages are marked in session
    /// "BeginnerPackages" up to the global "BeginnerPackageStage".
    /// </summary>
    private static void UpdatePackageView(string id)
    {
        var entry = StoresView["InAppStore"][id];
        var owned = player["InAppStore"][id];
        if (entry["BuyableLimit"].ToString() == "Period")
        {
            entry["EndTime"] = owned["EndTime"];
            entry["Unbuyable"] = entry["EndTime"].GetDouble() >= Now();
            if (owned["CanDailyCoinTime"])
            {
                var daily = entry["DailyCoin"];
                double seconds = entry["BuyableValue"].GetDouble();
                daily["Name"] = entry["Name"];
                daily["StoreID"] = id;
                daily["CanDailyCoinTime"] = owned["CanDailyCoinTime"];
                daily["StartTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDateTime(owned["EndTime"]).AddSeconds(-seconds));
                daily["EndTime"] = owned["EndTime"];
                daily["TotalDay"] = Math.Floor(seconds / 86400);
                daily["Value"] = RewardColumnValue(entry, "DailyCoin");
            }
        }
        if (entry["VisibleLimit"].ToString() == "Once")
            entry["Invisible"] = owned["BuyTime"];
        if (entry["VisibleLimit"].ToString() == "HaveNot")
        {
            for (int i = 1; entry["RewardType" + i]; i++)
            {
                if (entry["RewardType" + i].ToString() == "HireHero"
                    && player["Heroes"][entry["Reward" + i].ToString()]["Level"].GetDouble() > 0)
                {
                    entry["Invisible"] = true;
                    break;
                }
            }
        }
        if (KVInPlace.Has(entry, "StageLimit"))
            entry["Invisible"] = player["MaxClearStage"].GetDouble() < entry["StageLimit"].GetDouble();
        if (KVSystem.GetGV("BeginnerPackageStage").GetDouble() >= player["MaxClearStage"].GetDouble())
        {
            if (entry["Type"].ToString() == "Package" && entry["VisibleLimit"].ToString() == "Once")
                KVGame.session["BeginnerPackages"][id] = !owned["BuyTime"];
        }
        else
        {
            KVGame.session["BeginnerPackages"] = false;
        }
    }

    /// <summary>The "Value" of the first numbered reward column of that type; the scan ends at the first column missing.</summary>
    private static KVEntity RewardColumnValue(KVEntity entry, string rewardType)
    {
        for (int i = 1; entry["RewardType" + i]; i++)
        {
            if (entry["RewardType" + i].ToString() == rewardType)
                return entry["Value" + i];
        }
        return KVEntity.Empty;
    }

    /// <summary>
    /// The item entries: an instant item shows its "Value" ("GrindingGold": the gold of that many seconds of play, as
    /// a huge number); an ad item its ad time and "Unwatchable"; a "Period" item its end and "Unbuyable".
    /// </summary>
    public static void UpdateItems()
    {
        double now = Now();
        foreach (var item in Rows(StoresView["ItemStore"]))
        {
            string id = item.ID!;
            if (item["Type"].ToString() == "InstantlyItem")
            {
                item["ShowValue"] = item["Value"];
                if (item["RewardDetail"].ToString() == "GrindingGold")
                {
                    item["ShowValue"] = RewardGrantHook.GrindingGold(item["Value"].GetDouble());
                    item["HugeNumber"] = true;
                }
            }
            if (item["Price"].ToString() == "AD")
            {
                item["CanADTime"] = player["ItemStore"][id]["CanADTime"];
                item["Unwatchable"] = item["CanADTime"].GetDouble() > now;
            }
            if (item["BuyableLimit"].ToString() == "Period")
            {
                item["EndTime"] = player["ItemStore"][id]["EndTime"];
                item["Unbuyable"] = item["EndTime"].GetDouble() >= now;
            }
        }
    }

    /// <summary>Each costume entry: its stat line and "Unbuyable" once the player has the costume.</summary>
    public static void UpdateCostumes()
    {
        foreach (var entry in Rows(StoresView["CostumeStore"]))
        {
            var costume = CostumesUtil.GetCostume(entry.ID!);
            entry["StatDesc"] = costume["StatDesc"];
            entry["StatValue"] = costume["Value"];
            entry["Unbuyable"] = player["Costumes"][costume["HeroID"].ToString()][costume["Key"].ToString()]["Acquired"];
        }
    }

    /// <inheritdoc/>
    protected override void OnInit(KVManagerParam param) => param.updateTick = Tick;

    /// <summary>
    /// A failed ad load whose back-off passed is tried again; the item buffs in every mode; in the normal game also the free draws (a passed reset time resets the box; a red
    /// dot and "Free" while a draw waits), the daily gems' day and red dot, bought periods that ended, ad items'
    /// sold-out and watch state, the gem packs and the hot-time free box.
    /// </summary>
    protected override void UpdateManager()
    {
        DateTime t = KVSystem.Now;
        AdHelper.Update();
        UpdateItemBuffs();
        var session = KVGame.session;
        if (KVInPlace.Child(session, "PlayMode") is not { } mode || !KVInPlace.Has(mode, "NormalGame"))
            return;
        double sessionNow = KVInPlace.Number(session, "Now");
        // The boxes are walked in place, unless one is due for its reset, whose work may change the list: then over a copy.
        var boxes = KVInPlace.Child(StoresView, "BoxStore");
        if (AnyResetDue(boxes, sessionNow))
        {
            foreach (var box in Rows(StoresView["BoxStore"]).ToList())
                UpdateFreeBox(session, box, sessionNow);
        }
        else
        {
            foreach (var box in new KVLiveChildren(boxes))
            {
                if (IsRow(box))
                    UpdateFreeBox(session, box, sessionNow);
            }
        }
        double kvNow = KVDateTimeUtil.ToKVDate(t);
        // Walked in place: the rows' own keys change, never the list.
        foreach (var entry in new KVLiveChildren(KVInPlace.Child(StoresView, "InAppStore")))
        {
            if (!IsRow(entry))
                continue;
            if (KVInPlace.Child(entry, "DailyCoin") is { } daily && daily.IsExist())
            {
                daily["CurrentDay"] = Math.Floor((t - KVDateTimeUtil.ToDateTime(daily["StartTime"])).TotalDays) + 1;
                session["RedDots"]["MailBox"]["DailyGem"][entry.ID!] = daily["CanDailyCoinTime"].GetDouble() < sessionNow;
            }
            if (KVInPlace.Has(entry, "Unbuyable") && kvNow >= entry["EndTime"].GetDouble())
            {
                entry["Unbuyable"] = false;
                entry["DailyCoin"] = false;
            }
        }
        foreach (var item in new KVLiveChildren(KVInPlace.Child(StoresView, "ItemStore")))
        {
            if (!IsRow(item) || KVInPlace.Text(item, "Price") != "AD")
                continue;
            KVInPlace.SetFlag(item, "SoldOut", !AdHelper.isLoaded
                || (KVInPlace.Has(item, "SoldOutCondition") && IsItemBuffActive(session, KVInPlace.Text(item, "SoldOutCondition"))));
            if (kvNow >= KVInPlace.Number(item, "CanADTime"))
                KVInPlace.Clear(item, "Unwatchable");
        }
        UpdateGemPurchaseBuff();
        UpdateDailyFreeHeroBox2();
    }

    /// <summary>Whether session "ItemBuffs" shows the buff running, read without the placeholders of a buff not shown.</summary>
    private static bool IsItemBuffActive(KVEntity session, string type) =>
        KVInPlace.Child(session, "ItemBuffs") is { } shown && KVInPlace.Child(shown, type) is { } entry && KVInPlace.Has(entry, "Active");

    /// <summary>Whether a box with free draws has passed its reset time.</summary>
    private static bool AnyResetDue(KVEntity? boxes, double sessionNow)
    {
        foreach (var box in new KVLiveChildren(boxes))
        {
            if (IsRow(box) && KVInPlace.Has(box, "FreeCount") && KVInPlace.Number(box, "ResetTime") < sessionNow)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A box with free draws: a passed reset time resets it; "Free" and its red dot while a draw waits (a box without a
    /// red dot node has none to clear).
    /// </summary>
    private static void UpdateFreeBox(KVEntity session, KVEntity box, double sessionNow)
    {
        if (!KVInPlace.Has(box, "FreeCount"))
            return;
        if (KVInPlace.Number(box, "ResetTime") < sessionNow)
        {
            StoreUtil.ResetFreeHero(player, box.ID!);
            UpdateFreeHeroes();
        }
        bool free = KVInPlace.Number(box, "RemainFreeCount") > 0 && KVInPlace.Number(box, "CanFreeTime") < sessionNow;
        if (free)
            KVInPlace.SetFlag(KVInPlace.Into(KVInPlace.Into(KVInPlace.Into(session, "RedDots"), "Store"), "Free"), box.ID!, true);
        else if (KVInPlace.Child(session, "RedDots") is { } dots && KVInPlace.Child(dots, "Store") is { } store && KVInPlace.Child(store, "Free") is { } shown)
            KVInPlace.Clear(shown, box.ID!);
        KVInPlace.SetFlag(box, "Free", free);
    }

    /// <summary>
    /// The gem packs (ids beginning "Gem"): "ShowValue" twice the "Value" on a first purchase ("FirstBuyEnd" absent) or
    /// while the hot-time "GemPurchase2X" runs, with the extra as "EventValue"; "NoBonus" when nothing is added.
    /// </summary>
    private static void UpdateGemPurchaseBuff()
    {
        // Run every tick: the rows are walked and read in place, and each key is written once with its final value.
        var firstBuys = KVInPlace.Child(player, "FirstBuy");
        bool? hotTime = null;
        foreach (var entry in new KVLiveChildren(KVInPlace.Child(StoresView, "InAppStore")))
        {
            if (entry.IsValue || entry.ID is not { Length: > 0 } id || !id.StartsWith("Gem", StringComparison.Ordinal))
                continue;
            string product = KVInPlace.Text(entry, "ProductID");
            entry["FirstBuyEnd"] = firstBuys is not null && product.Length > 0 ? KVInPlace.Child(firstBuys, product) : null;
            hotTime ??= HotTimeBuffUtil.GetHotTimeBuff(KVInPlace.Child(KVGame.session, "HotTimeBuffs"), "GemPurchase2X") is not null;
            if (!KVInPlace.Has(entry, "FirstBuyEnd") || hotTime == true)
            {
                KVInPlace.SetNumber(entry, "ShowValue", 2 * KVInPlace.Number(entry, "Value"));
                entry["EventValue"] = KVInPlace.Child(entry, "Value");
            }
            else
            {
                entry["ShowValue"] = KVInPlace.Child(entry, "Value");
                KVInPlace.Clear(entry, "EventValue");
            }
            KVInPlace.SetFlag(entry, "NoBonus", KVInPlace.Number(entry, "BonusValue") == 0 && !KVInPlace.Has(entry, "FirstBuyValue") && !KVInPlace.Has(entry, "EventValue"));
        }
    }

    /// <summary>
    /// The hot-time free draws of "HeroBox2": while the hot-time "DailyFreeHeroBox2" runs, its "Bonus" draws a day
    /// (player "HotTimePurchase".&lt;buff id&gt;, reset at the next day's start) show as the box's "HotTimePurchase"
    /// with the draws left, and the box is "Free" while any is left.
    /// </summary>
    private static void UpdateDailyFreeHeroBox2()
    {
        if (KVInPlace.Child(StoresView, "BoxStore") is not { } boxes || KVInPlace.Child(boxes, "HeroBox2") is not { } box || !box)
            return;
        KVInPlace.Clear(box, "HotTimePurchase");
        if (HotTimeBuffUtil.GetHotTimeBuff(KVInPlace.Child(KVGame.session, "HotTimeBuffs"), "DailyFreeHeroBox2") is not { } buff)
            return;
        var node = player["HotTimePurchase"][buff.ID ?? ""];
        if (!node["ResetTime"] || node["ResetTime"].GetDouble() < Now())
        {
            node["FreeCount"] = 0;
            node["ResetTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
        }
        double bonus = buff["Bonus"].GetDouble();
        if (node["FreeCount"].GetDouble() < bonus)
        {
            box["HotTimePurchase"] = node.Clone();
            box["HotTimePurchase"]["FreeCount"] = bonus - node["FreeCount"].GetDouble();
            box["HotTimePurchase"]["TotalFreeCount"] = bonus;
            box["Free"] = true;
        }
        else
        {
            box["Free"] = false;
        }
    }

    private static IEnumerable<KVEntity> Rows(KVEntity container) => container.Where(IsRow);

    private static bool IsRow(KVEntity e) => !e.IsValue && e.ID is { Length: > 0 };
}
