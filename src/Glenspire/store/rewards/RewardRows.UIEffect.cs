using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Store.Rewards;

public static partial class RewardRows
{
    /// <summary>
    /// Fires a one-shot effect on a store row: its "UIEffect" node gets a new key made of the client clock's second and
    /// millisecond (second 7 and millisecond 42 give "7s42ms"), which a list bound to "UIEffect" turns into one effect.
    /// The container's name is not used.
    /// </summary>
    public static void StartStoreUIEffect(string container, KVEntity row)
    {
        _ = container;
        if (Utility.IsNullOrFalse(row) || row.IsValue)
            return;
        var now = KVSystem.Now;
        row["UIEffect"][now.Second + "s" + now.Millisecond + "ms"] = true;
    }
}
