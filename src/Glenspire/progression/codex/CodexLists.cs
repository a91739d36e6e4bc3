using System.Globalization;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;

namespace Glenspire.Progression.Codex;

/// <summary>
/// The codex's lists in session "IndexView", each entry a copy of a data row shown at its maximum: every hero but the
/// tapping hero and those in preparation at the top rank and promotion with every ability, exceed trait and relic
/// bonus at its top level (built once per run), the same heroes awakened (rebuilt on every opening, since it shows
/// the player's awaken state), the monsters (without "NoIndex", and seasonal ones only while their season event
/// runs), the gears and the runes (built once). Nothing here changes the account.
/// </summary>
public static class CodexLists
{
    /// <summary>The session entity of the codex.</summary>
    public const string View = "IndexView";

    private static KVEntity Index => KVGame.session[View];

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Builds the hero list when it is absent (see the class summary).</summary>
    public static void BuildHeroes()
    {
        if (Index["Heroes"])
            return;
        var heroes = ListedHeroes();
        foreach (var h in heroes)
        {
            string id = h.ID!;
            h["HeroID"] = id;
            h["ATK"] = h["ATKBase"];
            h["Rank"] = KVSystem.GetGV("MaxHeroRank");
            h["Promote"] = KVSystem.GetGV("MaxPromoteLevel");
            var basic = KVSystem.GetEntity("Costumes", id)["Basic"];
            h["Icon"] = basic["Icon"];
            h["FullIcon"] = basic["FullIcon"];
            HeroManager.UpdateLeaderEntity(h);
            AddCustomGear(h);
            AddAbilities(h);
            int n = 1;
            foreach (var p in KVSystem.GetEntities("Promotions")[id])
            {
                var step = PromotionStep(p, withOrder: false);
                step["Awaken"] = h["Awaken"];
                h["PromotionView"][Text(n++)] = step;
            }
            h["CurrentPromotion"] = h["PromotionView"][h["Promote"].ToString()].Clone();
            // The stats are those of the hero itself: its exceed traits, relic and tags come after the rebuild.
            UnitUtil.ValidateHeroEntity(h);
            foreach (var t in KVSystem.GetEntities("ExceedTraits")[id])
            {
                var trait = Learned(h["IndexExceedTraits"], t);
                trait["Level"] = t["MaxLevel"];
                SetValue(trait, HeroUtil.GetExceedTraitValue(t, t["MaxLevel"].GetInt()));
            }
            AddRelic(h);
            AddTags(h, KVSystem.GetEntity("AbilityTags", id));
        }
        Index["Heroes"] = heroes;
    }

    /// <summary>Builds the awakened hero list afresh (see the class summary).</summary>
    public static void BuildAwakenHeroes()
    {
        var heroes = ListedHeroes();
        foreach (var h in heroes)
        {
            string id = h.ID!;
            if (!h["OriginalStatATK"])
            {
                h["OriginalStatATK"] = h["StatATK"];
                h["OriginalATKSpeedBase"] = h["ATKSpeedBase"];
            }
            h["HeroID"] = id;
            h["StatATK"] = h["OriginalStatATK"].GetDouble() * KVSystem.GetGV("AwakenATKMul").GetDouble() + KVSystem.GetGV("AwakenATKBase").GetDouble();
            h["ATKSpeedBase"] = h["OriginalATKSpeedBase"].GetDouble() * KVSystem.GetGV("AwakenATKSpeedMul").GetDouble();
            h["Rank"] = KVSystem.GetGV("MaxHeroRank");
            h["Promote"] = KVSystem.GetGV("MaxPromoteLevel");
            h["UnitBind"] = h["AwakenUnitBind"];
            h["FullIcon"] = KVSystem.GetEntity("Costumes", id)["Awaken"]["FullIcon"];
            if (Player["Heroes"][id].IsExistChild("Awaken"))
                h["Awaken"] = true;
            AddCustomGear(h);
            AddAbilities(h);
            foreach (var set in KVSystem.GetEntities("AwakenSets"))
            {
                if (!(set.ID ?? "").Contains(id, StringComparison.Ordinal))
                    continue;
                foreach (var c in set)
                {
                    var ab = KVSystem.GetEntity("AwakenAbils", c.ID!);
                    var ability = Learned(h["IndexAwakenAbils"], ab, c.ID);
                    ability["Level"] = ab["MaxLevel"];
                    SetValue(ability, HeroUtil.GetAwakenAbilityValue(ab, ab["MaxLevel"].GetInt()));
                }
            }
            h["CurrentPromotion"] = false;
            var top = KVSystem.GetEntities("Promotions")[id][id + h["Promote"].ToString()];
            h["CurrentPromotion"] = PromotionStep(top, withOrder: true);
            var tags = KVSystem.GetEntity("AbilityTags", id);
            if (tags["Awaken"])
            {
                foreach (var x in h["IndexAwakenAbils"])
                    CopyTags(x, tags["Awaken"][x["StatType"].ToString()]);
            }
            UnitUtil.ValidateHeroEntity(h);
        }
        Index["AwakenHeroes"] = false;
        Index["AwakenHeroes"] = heroes;
    }

