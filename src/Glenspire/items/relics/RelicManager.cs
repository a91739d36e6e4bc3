using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;

namespace Glenspire.Items.Relics;

/// <summary>
/// The account's relics: one record per relic id under player "Relics" ("Level", 0 while not owned, and "Exp", the
/// copies collected toward the next level), each bound to one hero. <see cref="UpdateRelics"/> rebuilds the session
/// views ("RelicsView") the relic screens show; <see cref="UpdateRelic"/> writes the relic's stats and traits into the
/// bound hero ("RelicStats", "RelicTraits"), where the stat engine folds in the entries marked "Learned". The level
/// table "RelicRequire" is shared by every relic and keyed by the level itself (level 0 included); a missing row
/// leaves "MaxExp" and "UpgradeCost" empty.
/// </summary>
public static class RelicManager
{
    /// <summary>Session key of the relic views.</summary>
    public const string RelicsView = "RelicsView";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Sets the view's "Stats".&lt;id&gt;."Value" to the stat's value at the level and returns that entry.</summary>
    public static KVEntity MakeRelicStatEffect(KVEntity view, string statID, int level)
    {
        var stat = view["Stats"][statID];
        stat["Value"] = HeroUtil.GetRelicStatValue(stat, level);
        return stat;
    }

    /// <summary>
    /// The relic's detail rows: "Stats".&lt;id&gt; with "Current" and "Next" (the stat at the view's level and the next),
    /// and "NextRelicTrait", the trait the next level unlocks (the last such in data order). Writes each trait's
    /// "Value" into the view, and leaves each stat's "Value" at the next level's.
    /// </summary>
    public static KVEntity MakeRelicDetail(KVEntity view)
    {
        var details = KVEntity.Empty;
        int level = view["Level"].GetInt();
        foreach (var stat in view["Stats"])
        {
            if (stat.IsValue)
                continue;
            var id = stat.ID!;
            details["Stats"][id]["Current"] = MakeRelicStatEffect(view, id, level).Clone();
            details["Stats"][id]["Next"] = MakeRelicStatEffect(view, id, level + 1).Clone();
        }
        foreach (var trait in view["Traits"])
        {
            if (trait.IsValue)
                continue;
            trait["Value"] = HeroUtil.GetRelicTraitValue(trait);
            if (view["NextLevel"] == trait["RequireRelicLevel"])
                details["NextRelicTrait"] = trait.Clone();
        }
        return details;
    }

    /// <summary>
    /// Rebuilds every relic view from the player's records in their order: level, experience (0 while locked), the
    /// upgrade's cost and what it lacks ("CantUpgrade": "RequireRelic" while copies are short, "RequireRelicStone"
    /// while stones are), "Upgradable", "Complete", the level-gated entries' "Learned", the bound hero's icon and the
    /// detail rows. Writes "RelicCount" (owned relics) and raises "RelicCount".
    /// </summary>
    public static void UpdateRelics()
    {
        int count = 0;
        foreach (var record in Player["Relics"])
        {
            if (record.IsValue || record.ID is not { Length: > 0 } id)
                continue;
            var views = Session[RelicsView];
            if (!views[id])
            {
                views[id] = KVSystem.GetEntity("Relics", id).Clone();
                views[id]["RelicID"] = id;
            }
            var view = views[id];
            int level = record["Level"].GetInt();
            var require = KVSystem.GetEntity("RelicRequire", level.ToString());
            view["Level"] = level;
            view["NextLevel"] = level + 1;
            view["MaxExp"] = require["Require"];
            view["Exp"] = record["Exp"];
            view["UpgradeCost"] = require["Cost"];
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
            view["CantUpgrade"] = false;
            if (view["Exp"] < view["MaxExp"])
                view["CantUpgrade"]["RequireRelic"]["UpgradeCost"] = view["UpgradeCost"];
            if (view["UpgradeCost"] > Player["RelicStone"])
                view["CantUpgrade"]["RequireRelicStone"]["UpgradeCost"] = view["UpgradeCost"];
            view["Upgradable"] = !view["CantUpgrade"];
            view["Complete"] = false;
            if (view["Level"] >= view["MaxLevel"])
            {
                view["Upgradable"] = false;
                view["Complete"] = true;
            }
            foreach (var info in view["ScoutPatrolInfos"])
            {
                if (!info.IsValue)
                    info["Learned"] = view["Level"] >= info["RequireRelicLevel"];
            }
            if (view["HeroBind"])
                view["HeroIcon"] = CostumeManager.GetPublicHeroIcon(view["HeroBind"].ToString());
            view["Details"] = MakeRelicDetail(view);
        }
        Session["RelicCount"] = count;
        var stat = KVEntity.Empty;
        stat["StatType"] = "Max";
        stat["Value"] = count;
        KVGame.SessionEvent("RelicCount", stat);
    }

