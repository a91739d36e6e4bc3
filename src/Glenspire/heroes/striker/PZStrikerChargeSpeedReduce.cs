using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// Tag "CSSR": the seconds by which a charge of 1000 filled at 125 + v a second is shorter than 8, to a tenth, half to
/// even (0 gives "0", 125 gives "4", 375 gives "6"); fifteen significant digits keep binary noise out of the text.
/// </summary>
public sealed class PZStrikerChargeSpeedReduce : KVStringOption
{
    public override string Tag => "CSSR";

    public override string OnValue(KVEntity entity) => ChargeReduce.Text(8, 1000, 125, entity);
}
