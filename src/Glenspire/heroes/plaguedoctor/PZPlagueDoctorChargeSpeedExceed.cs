using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Heroes.Plaguedoctor;

/// <summary>
/// Tag "CSDP": the Plague Doctor's exceed option 8 − 1000 / (120 + v), to one decimal, half to even (0 gives −0.3,
/// 200 gives 4.9; an absent v counts as 0). At v = −120 the division has no value: the text is empty, and the first
/// such value of a game is logged.
/// </summary>
public sealed class PZPlagueDoctorChargeSpeedExceed : KVStringOption
{
    private bool _warned;

    public override string Tag => "CSDP";

    public override string OnValue(KVEntity entity)
    {
        if (120 + entity.GetDouble() == 0)
        {
            if (!_warned)
            {
                _warned = true;
                KVShared.Log.Warn("CSDP: no value for {0} (division by zero), shown empty", entity.GetDouble());
            }
            return "";
        }
        return ChargeReduce.Text(8, 1000, 120, entity);
    }
}
