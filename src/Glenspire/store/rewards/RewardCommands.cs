using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// Where a reward entry that a reply granted reaches the player: <see cref="Reward"/> applies one entry by its "Type",
/// fills its display keys ("Name", "Icon", "New", "ScrollModel", "Exp", "Value" and what the display rows add) and
/// queues the heroes, gears, runes and costumes that get a reveal of their own in session "HeroRewards",
/// "GearRewards", "RuneRewards" and "CostumeRewards" ({"List", "DelayList"}, entries keyed and ordered by
/// "RewardID"). The server decided the grant: nothing here sends a request. Gold and medals reach the player only as
/// their coins are collected.
/// </summary>
public static class RewardCommands
{
    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Applies one reward entry by its "Type" (exact text): "Coin", "Token", "Rune", "RuneBox", "Gear", "GearBox",
    /// "HireHero", "HeroStoreBuy", "HeroBox", "Relic", "RelicBox", "Costume", "Emblem", "EventCoin", "EventDungeonKey",
    /// "DurationItem", "InstantlyItem", "DailyCoin", and the display-only "ClanReward", "ClanBuff", "Upgrade",
    /// "RaidTactics", "DailyRelicBuff" (the server applied those; they only get display keys). Box contents go to the
    /// queues' "DelayList", single grants to "List". A type not listed changes nothing. Missing amounts add nothing.
    /// </summary>
    public static void Reward(KVEntity entry)
    {
        string detail = entry["RewardDetail"].ToString();
        switch (entry["Type"].ToString())
        {
            case "Coin":
                CoinReward(entry, detail);
                RewardItemRules.UpdateItems();
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "Token":
                Player[detail] += entry["Value"];
                entry["Name"] = "STR_Token_" + detail;
                entry["Icon"] = KVSystem.GetEntity("Tokens", detail)["Icon"];
                break;
            case "Rune":
                NormalGameUtil.AddRune(Player, detail, entry["Value"].GetInt());
                RewardItemRules.UpdateRuneRedDot();
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "RuneBox":
                RunesReward(entry["Runes"], delay: true);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "Gear":
                var first = First(entry["Gears"]);
                entry["New"] = first is not null && Player["Gears"][first["GearID"].ToString()]["Level"].GetDouble() == 0;
                entry["Value"] = first?["Value"];
                GearsReward(entry["Gears"], delay: false);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "GearBox":
                GearsReward(entry["Gears"], delay: true);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "HireHero" or "HeroStoreBuy":
                HeroGrant(entry);
                RewardItemRules.UpdateAchievements();
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "HeroBox":
                HeroesReward(entry["Heroes"], entry["ShowShortcut"], delay: true);
                RewardItemRules.UpdateAchievements();
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "Relic":
                RelicReward(entry);
                break;
            case "RelicBox":
                Player["RelicStore"]["BoxCount"] += entry["Value"];
                entry["Name"] = "STR_RelicBox";
                entry["Icon"] = "Sprites/Game/Store/img_RelicBox";
                break;
            case "Costume":
                CostumeReward(entry["Costume"], entry["ShowShortcut"]);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "Emblem":
                Player["Emblems"][detail] = 1;
                Session["NewEmblem"] = true;
                var emblem = KVSystem.GetEntity("Emblems", detail);
                entry["Name"] = emblem["Name"];
                entry["Icon"] = emblem["Icon"];
                break;
            case "EventCoin":
                EventReward(entry, "EventCoin");
                break;
            case "EventDungeonKey":
                EventReward(entry, "EventDungeonKey");
                break;
            case "DurationItem":
                RewardItemRules.UseItemBuff(entry);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "InstantlyItem":
                if (detail == "GrindingGold")
                    entry["Value"] = GrindingGold(entry["Value"].GetDouble());
                RewardItemRules.UseInstantlyItem(entry);
                RewardItemRules.MakePackageDetail(entry);
                break;
            case "DailyCoin":
                entry["Name"] = "STR_DailyCoin";
                entry["Icon"] = "Sprites/Icons/Common/DailyGem_large";
                break;
            case "ClanReward" or "ClanBuff" or "Upgrade" or "RaidTactics" or "DailyRelicBuff":
                RewardItemRules.MakePackageDetail(entry);
                break;
        }
    }

    /// <summary>The gold of that many seconds of play: the stages they pass × the wave gold of the player's stage × the gold boost.</summary>
    public static double GrindingGold(double seconds) =>
        NormalGameUtil.GetForwardStageByTime(seconds, 0, 1) * NormalGameUtil.GetWaveGold(Player) * GlobalBuffUtil.GoldBonus();

