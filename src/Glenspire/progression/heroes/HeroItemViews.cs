using Glenspire.Entity;
using Glenspire.Items.Gear;
using Glenspire.Items.Relics;
using Glenspire.Items.Runes;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// What the hero view rebuild asks of the gear, relic and rune rules: the levels of a hero's own gear and bound relic
/// (read from their session views, so those are rebuilt first), and the entries they write on the view for the stat
/// engine.
/// </summary>
public static class HeroItemViews
{
    /// <summary>The level of the hero's custom gear; 0 while it has none.</summary>
    public static int GetCustomGearLevel(KVEntity view) => GearManager.GetCustomGearLevel(view);

    /// <summary>The level of the hero's bound relic; 0 while it has none.</summary>
    public static int GetRelicLevel(KVEntity view) => RelicManager.GetRelicLevel(view);

    /// <summary>Writes the view's custom gear option; nothing while the hero has no custom gear.</summary>
    public static void UpdateCustomGear(KVEntity view) => GearManager.UpdateCustomGear(view);

    /// <summary>Writes the view's relic stats and traits; nothing while the hero has no relic.</summary>
    public static void UpdateRelic(KVEntity view) => RelicManager.UpdateRelic(view);

    /// <summary>Writes the view's rune set, rune stats and set abilities from the hero's record.</summary>
    public static void UpdateRune(KVEntity view, KVEntity record) => RuneManager.UpdateRune(view, record);
}
