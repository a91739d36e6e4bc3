using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Live;

/// <summary>
/// The season events. This form answers which one runs: the "Type" of the first session "HotTimeBuffs" entry
/// whose type is an id of the data space "SeasonEvent" and whose "EndTime" (a KV date) lies ahead of the game's
/// clock (<see cref="KVSystem.Now"/>); the event views and their rewards come with the season event rules.
/// </summary>
[KVOrder(27)]
public class SeasonEventManager : PZManager, ISeasonEvents
{
    /// <inheritdoc/>
    public virtual KVEntity GetCurrentSeasonEvent()
    {
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        var events = KVSystem.GetEntities("SeasonEvent");
        foreach (var buff in KVGame.session["HotTimeBuffs"])
        {
            var type = buff["Type"];
            string id = type.ToString();
            if (id.Length > 0 && events.IsExistChild(id) && buff["EndTime"].GetDouble() > now)
                return type;
        }
        return KVEntity.Empty;
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
