using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Store.Lottery;

/// <summary>
/// The pity lottery: no success before "Min" failed tries, a sure one by "Max"; its state counts "TryCount" (failed
/// tries since the last success). A draw's "Bonus" (a percentage) shrinks both bounds, the lower one never below 2.
/// </summary>
public sealed class RangeLottery : Lottery
{
    /// <summary>The lowest lower bound, whatever the bonus.</summary>
    public const int LeastLow = 2;

    /// <summary>No failed tries yet.</summary>
    public override void Init(KVEntity context) => context["TryCount"] = 0;

    /// <summary>
    /// With t failed tries behind it a try fails while t is below the lower bound, then succeeds with chance
    /// 1 / (high - t), surely once t >= high - 1; a success sets "TryCount" 0, a failure adds one.
    /// </summary>
    public override KVEntity TryLottery(KVEntity baseContext, KVEntity customContext)
    {
        var (low, high) = Bounds(baseContext, customContext);
        long tries = (long)baseContext["TryCount"].GetDouble();
        if (tries >= low)
        {
            int span = (int)Math.Clamp(high - tries, 0, int.MaxValue);
            if (new LotteryRandom(FreshSeed()).Next(0, span) < 1)
            {
                baseContext["TryCount"] = 0;
                return Success;
            }
        }
        baseContext["TryCount"] = tries + 1;
        return KVEntity.Empty;
    }

    /// <summary>The draw's bounds: low = max(2, Min / f), high = max(low, Max / f), f = 1 + Bonus / 100, each truncated.</summary>
    public static (long Low, long High) Bounds(KVEntity state, KVEntity context)
    {
        double r = 1 / KVMath.ToKVBonus(context["Bonus"]);
        long low = (long)Math.Max(LeastLow, state["Min"].GetDouble() * r);
        long high = (long)Math.Max(low, state["Max"].GetDouble() * r);
        return (low, high);
    }
}
