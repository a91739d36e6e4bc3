using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Live;

/// <summary>
/// The notification badges. This form holds what the achievement screens ask of it: the hero list's order by completed
/// hero achievements; combining the features' badge inputs into the menu buttons' flags comes with the badge rules.
/// </summary>
public static class RedDotManager
{
    /// <summary>
    /// For every hero view (session "HeroesView"): "AchievementComplete" when one of its achievement views
    /// ("HeroAchievementsView".&lt;hero&gt;) is "Complete", and "AchievementOrder" = its "Order" (+ 1000 without one),
    /// so heroes with a completed achievement come first, each group in "Order".
    /// </summary>
    public static void UpdateHeroAchievementComplete()
    {
        var views = KVGame.session["HeroAchievementsView"];
        foreach (var hero in KVGame.session["HeroesView"])
        {
            if (hero.IsValue)
                continue;
            bool complete = views[hero.ID!].Any(view => !view.IsValue && view["Complete"]);
            hero["AchievementComplete"] = complete;
            hero["AchievementOrder"] = hero["Order"].GetDouble() + (complete ? 0 : 1000);
        }
    }
}
