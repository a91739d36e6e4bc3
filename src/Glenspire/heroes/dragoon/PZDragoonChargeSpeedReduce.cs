using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Dragoon;

/// <summary>Tag "CSRD": the Dragoon's charge-time reduction 12 − 1000 / (80 + v), to one decimal, half to even (20 gives 2).</summary>
public sealed class PZDragoonChargeSpeedReduce : KVStringOption
{
    public override string Tag => "CSRD";

    public override string OnValue(KVEntity entity) => ChargeReduce.Text(12, 1000, 80, entity);
}
