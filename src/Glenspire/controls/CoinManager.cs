using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Time;

namespace Glenspire.Controls;

/// <summary>
/// The coins of battle rewards. This form keeps the queue: <see cref="RegisterCoinMaker"/> checks a reward context
/// and appends a burst to <see cref="Bursts"/> in the order registered; throwing, landing and crediting the coins
/// (and scaling their count by the performance setting) come with the coin rules, which take the bursts from here.
/// An amount that is not a finite number is refused. Runs on the clock "Game".
/// </summary>
[KVOrder(6)]
public class CoinManager : PZManager, ICoinMaker
{
    private static readonly string[] BurstKeys = ["RewardType", "TotalCoin", "TotalCoinCount", "BonusRate", "PowerMode", "Position", "Virtual", "Priority"];

    private readonly List<KVEntity> _bursts = [];

    /// <summary>The queued bursts, oldest first: each with the reward keys, "Delay" and its own copy of "Position".</summary>
    public IReadOnlyList<KVEntity> Bursts => _bursts;

    /// <inheritdoc/>
    public virtual double RegisterCoinMaker(KVEntity context, float delay)
    {
        double total = context["TotalCoin"].GetDouble();
        // An amount that is not a finite number is refused like an empty one: it would credit nothing sensible.
        if (!(context["TotalCoinCount"].GetDouble() > 0) || !(total > 0) || !double.IsFinite(total)
            || context["RewardType"].ToString().Length == 0)
            return 0;
        var burst = KVEntity.Empty;
        foreach (var key in BurstKeys)
            burst[key] = context[key];
        burst["Delay"] = (double)delay;
        _bursts.Add(burst);
        return total;
    }

    /// <summary>Drops every queued burst of the reward type.</summary>
    public void ClearCoinList(string type) => _bursts.RemoveAll(b => b["RewardType"].ToString() == type);

    protected override void OnInit(KVManagerParam param) => param.timeID = KVTime.Game;

    protected override void UpdateManager()
    {
    }
}
