using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items;
using Glenspire.Progression.Boosts;

namespace Glenspire.Live;

/// <summary>
/// The season events. An event is a hot-time boost (session "HotTimeBuffs") whose "Type" is the id of a data
/// "SeasonEvent" row: it runs while that boost's "EndTime" (a KV date of <see cref="KVSystem.Now"/>) lies ahead; its
/// "StartTime" is not looked at. After it an event may keep a reward period: the boost named by its
/// "Setting"."ShowHotTimeBuff". When the boost of an event type is recalculated (added, changed or ended) the clicker
/// jobs, the traits and the season event view follow (<see cref="UpdateSeasonEvent"/>).
/// </summary>
[KVOrder(27)]
public class SeasonEventManager : PZManager, ISeasonEvents, IBoostFollower
{
    private static KVEntity Session => KVGame.session;

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <inheritdoc/>
    public virtual KVEntity GetCurrentSeasonEvent() => CurrentSeasonEvent();

    /// <summary>The running event's type (its text is the event id), or a missing entity.</summary>
    public static KVEntity CurrentSeasonEvent()
    {
        double now = Now;
        var events = KVSystem.GetEntities("SeasonEvent");
        foreach (var buff in Session["HotTimeBuffs"])
        {
            if (buff.IsValue)
                continue;
            var type = buff["Type"];
            string id = type.ToString();
            if (id.Length > 0 && events.IsExistChild(id) && buff["EndTime"].GetDouble() > now)
                return type;
        }
        return KVEntity.Empty;
    }

    /// <summary>
    /// The data row (not its id) of the first event, in data order, whose reward-period boost
    /// ("Setting"."ShowHotTimeBuff") is in the hot-time list and not yet ended; a missing entity when none is. It does
    /// not ask whether the event itself still runs.
    /// </summary>
    public static KVEntity GetRewardSeasonEvent()
    {
        double now = Now;
        foreach (var row in KVSystem.GetEntities("SeasonEvent"))
        {
            if (row.IsValue)
                continue;
            string reward = row["Setting"]["ShowHotTimeBuff"].ToString();
            if (reward.Length == 0)
                continue;
            if (Session["HotTimeBuffs"].Any(b => !b.IsValue && b["Type"].ToString() == reward && b["EndTime"].GetDouble() > now))
                return row;
        }
        return KVEntity.Empty;
    }

    /// <summary>The event the windows show: the running one, else the one in its reward period; "" when neither.</summary>
    public static string EventId()
    {
        var running = CurrentSeasonEvent();
        if (running)
            return running.ToString();
        return GetRewardSeasonEvent().ID ?? "";
    }

    /// <summary>Whether only a reward period runs (no event).</summary>
    public static bool InRewardPeriod() => !CurrentSeasonEvent() && GetRewardSeasonEvent();

    /// <summary>
    /// Everything that follows the running event: the followers (the clicker job views); a level-0 entry for every trait of another
    /// event (or, while an event runs, every ordinary trait) the player has none of; the trait views; the season event
    /// view (rebuilt from the player's block while an event or a reward period runs, else gone).
    /// </summary>
    public static void UpdateSeasonEvent()
    {
        foreach (var follow in SeasonEventCommands.Current?.EventFollowers ?? [])
            follow();
        string running = CurrentSeasonEvent().ToString();
        var traits = Session["Player"]["Traits"];
        foreach (var row in KVSystem.GetEntities("Traits"))
        {
            if (row.IsValue || row.ID is not { Length: > 0 } id)
                continue;
            if (row["HotTimeBuff"].ToString() != running && !traits[id].IsExist())
                traits[id]["Level"] = 0;
        }
        TraitManager.UpdateTraits();
        if (EventId().Length > 0)
            SeasonEventCommands.OnReceiveSeasonEvent(Session["Player"]["SeasonEvent"]);
        else
            Session["SeasonEvent"] = false;
    }

    /// <summary>A season event's or reward period's boost was recalculated: the views follow the event.</summary>
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        if (family is BoostFamily.SeasonEvent or BoostFamily.SeasonReward)
            UpdateSeasonEvent();
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
