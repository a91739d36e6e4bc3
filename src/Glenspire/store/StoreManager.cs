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

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
