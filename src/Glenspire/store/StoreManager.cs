using Glenspire.Framework.Managers;

namespace Glenspire.Store;

/// <summary>
/// The stores and the player's timed item buffs. This form answers what the normal mode asks when it starts and ends:
/// switching the item buffs on and off by their end times, of which there are none yet; the stores, their stock and
/// the item buffs come with the store rules.
/// </summary>
[KVOrder(16)]
public class StoreManager : PZManager
{
    /// <summary>Switches each item buff of the player on or off by its end time.</summary>
    public static void UpdateItemBuffs()
    {
    }

    /// <summary>Switches every item buff off.</summary>
    public static void EndItemBuffs()
    {
    }

    /// <summary>
    /// Rebuilds the upgrade-store view entry of that id for the level and applies its effect. This form has no
    /// upgrade-store views or effects yet: they come with the store rules.
    /// </summary>
    public static void UpdateUpgrade(string id, int level)
    {
    }

    /// <summary>The same for an entry of the exceed store (none yet).</summary>
    public static void UpdateExceedUpgrade(string id, int level)
    {
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
