using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Raid;

public sealed partial class RaidCommands
{
    /// <summary>
    /// Keeps session "ClanRaidView"."Supporters" (holding id → lender's token → entry) in step with a raid
    /// information reply's "Supporters" (an empty entity removes every supporter): a stored supporter the reply no
    /// longer lists, or lists as ended, goes (taken off its holding while deploying, its placement in "ClanRaid"."Holdings"
    /// dropped); one listed with the same "EndTime" stays as it is; one with another "EndTime" is replaced; a new one
    /// is stored and its hero completed. The reply's "Supporters" is changed in place (ended entries removed, the
    /// display keys added). Holding ids and tokens that are empty or hold a "." are skipped and logged: they are parts
    /// of the hero's session path, which a "." would lead elsewhere.
    /// </summary>
    [KVCommand]
    public void SetClanRaidMemberSupportersInfo(KVEntity context)
    {
        var reply = context ?? KVEntity.Empty;
        var stored = View["Supporters"];
        bool deploying = View["Mode"].ToString() == "Deploy";
        double now = NowKV;
        foreach (var group in stored.ToList())
        {
            if (group.IsValue || group.ID is not { } holding)
                continue;
            foreach (var entry in group.ToList())
            {
                if (entry.IsValue || entry.ID is not { } token)
                    continue;
                var listed = reply["Supporters"][holding][token];
                if (listed.IsExist() && listed["EndTime"].GetDouble() >= now)
                    continue;
                if (deploying)
                    ClanRaidHeroPlacement.EntryDown(null, entry["Hero"], token);
                DropStoredHolding(token);
                HeroManager.FinalClanHero(entry["Hero"]);
                UnitUtil.FinalHero(entry["Hero"], HeroPath(holding, token));
                group[token] = false;
            }
            if (!group.Any())
                stored[holding] = false;
        }
        PrepareSupporters(reply["Supporters"], now);
        foreach (var group in reply["Supporters"])
        {
            if (group.IsValue || group.ID is not { } holding)
                continue;
            foreach (var entry in group)
            {
                if (entry.IsValue || entry.ID is not { } token)
                    continue;
                var kept = stored[holding][token];
                if (kept.IsExist() && kept["EndTime"].GetDouble() == entry["EndTime"].GetDouble())
                    continue;
                if (kept.IsExist())
                {
                    if (deploying)
                        ClanRaidHeroPlacement.EntryDown(null, kept["Hero"], token);
                    HeroManager.FinalClanHero(kept["Hero"]);
                    stored[holding][token] = entry.Clone();
                    DropStoredHolding(token);
                }
                else
                {
                    stored[holding][token] = entry.Clone();
                }
                HeroManager.InitClanHero(stored[holding][token]["Hero"]);
            }
        }
        if (View["Deploy"].IsExistChild("Count"))
            View["Deploy"]["Count"] = View["Deploy"]["Holdings"][ClanRaidHeroPlacement.Count];
    }

    /// <summary>The session path of a supporter's hero view, the live link its unit is made from.</summary>
    public static string HeroPath(string holding, string token) =>
        RaidKeys.ClanRaidView + ".Supporters." + holding + "." + token + ".Hero";

    /// <summary>Whether a holding id or token can be a part of a session path: not empty and without ".".</summary>
    public static bool IsPathKey(string? key) => !string.IsNullOrEmpty(key) && !key.Contains('.');

    private static void DropStoredHolding(string token) =>
        KVLinqUtil.RemoveIf(Session["ClanRaid"]["Holdings"], h => h.IsValue && h.ToString() == token);

    // Ended lendings go, bad keys go (logged), and every kept entry gets the keys the screens and the battle read.
    private static void PrepareSupporters(KVEntity supporters, double now)
    {
        foreach (var group in supporters.ToList())
        {
            if (group.ID is not { } holding)
                continue;
            if (group.IsValue || !IsPathKey(holding))
            {
                KVShared.Log.Warn("Raid supporters: holding [{0}] skipped", holding);
                supporters[holding] = false;
                continue;
            }
            foreach (var entry in group.ToList())
            {
                if (entry.ID is not { } token)
                    continue;
                if (entry.IsValue || !IsPathKey(token))
                {
                    KVShared.Log.Warn("Raid supporters: member [{0}] of holding {1} skipped", token, holding);
                    group[token] = false;
                    continue;
                }
                if (entry["EndTime"].GetDouble() < now)
                {
                    group[token] = false;
                    continue;
                }
                Complete(entry, holding, token);
            }
        }
    }

    private static void Complete(KVEntity entry, string holding, string token)
    {
        entry["EmblemIcon"] = PZGame.GetEmblemIconPath(entry);
        entry["ClanToken"] = token;
        var hero = entry["Hero"];
        var row = KVSystem.GetEntity("Heroes", hero["HeroID"].ToString());
        entry["CustomGearInfo"]["Icon"] = KVSystem.GetEntity("Gears", row["CustomGearBind"].ToString())["Icon"];
        entry["CustomGearInfo"]["Level"] = entry["CustomGear"].GetInt();
        entry["RelicInfo"]["Icon"] = KVSystem.GetEntity("Relics", row["RelicBind"].ToString())["Icon"];
        entry["RelicInfo"]["Level"] = entry["Relic"].GetInt();
        hero["MakeOtherUserHeroUnit"] = HeroPath(holding, token);
        hero["ClanToken"] = token;
        hero["UserName"] = entry["Name"];
        hero["EmblemIcon"] = entry["EmblemIcon"];
        hero["CustomGearLevel"] = entry["CustomGear"];
        hero["RelicLevel"] = entry["Relic"];
    }
}