    /// <summary>
    /// Builds the monster list when it is absent: no "NoIndex" rows, and a row with "HotTimeCheck" only while that is
    /// the running season event's type (none while no event runs).
    /// </summary>
    public static void BuildMonsters()
    {
        if (Index["Monsters"])
            return;
        var monsters = KVSystem.GetEntities("Monsters").Clone();
        KVLinqUtil.RemoveIf(monsters, m => m["NoIndex"]);
        string season = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent().ToString() ?? "";
        KVLinqUtil.RemoveIf(monsters, m => m["HotTimeCheck"] && m["HotTimeCheck"].ToString() != season);
        Index["Monsters"] = monsters;
    }

    /// <summary>Builds the gear list when it is absent: each gear with its bound hero's icon and its tier text context.</summary>
    public static void BuildGears()
    {
        if (Index["Gears"])
            return;
        var gears = KVSystem.GetEntities("Gears").Clone();
        foreach (var g in gears)
        {
            if (g["HeroBind"])
                g["HeroIcon"] = CostumeManager.GetPrivateHeroIcon(g["HeroBind"].ToString());
            g["TierSTR"]["0"]["Tier"] = g["Tier"];
        }
        Index["Gears"] = gears;
    }

    /// <summary>Builds the rune list when it is absent.</summary>
    public static void BuildRunes()
    {
        if (!Index["Runes"])
            Index["Runes"] = KVSystem.GetEntities("Runes").Clone();
    }

    /// <summary>The first entry of a list, or null when it is empty.</summary>
    public static KVEntity? First(KVEntity list) => list.FirstOrDefault(e => !e.IsValue);

    /// <summary>The rune with the highest "Order" (the earliest of equals; numbers compare as numbers), or null.</summary>
    public static KVEntity? TopRune(KVEntity runes)
    {
        KVEntity? best = null;
        foreach (var rune in runes)
        {
            if (rune.IsValue)
                continue;
            if (best is null || rune["Order"].CompareTo(best["Order"]) > 0)
                best = rune;
        }
        return best;
    }

    /// <summary>
    /// The level an ability reaches at the top rank: floor(("MaxRank" − "RequireRankBase") / "RequireRankFactor") + 1;
    /// a row without "MaxRank" is taken at global "MaxHeroRank", and one without a positive factor at level 1.
    /// </summary>
    public static int AbilityLevelAtMaxRank(KVEntity ability)
    {
        double maxRank = ability["MaxRank"] ? ability["MaxRank"].GetDouble() : KVSystem.GetGV("MaxHeroRank").GetDouble();
        double factor = ability["RequireRankFactor"].GetDouble();
        if (!(factor > 0))
            return 1;
        return KVMath.ToIntSaturated(Math.Floor((maxRank - ability["RequireRankBase"].GetDouble()) / factor) + 1, "The codex level of ability " + ability.ID);
    }

