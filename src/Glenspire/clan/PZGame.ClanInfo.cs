using Glenspire.Entity;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// Applies a clan state block of a reply to session "Clan": its children replace those of the same key. A missing
    /// block changes nothing. The clan views come with the clan rules.
    /// </summary>
    public static void OnReceiveClanInfo(KVEntity response)
    {
        if (!response || response.IsValue)
            return;
        foreach (var child in response)
            session["Clan"][child.ID!] = child.Clone();
    }
}
