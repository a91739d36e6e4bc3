/*
 * Turns a bare reward row (a kind, a detail id and an amount) into one a list can draw, writing
 * the results into the row itself. MakePackageDetail is the way in: it switches on the kind and
 * copies fields from a data row, builds text keys and sprite paths out of the detail, or hands
 * over to a helper for duration items, season events and heroes. Hire-hero rows also depend on the
 * player's heroes, on session "StoreValue" and on the scratch entity. The rows of one list must
 * therefore go through in display order with the same scratch entity, or repeats are not
 * recognised.
 */
using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;

namespace Glenspire.Store.Rewards;

/// <summary>
/// The display fields of one reward or package row ("Name", "Icon" and by kind "Grade", "Tier", "ShowValue",
/// "ValueString", "HugeNumber", "Duration"), looked up by the row's "Type" and "RewardDetail". A row whose lookup misses
/// ends up without "Name" and "Icon"; a type not listed here is left as it is.
/// </summary>
public static partial class RewardRows
{
    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// An empty id skips the lookup and yields an empty entity, so callers can read fields from the
    /// result without testing the detail first.
    /// </summary>
    private static KVEntity Row(string space, string id) => id.Length == 0 ? KVEntity.Empty : KVSystem.GetEntity(space, id);

    /// <summary>
    /// Both fields are assigned unconditionally, so a name or icon the entry already had is
    /// replaced even when the source row lacks them.
    /// </summary>
    private static void NameAndIcon(KVEntity entry, KVEntity row)
    {
        entry["Name"] = row["Name"];
        entry["Icon"] = row["Icon"];
    }

    /// <summary>
    /// Completes <paramref name="entry"/> in place and returns <paramref name="duplicateCheck"/>, the scratch entity one
    /// list threads through its rows: a hero hired twice in one list shows as a new hero on its first row only (its
    /// amount set aside under session "StoreValue".&lt;row id&gt;), and as scrolls with the amount on the others.
    /// </summary>
    public static KVEntity MakePackageDetail(KVEntity entry, KVEntity duplicateCheck)
    {
        var detail = entry["RewardDetail"].ToString();
        switch (entry["Type"].ToString())
        {
            case "Coin":
                // The name is a text key built without a lookup, while the icon comes from data:
                // detail "Gold" gives "STR_Gold" and the "FullIcon" of "UnitBinds" row
                // "Coin_Gold".
                entry["Name"] = "STR_" + detail;
                entry["Icon"] = Row("UnitBinds", "Coin_" + detail)["FullIcon"];
                break;
            case "Token":
                NameAndIcon(entry, Row("Tokens", detail));
                break;
            case "Emblem":
                NameAndIcon(entry, Row("Emblems", detail));
                break;
            case "Rune":
                NameAndIcon(entry, Row("Runes", detail));
                entry["Tier"] = Row("Runes", detail)["Tier"];
                break;
            case "Relic":
                // A relic row of a box's contents is shown before it is granted: it reads the relic's own row, as the grant does.
                NameAndIcon(entry, Row("Relics", detail));
                break;
            case "Gear":
                NameAndIcon(entry, Row("Gears", detail));
                entry["Grade"] = Row("Gears", detail)["Grade"];
                break;
            case "GearBox":
                NameAndIcon(entry, Row("GearBoxes", detail));
                break;
            case "HeroBox":
                NameAndIcon(entry, Row("HeroBoxes", detail));
                break;
            case "RuneBox":
                NameAndIcon(entry, Row("RuneBoxes", detail));
                break;
            case "ClanBuff":
                var buff = Row("ClanStore", detail);
                NameAndIcon(entry, buff);
                // The buff's own amount replaces the one the entry came with; "RaidTactics" below
                // instead keeps the entry's amount and copies it to "ShowValue".
                entry["Value"] = buff["Value"];
                entry["Duration"] = buff["Duration"];
                break;
            case "RaidTactics":
                NameAndIcon(entry, Row("RaidTactics", detail));
                entry["ShowValue"] = entry["Value"];
                break;
            case "Costume":
                NameAndIcon(entry, CostumesUtil.GetCostume(detail));
                // Overwrites the amount, so a costume row carries no number to show.
                entry["Value"] = false;
                break;
            case "ClanReward":
                entry["Name"] = "STR_Clan_" + detail;
                entry["Icon"] = "Sprites/Icons/Common/" + detail + "_large";
                break;
            case "RelicBox":
                entry["Name"] = "STR_RelicBox";
                entry["Icon"] = "Sprites/Game/Store/img_RelicBox";
                break;
            case "DailyCoin":
                entry["Name"] = "STR_DailyCoin";
                entry["Icon"] = "Sprites/Icons/Common/DailyGem_large";
                break;
            case "DailyRelicBuff":
                if (detail is "DailyRelicBonus" or "DailyRelicRate")
                {
                    entry["Name"] = "STR_" + detail;
                    entry["Icon"] = "Sprites/Icons/Common/RelicStoneBonus_large";
                }
                // Built for every detail, also one that got no name or icon above; a "Value"
                // printing as 15 gives "15%".
                entry["ValueString"] = entry["Value"].ToString() + "%";
                break;
            case "EventCoin":
                SeasonEventLook(entry, "EventCoinName", "EventCoinIcon");
                break;
            case "EventDungeonKey":
                SeasonEventLook(entry, "EventDungeonKeyName", "EventDungeonKeyIcon");
                break;
            case "InstantlyItem":
                entry["ShowValue"] = entry["Value"];
                if (detail == "GrindingGold")
                {
                    entry["Icon"] = Row("UnitBinds", "Coin_Gold")["FullIcon"];
                    entry["Name"] = "STR_Gold";
                    entry["HugeNumber"] = true;
                }
                break;
            case "Upgrade":
                // The detail is not a token id here, so the table is scanned for the first token
                // whose own "RewardDetail" equals it; with no match, the empty entity goes on to
                // NameAndIcon.
                var token = KVSystem.GetEntities("Tokens").FirstOrDefault(t => !t.IsValue && t["RewardDetail"].ToString() == detail) ?? KVEntity.Empty;
                NameAndIcon(entry, token);
                break;
            case "DurationItem":
                DurationItem(entry, detail);
                break;
            case "HeroStoreBuy":
                HeroNameAndGrade(entry, detail);
                // "ScrollModel" is only read for this kind, so it must be set before the call; for
                // "HireHero" the helper decides it.
                entry["Icon"] = entry["ScrollModel"] ? CostumeManager.GetPrivateHeroIcon(detail) : CostumeManager.GetPrivateHeroFullIcon(detail);
                break;
            case "HireHero":
                HeroNameAndGrade(entry, detail);
                HireHero(entry, detail, duplicateCheck);
                break;
        }
        return duplicateCheck;
    }

