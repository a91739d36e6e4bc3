using Glenspire.Entity;

namespace Glenspire.Items.Relics.Window;

/// <summary>
/// How the relic replies take the balances they carry: a key the reply names replaces the account's (a count of 0
/// included); a key it leaves out keeps the account's value, so a reply without a balance never empties one.
/// </summary>
public static class RelicBalances
{
    /// <summary>Copies each of <paramref name="keys"/> that <paramref name="reply"/> holds into <paramref name="player"/>.</summary>
    public static void CopyPresent(KVEntity player, KVEntity reply, params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys)
        {
            var value = reply[key];
            if (value.IsExist() && value.IsValue)
                player[key] = value;
        }
    }
}
