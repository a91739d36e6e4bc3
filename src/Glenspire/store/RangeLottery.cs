using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>The pity lottery: no success before "Min" tries, a sure one by "Max"; its state counts "TryCount".</summary>
public sealed class RangeLottery : Lottery
{
    /// <summary>No failed tries yet.</summary>
    public override void Init(KVEntity context) => context["TryCount"] = 0;
}