    /// <summary>
    /// "Coin": gold and medals become a coin burst from the screen's centre (floor(Value / 10) coins, at least 1 and at
    /// most 16) that credits "Value" as the coins are collected; "ChargeGem" adds nothing; any other detail is added
    /// to that player key at once.
    /// </summary>
    private static void CoinReward(KVEntity entry, string detail)
    {
        if (detail == "ChargeGem")
            return;
        if (detail is "Gold" or "Medal")
        {
            var burst = KVEntity.Empty;
            burst["RewardType"] = detail;
            burst["TotalCoinCount"] = CoinCount(entry["Value"].GetDouble());
            burst["TotalCoin"] = entry["Value"];
            burst["Position"] = Session["ScreenCenterPos"];
            burst["PowerMode"] = true;
            KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);
            return;
        }
        if (detail.Length == 0)
        {
            KVShared.Log.Warn("Coin reward [{0}] names no player key: not applied", entry.ID ?? "");
            return;
        }
        Player[detail] += entry["Value"];
    }

    /// <summary>The coins of a gold or medal burst: floor(value / 10), at least 1 and at most 16.</summary>
    public static int CoinCount(double value) => (int)Math.Clamp(Math.Floor(value / 10), 1, 16);

    private static void EventReward(KVEntity entry, string key)
    {
        var eventType = entry["EventType"].ToString();
        Player["SeasonEvent"][eventType][key] += entry["Value"];
        var setting = KVSystem.GetEntity("SeasonEvent", eventType)["Setting"];
        entry["Name"] = setting[key + "Name"];
        entry["Icon"] = setting[key + "Icon"];
    }

    /// <summary>"HireHero" and "HeroStoreBuy": a shop buy without "Heroes" is the one hero "RewardDetail" with its "Value" scrolls.</summary>
    private static void HeroGrant(KVEntity entry)
    {
        if (!entry["Heroes"])
        {
            var one = KVEntity.Empty;
            one["HeroID"] = entry["RewardDetail"];
            one["Value"] = entry["Value"];
            entry["Heroes"]["0"] = one;
        }
        var first = First(entry["Heroes"])!;
        bool isNew = Player["Heroes"][first["HeroID"].ToString()]["Level"].GetDouble() == 0;
        entry["New"] = isNew;
        entry["ScrollModel"] = !isNew;
        entry["Value"] = isNew ? KVEntity.Empty : first["Value"];
        HeroesReward(entry["Heroes"], entry["ShowShortcut"], delay: false);
    }

    /// <summary>
    /// Hires each hero of <paramref name="heroes"/> ({"HeroID", "Value"} children, in order), or adds its "Value"
    /// scrolls to a hero already hired, and queues one "HeroRewards" entry per child ("DelayList" with
    /// <paramref name="delay"/>, else "List"): "HeroID", "New", "ScrollModel", "Value" (absent for a new hero), "Exp"
    /// (its "PromoteExp" after the grant), "Name", "Icon" (the full portrait of a new hero), "Grade", "Count" (the
    /// children of this grant) and "ShowShortcut". Then saves when the save interval allows.
    /// </summary>
    public static void HeroesReward(KVEntity heroes, bool showShortcut, bool delay)
    {
        int count = heroes.Count(h => !h.IsValue);
        foreach (var child in heroes)
        {
            if (child.IsValue)
                continue;
            var heroID = child["HeroID"].ToString();
            var q = KVEntity.Empty;
            q["HeroID"] = heroID;
            bool isNew = Player["Heroes"][heroID]["Level"].GetDouble() == 0;
            q["New"] = isNew;
            q["ScrollModel"] = !isNew;
            q["Value"] = isNew ? KVEntity.Empty : child["Value"];
            HeroManager.HireHero(heroID, q["Value"].GetInt());
            q["Exp"] = Player["Heroes"][heroID]["PromoteExp"];
            var view = HeroManager.GetHero(heroID);
            var source = view ? view : KVSystem.GetEntity("Heroes", heroID);
            q["Name"] = source["Name"];
            q["Icon"] = isNew ? CostumeManager.GetPrivateHeroFullIcon(heroID) : CostumeManager.GetPrivateHeroIcon(heroID);
            q["Grade"] = source["BasePromote"];
            q["Count"] = count;
            q["ShowShortcut"] = showShortcut;
            Append(HeroRewards, q, delay);
        }
        PZGameSaver.SaveGame(false);
    }

    /// <summary>
    /// Adds each gear of <paramref name="gears"/> ({"GearID", "Value"} children, in order; a child under the key
    /// "GearStone" carries gear stones {"Value"}) and queues one "GearRewards" entry per child: a gear's "GearID",
    /// "Value", "New", "Exp" (after the add), "Name", "Icon", "Grade" and "Count" (the children of this grant, the
    /// gear-stone child included); a gear stone's "Value", "Name" and "Icon" only. Then saves when the interval
    /// allows and rebuilds the gear and hero views.
    /// </summary>
    public static void GearsReward(KVEntity gears, bool delay)
    {
        int count = gears.Count(g => !g.IsValue);
        foreach (var child in gears)
        {
            if (child.IsValue)
                continue;
            var q = KVEntity.Empty;
            if (child.ID == "GearStone")
            {
                q["Value"] = child["Value"];
                q["Name"] = "STR_GearStone";
                q["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_GearStone")["Icon"];
                Player["GearStone"] += child["Value"];
            }
            else
            {
                var gearID = child["GearID"].ToString();
                q["GearID"] = gearID;
                q["Value"] = child["Value"];
                q["New"] = Player["Gears"][gearID]["Level"].GetDouble() == 0;
                RewardItemRules.AddGear(gearID, child["Value"].GetInt());
                q["Exp"] = Player["Gears"][gearID]["Exp"];
                var row = KVSystem.GetEntity("Gears", gearID);
                q["Name"] = row["Name"];
                q["Icon"] = row["Icon"];
                q["Grade"] = row["Grade"];
                q["Count"] = count;
            }
            Append(GearRewards, q, delay);
        }
        PZGameSaver.SaveGame(false);
        RewardItemRules.UpdateGears();
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// Adds one of each rune of <paramref name="runes"/> ({"RuneID"} children) and queues a copy of its data "Runes"
    /// row with "Value" 1 per child; "RuneRewards"."Count" = the children of this grant.
    /// </summary>
    public static void RunesReward(KVEntity runes, bool delay)
    {
        int count = 0;
        foreach (var child in runes)
        {
            if (child.IsValue)
                continue;
            count++;
            var runeID = child["RuneID"].ToString();
            NormalGameUtil.AddRune(Player, runeID, 1);
            var row = KVSystem.GetEntity("Runes", runeID);
            var q = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
            q["Value"] = 1;
            Append(RuneRewards, q, delay);
        }
        Session[RuneRewards]["Count"] = count;
        PZGameSaver.SaveGame(false);
        HeroManager.UpdateHeroes(true);
        RewardItemRules.UpdateRuneRedDot();
    }

    /// <summary>
    /// "Relic": adds "Value" copies of the relic "RewardDetail" and writes "New", "Exp" (after the add), "Name" and
    /// "Icon" into the entry; queues nothing (the grant opens the relic reveal from the entry).
    /// </summary>
    public static void RelicReward(KVEntity relic)
    {
        var relicID = relic["RewardDetail"].ToString();
        relic["New"] = Player["Relics"][relicID]["Level"].GetDouble() == 0;
        NormalGameUtil.AddRelic(Player, relicID, relic["Value"].GetInt());
        relic["Exp"] = Player["Relics"][relicID]["Exp"];
        var row = KVSystem.GetEntity("Relics", relicID);
        relic["Name"] = row["Name"];
        relic["Icon"] = row["Icon"];
        PZGameSaver.SaveGame(false);
        RewardItemRules.UpdateRelics();
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// "Costume": marks the costume ({"HeroID", "Key", ...}) acquired and queues it in "CostumeRewards"."List" with
    /// "Count" 1 and the entry's "ShowShortcut". Costumes always queue in "List": the costume reveal reads only that
    /// list, and nothing would ever show or clear a held-back costume.
    /// </summary>
    public static void CostumeReward(KVEntity costume, bool showShortcut)
    {
        var heroID = costume["HeroID"].ToString();
        var key = costume["Key"].ToString();
        if (heroID.Length > 0 && key.Length > 0)
            Player["Costumes"][heroID][key]["Acquired"] = true;
        var q = costume.Clone();
        q["Count"] = 1;
        q["ShowShortcut"] = showShortcut;
        Append(CostumeRewards, q, delay: false);
        PZGameSaver.SaveGame(false);
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// Appends <paramref name="entry"/> to the queue's "DelayList" (with <paramref name="delay"/>) or "List": its
    /// "RewardID" is the number of entries there before the append, and it is stored under that number as its key.
    /// Returns the stored entry.
    /// </summary>
    public static KVEntity Append(string queue, KVEntity entry, bool delay)
    {
        var target = Session[queue][delay ? DelayList : List];
        int id = target.Count(e => !e.IsValue);
        entry[RewardID] = id;
        var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        target[key] = entry;
        return Session[queue][delay ? DelayList : List][key];
    }

    private static KVEntity? First(KVEntity container)
    {
        foreach (var child in container)
        {
            if (!child.IsValue)
                return child;
        }
        return null;
    }
}
