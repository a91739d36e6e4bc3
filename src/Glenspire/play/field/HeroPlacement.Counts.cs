using Glenspire.Progression.Heroes;
using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;

namespace Glenspire.Play.Field;

public sealed partial class HeroPlacement
{
    /// <summary>
    /// Recounts the line-up: the map holdings' "Up" (and "Slot", the holding's id) and the hero views' "Holding" from the saved line-up (a holding or
    /// view that does not exist is not made), session "HoldingCount" and the counts per "ATKType" of the hero units in
    /// the world (the tapping hero not counted), the attack-type recalculations, session "MajorATKType" and
    /// "MinorATKType", the upgrade tokens and the boosts that count in the mode.
    /// </summary>
    public static void UpdateHoldings()
    {
        var session = KVGame.session;
        var mapHoldings = MapHoldings;
        foreach (var holding in mapHoldings)
        {
            holding["Up"] = false;
            // The name the hero list's holding buttons show.
            holding["Slot"] = holding.ID;
        }
        foreach (var view in session[HeroManager.HeroesView])
        {
            if (!view.IsValue)
                view[HoldingKey] = false;
        }
        session["HoldingCount"] = 0;
        foreach (var type in ATKTypes)
            session[type + "HoldingCount"] = 0;
        foreach (var entry in SubMode[Holdings])
        {
            if (mapHoldings.IsExistChild(entry.ID!))
                mapHoldings[entry.ID!]["Up"] = true;
            var view = HeroManager.GetHero(entry.ToString());
            if (view)
                view[HoldingKey] = entry.ID;
        }
        foreach (var hero in WorldUtil.GetHeroes(World).ToList())
        {
            var e = hero.entity;
            if (e[UnitKeys.HeroID].ToString() == ClickerID)
                continue;
            var counter = e["ATKType"].ToString() + "HoldingCount";
            session[counter] = session[counter].GetInt() + 1;
            session["HoldingCount"] = session["HoldingCount"].GetInt() + 1;
        }
        HeroManager.UpdateHeroesFilter();
        foreach (var stat in RecalcStats)
            session[HeroStatKeys.Recalc][stat] = true;
        session["MajorATKType"] = GetMajorATKType();
        session["MinorATKType"] = GetMinorATKType();
        UpgradeTokenManager.UpdateUpgradeTokens();
        GlobalBuff.Current.UpdateGlobalBuffActive(CurrentMode["Mode"].ToString());
    }

    /// <summary>"Melee", "Ranged" and "Magic" set for each type with the most heroes in the field (ties flag several).</summary>
    public static KVEntity GetMajorATKType() => TypesWithCount(Math.Max);

    /// <summary>"Melee", "Ranged" and "Magic" set for each type with the fewest heroes in the field (ties flag several).</summary>
    public static KVEntity GetMinorATKType() => TypesWithCount(Math.Min);

    /// <summary>Hides the map holdings outside [<paramref name="min"/>, <paramref name="max"/>] ("Hide"), holding "1" first.</summary>
    public static void SetHoldingRange(int min, int max)
    {
        var mapHoldings = MapHoldings;
        var count = mapHoldings.Count();
        for (var i = 1; i <= count; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            if (mapHoldings.IsExistChild(id))
                mapHoldings[id]["Hide"] = i < min || i > max;
        }
    }

    private static KVEntity TypesWithCount(Func<int, int, int> pick)
    {
        var session = KVGame.session;
        var counts = ATKTypes.Select(t => session[t + "HoldingCount"].GetInt()).ToArray();
        var chosen = counts.Aggregate(pick);
        var flags = KVEntity.Empty;
        for (var i = 0; i < ATKTypes.Length; i++)
        {
            if (counts[i] == chosen)
                flags[ATKTypes[i]] = true;
        }
        return flags;
    }
}
