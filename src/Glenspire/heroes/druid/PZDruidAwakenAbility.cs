using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Druid;

/// <summary>Tag "CSD2": the Druid's awakened charge-time reduction 4 − 1000 / (250 + v), to one decimal, half to even (20 gives 0.3).</summary>
public sealed class PZDruidAwakenAbility : KVStringOption
{
    public override string Tag => "CSD2";

    public override string OnValue(KVEntity entity) => ChargeReduce.Text(4, 1000, 250, entity);
}
