using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Druid;

/// <summary>Tag "CSD": the Druid's charge-time reduction 20 − 1000 / (50 + v), to one decimal, half to even (100 gives 13.3).</summary>
public sealed class PZDruidAbility : KVStringOption
{
    public override string Tag => "CSD";

    public override string OnValue(KVEntity entity) => ChargeReduce.Text(20, 1000, 50, entity);
}
