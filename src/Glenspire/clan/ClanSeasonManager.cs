using Glenspire.Entity;
using Glenspire.Framework.Managers;

namespace Glenspire.Clan;

/// <summary>
/// The clan season's manager. It keeps no state and its tick does nothing (the clock is <see cref="ClanUtil"/>); at
/// its start it checks the clan data the rules read: season values that the clock replaces by their defaults and
/// banned-word entries without a text are logged once, as warnings.
/// </summary>
[KVOrder(4)]
public class ClanSeasonManager : PZManager
{
    protected override void OnInit(KVManagerParam param)
    {
        foreach (var problem in ClanSeasonValues.Problems())
            KVShared.Log.Warn("Clan data: {0}", problem);
        foreach (var entry in BannedWordUtil.EmptyEntries())
            KVShared.Log.Warn("Clan data: BannedID {0} has no Text and bans nothing", entry);
    }

    protected override void UpdateManager()
    {
    }
}
