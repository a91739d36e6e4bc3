using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Sync;

/// <summary>
/// The sync manager in the least form the game shell relies on, ticking once a second on the clock "Frame": session
/// "Now" follows the game's time while a mode with an account runs, and the normal mode checks the server's data every
/// "DataCheckTime" seconds (stamped in session "DataCheckRequestTime"). The other refresh timers come with the sync.
/// </summary>
[KVOrder(11)]
public class PZSyncManager : PZManager
{
    /// <summary>Seconds between ticks.</summary>
    public const float Tick = 1f;

    protected override void OnInit(KVManagerParam param) => param.updateTick = Tick;

    protected override void UpdateManager()
    {
        var session = KVGame.session;
        var now = KVSystem.Now;
        if (session["PlayMode"] && session[PZGame.PlayerKey])
            session["Now"] = KVDateTimeUtil.ToKVDate(now);
        if (session["PlayMode"]["Mode"].ToString() != PZGame.NormalGameMode)
            return;
        var since = (now - KVDateTimeUtil.ToDateTime(session["DataCheckRequestTime"])).TotalSeconds;
        if (since > KVSystem.GetGV("DataCheckTime").GetDouble())
        {
            session["DataCheckRequestTime"] = KVDateTimeUtil.ToKVDate(now);
            KVGame.Command("RequestDataCheck", KVEntity.Empty);
        }
    }
}