    private static void DurationItem(KVEntity entry, string detail)
    {
        // Exact names and the prefix are tested before the fallback, which takes the detail as a
        // "CustomItems" id. A detail "GameSpeed2X" would give "STR_ItemStore_GameSpeed2X" and the
        // icon "Sprites/Icons/Common/GameSpeed2X_large".
        if (detail == "GoldBonus2X")
        {
            entry["Name"] = "STR_ShortGoldBonus2X";
            entry["Icon"] = "Sprites/Game/Store/Item_GoldBonus2X";
        }
        else if (detail.StartsWith("GameSpeed", StringComparison.Ordinal))
        {
            entry["Name"] = "STR_ItemStore_" + detail;
            entry["Icon"] = "Sprites/Icons/Common/" + detail + "_large";
        }
        else if (detail == "FreePrestige2X")
        {
            NameAndIcon(entry, Row("InAppStore", "PrestigeDoublePackage"));
        }
        else
        {
            NameAndIcon(entry, Row("CustomItems", detail));
        }
    }

    private static void SeasonEventLook(KVEntity entry, string nameKey, string iconKey)
    {
        var season = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        // With no season event running, the entry keeps the name and icon it had, unlike a missed
        // table lookup, which overwrites them.
        if (!season)
            return;
        var setting = Row("SeasonEvent", season.ToString())["Setting"];
        entry["Name"] = setting[nameKey];
        entry["Icon"] = setting[iconKey];
    }

    private static KVEntity Hero(string heroID)
    {
        if (heroID.Length == 0)
            return KVEntity.Empty;
        // The session's view of the hero wins over the static "Heroes" row, which serves only when
        // no view exists.
        var view = Session["HeroesView"][heroID];
        return view ? view : KVSystem.GetEntity("Heroes", heroID);
    }

    private static void HeroNameAndGrade(KVEntity entry, string heroID)
    {
        var hero = Hero(heroID);
        entry["Name"] = hero["Name"];
        entry["Grade"] = hero["BasePromote"];
    }

    private static void HireHero(KVEntity entry, string heroID, KVEntity duplicateCheck)
    {
        // A row already flagged "New" keeps its amount, and neither consults nor marks the scratch
        // entity.
        if (entry["New"])
        {
            entry["Icon"] = CostumeManager.GetPrivateHeroFullIcon(heroID);
            return;
        }
        // A row already settled as scrolls stays so on a later pass, with its amount untouched.
        if (entry["ScrollModel"])
        {
            entry["Icon"] = CostumeManager.GetPrivateHeroIcon(heroID);
            return;
        }
        // Resolved before the branches because the new-hero branch stores the amount here and the
        // scroll branch reads it back; a row without an id has nowhere to keep it.
        var aside = entry.ID is { Length: > 0 } rowID ? Session["StoreValue"][rowID] : KVEntity.Empty;
        // Ownership means a level above 0; a hero entry at level 0 still counts as not owned.
        bool owned = heroID.Length > 0 && Session["Player"]["Heroes"][heroID]["Level"].GetDouble() > 0;
        // For a hero not owned, two rows of 10 come out as the hero without an amount, then as 10
        // scrolls. An empty hero id falls through to scrolls.
        if (!owned && heroID.Length > 0 && !duplicateCheck[heroID])
        {
            entry["Icon"] = CostumeManager.GetPrivateHeroFullIcon(heroID);
            if (entry.ID is { Length: > 0 })
                aside["Value"] = entry["Value"];
            // Must follow the copy into the set-aside entity, or the amount would be lost.
            entry["Value"] = false;
            entry["ScrollModel"] = false;
            duplicateCheck[heroID] = true;
            return;
        }
        entry["Icon"] = CostumeManager.GetPrivateHeroIcon(heroID);
        entry["ScrollModel"] = true;
        // Restores the amount of a row shown earlier as a new hero: 30 was set aside and blanked,
        // and once the hero is owned the next pass shows 30 scrolls.
        if (!entry["Value"])
            entry["Value"] = aside["Value"];
    }
}
