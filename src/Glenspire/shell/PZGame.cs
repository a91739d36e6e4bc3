using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

/// <summary>
/// The game object: the session owner and the target of every command. It is the second manager created
/// and keeps the default clock and tick. Its command and reply handlers are split by feature into partial
/// files; each is a public operation taking one entity, marked <see cref="KVCommandAttribute"/>.
/// </summary>
[KVOrder(2)]
public partial class PZGame : KVGame
{
    /// <summary>Session "Player": the player's saved account.</summary>
    public static KVEntity player => session["Player"];

    /// <summary>
    /// The game's start-up: a new session holding a copy of the data's "Configuration" (its "BundleVersion" is the
    /// loaded data's version), the client clock that follows the server's time, and the buff handler tables
    /// (before any buff is added).
    /// </summary>
    protected override void Init()
    {
        InitSession();
        session["Configuration"] = KVSystem.GetEntities("Configuration");
        KVDateTimeUtil.KVDateTime.Init(new KVDateTimeClient());
        UnitBuff.Init();
    }

    /// <summary>Stamps the event's "Date" with the current time.</summary>
    protected override void OnSessionEvent(string eventName, KVEntity context)
    {
        context["Date"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
    }
}
