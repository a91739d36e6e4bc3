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
    public static bool LevelUp(string heroID) => LevelUp(heroID, 1) > 0;

    /// <summary>
    /// Up to <paramref name="tries"/> steps of the level-up button in one go (one repeat of a held button), with the
    /// result of as many <see cref="LevelUp(string)"/> calls in a row: the first step costs the view's "Cost", each
    /// later one the price of a step from the level the one before reached (<see cref="UnitUtil.GetIntervalCost"/>),
    /// paid from the gold left, until a step is refused (a refused step changes nothing, so every later one is refused
    /// too). The levels are bought as one: the record takes the last level, the gold is taken step by step in the same
    /// order, the view is refreshed once and the session event "Level" is raised once, with the new level. Returns the
    /// number of steps bought.
    /// </summary>
    public static int LevelUp(string heroID, int tries)
    {
        var view = GetHero(heroID);
        var player = Player;
        var record = player["Heroes"][heroID];
        if (!view || tries <= 0 || view[HeroStatKeys.Level].GetDouble() <= 0)
            return 0;
        double step = Math.Max(0, LevelUpInterval.GetDouble());
        double cap = HeroUtil.GetHeroMaxLevel(view, player);
        double gold = player["Gold"].GetDouble();
        double sessionGold = player["SessionGold"].GetDouble();
        double level = record[HeroStatKeys.Level].GetDouble();
        double cost = view[HeroStatKeys.Cost].GetDouble();
        bool max = view["MaxLevel"];
        int bought = 0;
        while (bought < tries && !max && cost <= gold)
        {
            gold -= cost;
            sessionGold -= cost;
            level = Math.Min(cap, level + step);
            bought++;
            if (bought < tries)
            {
                // What the refresh after this step would set: the cap flag and the price of the next step.
                max = level >= cap;
                cost = UnitUtil.GetIntervalCost(view, (int)level);
            }
        }
        if (bought == 0)
            return 0;
        view["LevelUp"] = true;
        player["Gold"] = gold;
        player["SessionGold"] = sessionGold;
        record[HeroStatKeys.Level] = level;
        Refreshed(heroID);
        return bought;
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
        Refreshed(heroID);
        return true;
    }

    /// <summary>After levels were bought: the views are brought in line, the hero's is refreshed and the session event "Level" raised with its new level.</summary>
    private static void Refreshed(string heroID)
    {
        UpdateHeroes(false);
        var view = GetHero(heroID);
        UpdateMyHeroEntity(view);
        var context = KVEntity.Empty;
        context["StatType"] = "Max";
        context[UnitKeys.HeroID] = view[UnitKeys.HeroID];
        context[UnitKeys.Handle] = view[UnitKeys.Handle];
        context[HeroStatKeys.Level] = view[HeroStatKeys.Level];
        context[HeroStatKeys.Value] = view[HeroStatKeys.Level];
        KVGame.SessionEvent(HeroStatKeys.Level, context);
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