    private static KVEntity ListedHeroes()
    {
        var heroes = KVSystem.GetEntities("Heroes").Clone();
        KVLinqUtil.RemoveIf(heroes, h => h["Type"].ToString() == "Click");
        KVLinqUtil.RemoveIf(heroes, h => h["Preparing"]);
        return heroes;
    }

    private static void AddCustomGear(KVEntity h)
    {
        var bind = h["CustomGearBind"];
        if (!bind)
            return;
        h["CustomGear"] = KVSystem.GetEntity("Gears", bind.ToString()).Clone();
        var gear = h["CustomGear"];
        string opt = h["CustomGearOptionDesc"].ToString();
        var desc = gear["CustomGearDesc"];
        string stat = gear["Bonus" + opt].ToString();
        desc["Bonus"] = stat;
        desc["Value"] = gear["BaseRate" + opt].GetDouble() + gear["BonusRate" + opt].GetDouble() * (gear["MaxLevel"].GetDouble() - 1);
        desc["Desc"] = "STR_Gear_" + stat + "_Desc";
    }

    private static void AddAbilities(KVEntity h)
    {
        foreach (var a in KVSystem.GetEntities("Abilities")[h.ID!])
        {
            var ability = Learned(h["Abilities"], a);
            int level = AbilityLevelAtMaxRank(a);
            ability["Level"] = level;
            SetValue(ability, HeroUtil.GetAbilityValue(a, level));
        }
    }

    private static void AddRelic(KVEntity h)
    {
        var bind = h["RelicBind"];
        if (!bind)
            return;
        var row = KVSystem.GetEntity("Relics", bind.ToString());
        h["Relic"] = row.Clone();
        h["Relic"]["Level"] = row["MaxLevel"];
        int level = h["Relic"]["Level"].GetInt();
        foreach (var s in row["Stats"])
        {
            var stat = Learned(h["RelicStats"], s);
            stat["Level"] = level;
            SetValue(stat, HeroUtil.GetRelicStatValue(s, level));
        }
        foreach (var r in row["Traits"])
            SetValue(Learned(h["RelicTraits"], r), HeroUtil.GetRelicTraitValue(r));
    }

    private static void AddTags(KVEntity h, KVEntity tags)
    {
        if (!tags)
            return;
        if (tags["Ability"])
        {
            foreach (var a in h["Abilities"])
                CopyTags(a, tags["Ability"][a.ID!]);
        }
        if (tags["Relic"])
        {
            foreach (var r in h["RelicTraits"])
                CopyTags(r, tags["Relic"][r.ID!]);
        }
    }

    private static void CopyTags(KVEntity entry, KVEntity tagIDs)
    {
        foreach (var g in tagIDs)
            entry["Tags"][g.ID!] = KVSystem.GetEntity("AbilityTagDesc", g.ID!).Clone();
    }

    /// <summary>A copy of the row under its id (or <paramref name="id"/>) in the list, marked learned.</summary>
    private static KVEntity Learned(KVEntity list, KVEntity row, string? id = null)
    {
        string key = id ?? row.ID!;
        list[key] = row.Clone();
        var entry = list[key];
        entry["Learned"] = true;
        return entry;
    }

    private static void SetValue(KVEntity entry, KVEntity value)
    {
        entry["Value"] = value.Clone();
        string stat = entry["MainStat"].ToString();
        if (stat.Length > 0)
            entry[stat] = value.Clone();
    }

    private static KVEntity PromotionStep(KVEntity p, bool withOrder)
    {
        var step = KVEntity.Empty;
        var atk = step["Details"]["ATKRate"];
        atk["Value"] = p["ATKRate"];
        atk["Desc"] = "STR_Promotion_ATKRate";
        if (withOrder)
            atk["Order"] = 1;
        for (int i = 1; i <= 2; i++)
        {
            var bonus = p["Bonus" + Text(i)];
            if (!bonus)
                continue;
            var line = step["Details"][bonus.ToString()];
            line["Value"] = p["Value" + Text(i)];
            line["Desc"] = p["Desc" + Text(i)];
            line["Order"] = i + 1;
        }
        return step;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
