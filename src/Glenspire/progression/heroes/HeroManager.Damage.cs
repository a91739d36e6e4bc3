using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>Deletes session "Damages" and sets "CurrentDamage" and "MaxSingleDamage" to 0 on every view.</summary>
    public static void ClearHeroesDamage()
    {
        KVGame.session["Damages"] = false;
        foreach (var view in KVGame.session[HeroesView])
        {
            if (view.IsValue)
                continue;
            view["CurrentDamage"] = 0;
            view["MaxSingleDamage"] = 0;
        }
    }

    /// <summary>
    /// The damage list, run by the tick while the play mode records damage ("UseDamageRecord") and the player shows it
    /// (option "Damage"): "Damages"."MaxDamage" = the total "CurrentDamage" of session "HeroUnits" (at least 1), and
    /// session "Top3DamageUnits" the three units with the most damage (ties keep their order), keyed by "HeroID".
    /// </summary>
    public void UpdateTop3DamageUnits()
    {
        var session = KVGame.session;
        if (KVInPlace.Child(session, "PlayMode") is not { } mode || !KVInPlace.Has(mode, "UseDamageRecord")
            || KVInPlace.Child(session, "Options") is not { } options || !KVInPlace.Has(options, "Damage"))
            return;
        var damages = session["Damages"];
        damages["MaxDamage"] = 0;
        var units = new List<KVEntity>();
        foreach (var unit in session["HeroUnits"])
        {
            if (unit.IsValue)
                continue;
            damages["MaxDamage"] = damages["MaxDamage"] + unit["CurrentDamage"];
            units.Add(unit);
        }
        if (damages["MaxDamage"].GetInt() == 0)
            damages["MaxDamage"] = 1;
        // A stable sort: units of equal damage keep the order of "HeroUnits".
        var top = units.Select((unit, index) => (unit, index))
            .OrderByDescending(pair => pair.unit["CurrentDamage"], Comparer<KVEntity>.Create((a, b) => a.CompareTo(b)))
            .ThenBy(pair => pair.index)
            .Take(3)
            .Select(pair => pair.unit)
            .ToList();
        session["Top3DamageUnits"] = false;
        var list = session["Top3DamageUnits"];
        foreach (var unit in top)
        {
            var entry = KVEntity.Empty;
            entry["Icon"] = unit["Icon"];
            entry["ShortName"] = unit["ShortName"];
            entry["MaxSingleDamage"] = unit["MaxSingleDamage"];
            entry["CurrentDamage"] = unit["CurrentDamage"];
            entry["MaxDamage"] = session["Damages"]["MaxDamage"];
            list[unit["HeroID"].ToString()] = entry;
        }
    }
}
