using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Dungeons;

/// <summary>
/// What the dungeons' clear replies and popups share: the bonus-source icons of a reward row, the season event's coin
/// and key rows (with the player's totals), the instant-clear popup, the success result and the rules popup's marks.
/// </summary>
public static class DungeonRewards
{
    /// <summary>The icon shown for a season-event bonus (hot time) of any row.</summary>
    public const string HotTimeIcon = "Sprites/Icons/Common/superhottime_small";

    /// <summary>
    /// The icon of a bonus source: "Reruze" the raider's hero icon (empty text while its view has none), "Item" and
    /// "Clan" the dungeon's own icons, "HotTime" the hot-time icon; any other source empty text, unless
    /// <paramref name="extra"/> names one.
    /// </summary>
    public static KVEntity BonusIcon(string source, string itemIcon, string clanIcon, Func<string, string?>? extra = null)
    {
        if (extra?.Invoke(source) is { } own)
            return own;
        return source switch
        {
            "Reruze" => HeroIcon("Raider"),
            "Item" => itemIcon,
            "Clan" => clanIcon,
            "HotTime" => HotTimeIcon,
            _ => "",
        };
    }

    /// <summary>The icon of a hero's view (session "HeroesView".&lt;hero&gt;."Icon"); empty text while it has none.</summary>
    public static KVEntity HeroIcon(string hero)
    {
        var icon = KVGame.session["HeroesView"][hero]["Icon"];
        return icon.IsExist() ? icon : "";
    }

    /// <summary>Every child of <paramref name="bonuses"/> (keyed by source) becomes "Bonus".&lt;source&gt;."Icon" of the row.</summary>
    public static void AddBonusIcons(KVEntity row, KVEntity bonuses, Func<string, KVEntity> icon)
    {
        foreach (var bonus in bonuses)
        {
            if (bonus.ID is { Length: > 0 } source)
                row["Bonus"][source]["Icon"] = icon(source);
        }
    }

    /// <summary>
    /// The season event's extras of a clear reply: with "EventCoin" {EventType, Value} the row "Rewards"."EventCoin"
    /// (name and icon from the event's "Setting"), its bonus icons ("Trait", "HotTime") and the player's coins grown by
    /// the value; with "EventDungeonKey" the row "Rewards"."EventDungeonKey" and the player's keys grown the same way.
    /// </summary>
    public static void AddSeasonEventRows(KVEntity context, KVEntity reply)
    {
        if (reply["EventCoin"])
        {
            var row = SeasonEventRow(context, reply["EventCoin"], "EventCoin");
            AddBonusIcons(row, reply["EventCoinBonus"], EventCoinBonusIcon);
        }
        if (reply["EventDungeonKey"])
            SeasonEventRow(context, reply["EventDungeonKey"], "EventDungeonKey");
    }

    private static KVEntity SeasonEventRow(KVEntity context, KVEntity grant, string key)
    {
        string eventType = grant["EventType"].ToString();
        var setting = KVSystem.GetEntity("SeasonEvent", eventType)["Setting"];
        var row = context["Rewards"][key];
        row["Name"] = setting[key + "Name"];
        context["Rewards"][key]["Icon"] = setting[key + "Icon"];
        context["Rewards"][key]["Value"] = grant["Value"];
        var total = PZGame.player["SeasonEvent"][eventType][key];
        PZGame.player["SeasonEvent"][eventType][key] = total.GetDouble() + grant["Value"].GetDouble();
        return context["Rewards"][key];
    }

    /// <summary>The icon of an event coin bonus by its source; an unknown source has an empty icon text.</summary>
    public static KVEntity EventCoinBonusIcon(string source) => source switch
    {
        "HotTime" => HotTimeIcon,
        "Trait" => "Sprites/Icons/closeup/thumb_santaclicker",
        _ => "",
    };

    /// <summary>
    /// Session "InstantClear": "On", "Stage" and "ClearStage" (the reply's "Stage"), "Reward" and "Rewards" of the
    /// context and "RewardsCount", the number of its reward rows. Returns the popup for dungeons that add keys.
    /// </summary>
    public static KVEntity ShowInstantClear(KVEntity reply, KVEntity context)
    {
        var popup = KVEntity.Empty;
        popup["On"] = true;
        popup["Stage"] = reply["Stage"];
        popup["ClearStage"] = reply["Stage"];
        popup["Reward"] = context["Reward"];
        popup["Rewards"] = context["Rewards"];
        popup["RewardsCount"] = context["Rewards"].Count();
        KVGame.session["InstantClear"] = popup;
        return KVGame.session["InstantClear"];
    }

    /// <summary>
    /// The success result of a shown stage-clear event: the event ends, "Result"."Clear" is set and "Reward", "Rewards"
    /// and "RewardsCount" come from the event's context.
    /// </summary>
    public static KVEntity ShowSuccess(KVEntity clearEvent)
    {
        clearEvent["Duration"] = false;
        var result = KVGame.session["Result"];
        result["Clear"] = true;
        KVGame.session["Result"]["Reward"] = clearEvent["Reward"];
        KVGame.session["Result"]["Rewards"] = clearEvent["Rewards"];
        KVGame.session["Result"]["RewardsCount"] = clearEvent["Rewards"].Count();
        return KVGame.session["Result"];
    }

    /// <summary>
    /// The rules popup of a dungeon: "O" or "X" for each effect its "PlayMode" row lets apply ("ClanBuff", "NormalGear",
    /// "HotTime", "GameSpeed" from "GlobalBuffActive", "LogScale" from the row itself; "SpecialGear" always "O").
    /// </summary>
    public static KVEntity RulesMarks(string mode)
    {
        var row = KVSystem.GetEntity("PlayMode", mode);
        var active = row["GlobalBuffActive"];
        var info = KVEntity.Empty;
        info["ClanBuff"] = Mark(active["UseClanBuff"]);
        info["NormalGear"] = Mark(active["UseGear"]);
        info["SpecialGear"] = "O";
        info["HotTime"] = Mark(active["UseHotTime"]);
        info["LogScale"] = Mark(row["UseLogScale"]);
        info["GameSpeed"] = Mark(active["UseSpeedBoost"]);
        return info;
    }

    private static string Mark(KVEntity flag) => flag ? "O" : "X";
}
