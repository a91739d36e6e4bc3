using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Shell;

/// <summary>Rules over a player entity: the short public profile, the repair of the mode layout and the current ad reward.</summary>
public static class PlayerInfoUtil
{
    /// <summary>The line-up's holding keys whose value names a hero ("Holdings".&lt;holding&gt; = hero id, or an entry with "HeroID").</summary>
    private static string HeroIn(KVEntity holding) => holding.IsValue ? holding.ToString() : holding["HeroID"].ToString();

    /// <summary>
    /// The public profile attached to chat messages: "Level" (the league's clear stage for the type "Ranking", else the
    /// clear stage), "MaxClearStage", the current preset's "Holdings" with a copy of each hero standing there, "Leader"
    /// with "LeaderAwaken", "ClickerJob", "Name", "Emblem", and the clan's "ClanName" and "ClanRaidBuff".
    /// </summary>
    public static KVEntity MakePlayerInfo(KVEntity player, string type)
    {
        var modes = player["Modes"][TapPresets.NormalGame];
        string subMode = modes["SubMode"].ToString();
        var preset = subMode.Length > 0 ? modes[subMode] : modes["Default"];
        var info = KVEntity.Empty;
        info["Level"] = type == "Ranking" ? player["LeagueClearStage"] : player["ClearStage"];
        info["MaxClearStage"] = player["MaxClearStage"];
        info["Holdings"] = preset["Holdings"].Clone();
        foreach (var holding in preset["Holdings"])
        {
            string hero = HeroIn(holding);
            if (hero.Length > 0 && player["Heroes"][hero])
                info["Heroes"][hero] = player["Heroes"][hero].Clone();
        }
        string leader = preset["Leader"].ToString();
        info["Leader"] = leader;
        info["LeaderAwaken"] = player["Heroes"][leader]["Awaken"];
        info["ClickerJob"] = preset["ClickerJob"];
        info["Name"] = player["Name"];
        info["Emblem"] = player["Emblem"];
        info["ClanName"] = player["Clan"]["ClanName"];
        info["ClanRaidBuff"] = player["Clan"]["ClanRaidBuff"];
        return info;
    }

    /// <summary>
    /// Repairs the mode layout: an account of the older layout (no "Modes") moves its "Holdings"."NormalGame" and
    /// "Leader" into "Preset1"; a missing "SubMode" becomes "Preset1"; a mode-level "Leader" moves into "Preset1"; and
    /// each preset the data's normal mode offers without a leader gets the tapping hero.
    /// </summary>
    public static void CheckPlayerModeInfo(KVEntity player)
    {
        var normal = player["Modes"][TapPresets.NormalGame];
        if (!player["Modes"])
        {
            normal = player["Modes"][TapPresets.NormalGame];
            normal["Preset1"]["Holdings"] = player["Holdings"][TapPresets.NormalGame].Clone();
            normal["Preset1"]["Leader"] = player["Leader"];
            normal["SubMode"] = "Preset1";
            player["Holdings"] = false;
            player["Leader"] = false;
        }
        if (!normal["SubMode"])
            normal["SubMode"] = "Preset1";
        if (normal["Leader"])
        {
            normal["Preset1"]["Leader"] = normal["Leader"];
            normal["Leader"] = false;
        }
        foreach (var subMode in KVSystem.GetEntity("PlayMode", TapPresets.NormalGame)["SubModes"])
        {
            var preset = normal[subMode.ToString()];
            if (!preset["Leader"])
                preset["Leader"] = ClickerManager.ClickerID;
        }
    }

    /// <summary>
    /// The rewarded-ad row for the player's "DailyADRewardCount": the data "ADReward" rows in order, each covering the
    /// next "RewardLimit" counts after those before it, a row with "Max" everything beyond; a copy of the row, or an
    /// empty entity past the last.
    /// </summary>
    public static KVEntity GetADReward(KVEntity player)
    {
        double count = player["DailyADRewardCount"].GetDouble();
        double sum = 0;
        foreach (var row in KVSystem.GetEntities("ADReward"))
        {
            if (row.IsValue)
                continue;
            if (row["Max"] || count <= sum + row["RewardLimit"].GetDouble())
                return row.Clone();
            sum += row["RewardLimit"].GetDouble();
        }
        return KVEntity.Empty;
    }
}
