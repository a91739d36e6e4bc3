using Glenspire.Entity;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// What the hero view rebuild asks of the gear, relic and rune features: the levels of a hero's custom gear and bound
/// relic, and their entries on the view. Those features are not in the game yet, so a hero has no custom gear (level
/// 0), no relic (level 0) and no runes, and the view keeps whatever gear, relic and rune keys it already holds.
/// </summary>
public static class HeroItemViews
{
    /// <summary>The level of the hero's custom gear; 0 while it has none.</summary>
    public static int GetCustomGearLevel(KVEntity view) => 0;

    /// <summary>The level of the hero's bound relic; 0 while it has none.</summary>
    public static int GetRelicLevel(KVEntity view) => 0;

    /// <summary>Writes the view's custom gear option; nothing while the hero has no custom gear.</summary>
    public static void UpdateCustomGear(KVEntity view)
    {
    }

    /// <summary>Writes the view's relic stats and traits; nothing while the hero has no relic.</summary>
    public static void UpdateRelic(KVEntity view)
    {
    }

    /// <summary>Writes the view's rune set and rune stats; nothing while the hero has no runes.</summary>
    public static void UpdateRune(KVEntity view, KVEntity record)
    {
    }
}