    /// <summary>The level of the hero's relic ("RelicBind") from its view; 0 without one.</summary>
    public static int GetRelicLevel(KVEntity hero) =>
        // Read at every refresh of every view: without placeholders.
        KVInPlace.Child(hero, "RelicBind") is { } bind && bind && KVInPlace.Child(Session, RelicsView) is { } views
            && KVInPlace.Child(views, bind.ToString()) is { } owned
            ? KVInPlace.Int(owned, "Level")
            : 0;

    /// <summary>
    /// Writes the hero's "RelicStats" and "RelicTraits" anew from the relic's data at the hero's "RelicLevel": each
    /// stat with "Level", "Value" (at the level itself) and its value under its "MainStat", "Learned" from level 1;
    /// each trait with its fixed value, "Learned" from its "RequireRelicLevel". A hero without a relic holds neither.
    /// </summary>
    public static void UpdateRelic(KVEntity hero)
    {
        // Asked at every rebuild of every view, most without one: read without a placeholder.
        if (!KVInPlace.Has(hero, "RelicBind"))
        {
            // A summon's view may hold the last summon's copies: a hero without a relic has none.
            KVInPlace.Clear(hero, "RelicStats");
            KVInPlace.Clear(hero, "RelicTraits");
            return;
        }
        var relic = KVSystem.GetEntity("Relics", KVInPlace.Text(hero, "RelicBind"));
        int level = KVInPlace.Int(hero, "RelicLevel");
        // Written over the copies the last rebuild placed when they have the rows' shape, the numbers in place: a view
        // is rebuilt again and again.
        foreach (var entry in new KVLiveChildren(KVCopyOver.PutRows(hero, "RelicStats", relic["Stats"], "Level", "Learned", "Value")))
        {
            if (entry.IsValue)
                continue;
            KVInPlace.SetInt(entry, "Level", level);
            KVInPlace.SetFlag(entry, "Learned", level >= 1);
            double value = StatValue(entry, level);
            KVInPlace.SetNumber(entry, "Value", value);
            if (KVInPlace.Text(entry, "MainStat") is { Length: > 0 } key)
                KVInPlace.SetNumber(entry, key, value);
        }
        foreach (var entry in new KVLiveChildren(KVCopyOver.PutRows(hero, "RelicTraits", relic["Traits"], "Learned", "Value", null)))
        {
            if (entry.IsValue)
                continue;
            KVInPlace.SetFlag(entry, "Learned", KVInPlace.Number(entry, "RequireRelicLevel") <= level);
            double value = KVInPlace.Number(entry, "BaseRate");
            KVInPlace.SetNumber(entry, "Value", value);
            if (KVInPlace.Text(entry, "MainStat") is { Length: > 0 } key)
                KVInPlace.SetNumber(entry, key, value);
        }
    }

    /// <summary><see cref="HeroUtil.GetRelicStatValue"/>, its numbers read in place.</summary>
    private static double StatValue(KVEntity stat, int level) => KVInPlace.Text(stat, "CalcType") switch
    {
        "Add" => KVInPlace.Number(stat, "BaseRate") + KVInPlace.Number(stat, "BonusRate") * level,
        "Pow" => KVInPlace.Number(stat, "BaseRate") * Math.Pow(KVInPlace.Number(stat, "BonusRate"), level),
        _ => KVInPlace.Number(stat, "BaseRate"),
    };

    /// <summary>The hero window's view of the hero's relic: "Relic" links to its relic view, whose "Cant" says "NotFound" while it is not owned.</summary>
    public static void UpdateRelicView(KVEntity hero)
    {
        if (!hero["RelicBind"])
            return;
        var view = Session[RelicsView][hero["RelicBind"].ToString()];
        hero["Relic"] = view.Link() ?? view;
        var relic = hero["Relic"];
        relic["Cant"] = false;
        if (relic["Level"].GetInt() == 0)
            relic["Cant"]["NotFound"] = true;
    }
}
