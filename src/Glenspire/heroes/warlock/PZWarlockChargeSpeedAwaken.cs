using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Warlock;

/// <summary>
/// Tag "CSWA": the Warlock's awakened charge-speed gain 11 − 1000 / (88 + v), to one decimal, half to even (12 gives
/// 1, 38 gives 3.1, 0 gives −0.4), shown without the binary noise of the rounding.
/// </summary>
public sealed class PZWarlockChargeSpeedAwaken : KVStringOption
{
    public override string Tag => "CSWA";

    public override string OnValue(KVEntity entity) => ChargeReduce.Text(11, 1000, 88, entity);
}
