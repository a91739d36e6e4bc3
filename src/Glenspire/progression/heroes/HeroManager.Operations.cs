using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    private static KVEntity LevelUpInterval => KVGame.session["Tabs"]["LevelUpInterval"]["Interval"];

    /// <summary>
    /// One step of the level-up button: refused (false, nothing changed) at the level cap ("MaxLevel"), when the
    /// view's "Cost" (the gold of one step) exceeds the player's "Gold", or for a hero of level 0. Otherwise the cost
    /// is paid and the record gains the level-up step chosen on the hero list ("Tabs"."LevelUpInterval"."Interval"),
    /// never past the cap; the view is refreshed and the session event "Level" raised.
    /// </summary>
    public static bool LevelUp(string heroID)
    {
        var view = GetHero(heroID);
        var cost = view[HeroStatKeys.Cost].GetDouble();
        if (!view || view["MaxLevel"] || !(cost <= Player["Gold"].GetDouble()) || view[HeroStatKeys.Level].GetDouble() <= 0)
            return false;
        return BuyLevels(view, heroID, cost, Math.Max(0, LevelUpInterval.GetDouble()));
    }

    /// <summary>
    /// Buys <paramref name="count"/> levels for <paramref name="cost"/> gold (levels other rules have priced):
    /// refused (false) when the hero has no view or record, stands at its level cap, or the cost is not a number of 0
    /// or more within the player's "Gold". Otherwise as <see cref="LevelUp(string)"/> with that cost and count.
    /// </summary>
    public static bool LevelUp(string heroID, double cost, int count)
    {
        var record = Player["Heroes"][heroID];
        var view = GetHero(heroID);
        if (!view || !record || record.IsValue || view[HeroStatKeys.Level].GetDouble() <= 0)
            return false;
        if (record[HeroStatKeys.Level].GetDouble() >= HeroUtil.GetHeroMaxLevel(view, Player) || !(cost >= 0) || cost > Player["Gold"].GetDouble())
            return false;
        return BuyLevels(view, heroID, cost, Math.Max(0, count));
    }

    private static bool BuyLevels(KVEntity view, string heroID, double cost, double levels)
    {
        var player = Player;
        var record = player["Heroes"][heroID];
        view["LevelUp"] = true;
        player["Gold"] = player["Gold"].GetDouble() - cost;
        player["SessionGold"] = player["SessionGold"].GetDouble() - cost;
        record[HeroStatKeys.Level] = Math.Min(HeroUtil.GetHeroMaxLevel(view, player), record[HeroStatKeys.Level].GetDouble() + levels);
        UpdateHeroes(false);
        view = GetHero(heroID);
        UpdateMyHeroEntity(view);
        var context = KVEntity.Empty;
        context["StatType"] = "Max";
        context[UnitKeys.HeroID] = view[UnitKeys.HeroID];
        context[UnitKeys.Handle] = view[UnitKeys.Handle];
        context[HeroStatKeys.Level] = view[HeroStatKeys.Level];
        context[HeroStatKeys.Value] = view[HeroStatKeys.Level];
        KVGame.SessionEvent(HeroStatKeys.Level, context);
        return true;
    }

    /// <summary>The server's new rank of a hero: the record takes it, the view is refreshed and marks the rank-up, and the session event "RankUp" is raised.</summary>
    public static void RankUp(string heroID, int rank)
    {
        var view = GetHero(heroID);
        Player["Heroes"][heroID][HeroStatKeys.Rank] = rank;
        UpdateMyHeroEntity(view);
        view["RankUpUIEffect"][view[HeroStatKeys.Rank].ToString()] = true;
        var context = KVEntity.Empty;
        context["StatType"] = "Max";
        context[UnitKeys.HeroID] = heroID;
        context[HeroStatKeys.Value] = Player["Heroes"][heroID][HeroStatKeys.Rank];
        context["Medal"] = view["RankUpCost"];
        KVGame.SessionEvent("RankUp", context);
        view["Event"] = "LevelUp";
    }

    /// <summary>The server's new level of an ability: the entry marks its old level, the record takes the new one, the view is refreshed and the session event "AbilityUp" is raised.</summary>
    public static void AbilityUp(string heroID, string abilityID, int level)
    {
        var view = GetHero(heroID);
        var entry = view[HeroStatKeys.Abilities][abilityID];
        entry["UIEffect"][entry[HeroStatKeys.Level].GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture)] = true;
        Player["Heroes"][heroID][abilityID] = level;
        UpdateMyHeroEntity(view);
        var context = KVEntity.Empty;
        context[UnitKeys.HeroID] = heroID;
        context["AbilityID"] = abilityID;
        context[UnitKeys.Handle] = view[UnitKeys.Handle];
        context["Icon"] = view["Icon"];
        KVGame.SessionEvent("AbilityUp", context);
        view["Event"] = "GetAbility";
    }
}
