using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Progression;

/// <summary>
/// The player's upgrade tokens and their boosts. This form answers what hero placement asks after every line-up
/// change; the tokens themselves come with the hero progression rules, and until then there is nothing to re-apply.
/// </summary>
[KVOrder(19)]
public class UpgradeTokenManager : PZManager
{
    /// <summary>Re-applies the player's upgrade tokens and their boosts (none yet).</summary>
    public static void UpdateUpgradeTokens()
    {
    }

    /// <summary>
    /// Sets player "UpgradeToken".&lt;id&gt;."Level"; the token's view values and boost come with the hero progression
    /// rules. An empty id does nothing.
    /// </summary>
    public static void UpdateUpgradeToken(string id, int level)
    {
        if (!string.IsNullOrEmpty(id))
            KVGame.session["Player"]["UpgradeToken"][id]["Level"] = level;
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
