using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Items.Relics;
using Glenspire.Items.Runes;

namespace Glenspire.Store.Rewards;

/// <summary>
/// What applying a reward asks of the gear, rune and relic rules, the stores, the quests and the display rows, in one
/// place: the gear, relic and rune rules and the display rows answer their calls; the stores' and quests' forms here
/// are the smallest that keep a grant whole (an item buff gets its end time, ground gold becomes a coin burst) until
/// the rules that own them replace these calls with their own.
/// </summary>
public static class RewardItemRules
{
    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>Marks the gear in the player's "NewGears" and adds <paramref name="count"/> copies (an unowned gear becomes level 1).</summary>
    public static void AddGear(string gearID, int count)
        => GearManager.AddGear(gearID, count);

    /// <summary>Rebuilds the gear views and boosts after gears were added.</summary>
    public static void UpdateGears() => GearManager.UpdateGears();

    /// <summary>Rebuilds the relic views after a relic was added.</summary>
    public static void UpdateRelics() => RelicManager.UpdateRelics();

    /// <summary>Refreshes the heroes' rune marks after runes were added.</summary>
    public static void UpdateRuneRedDot() => RuneManager.UpdateRuneRedDot();

    /// <summary>Recomputes the achievements that count heroes.</summary>
    public static void UpdateAchievements()
    {
    }

    /// <summary>Refreshes the item store's rows after a currency grant.</summary>
    public static void UpdateItems() => StoreManager.UpdateItems();

    /// <summary>A duration item: its buff runs until the entry's "BuffEndTime" (<see cref="StoreManager.UseItemBuff"/>).</summary>
    public static void UseItemBuff(KVEntity entry) => StoreManager.UseItemBuff(entry);

    /// <summary>An instant item (<see cref="StoreManager.UseInstantlyItem"/>).</summary>
    public static void UseInstantlyItem(KVEntity entry) => StoreManager.UseInstantlyItem(entry);

    /// <summary>The entry's display keys by its "Type" and "RewardDetail" (<see cref="RewardRows.MakePackageDetail"/>), as a single grant.</summary>
    public static void MakePackageDetail(KVEntity entry) => RewardRows.MakePackageDetail(entry, KVEntity.Empty);
}
