using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>The seeded weighted pick; its state is the "Seed" of the next draw.</summary>
public sealed class RatioLottery : Lottery
{
    /// <summary>A first seed from the runtime's seeded random source (a non-negative 31-bit number).</summary>
    public override void Init(KVEntity context) => context["Seed"] = GameRuntime.Current.Random.Range(0, int.MaxValue);
}
