using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "PZS": a stage number; stages after "HardModeStartStage" show the hard-mode word, the cycle
/// and the step within the cycle of "HardModeStageStep" stages, as in "Hard 2 - 1".
/// </summary>
public sealed class PZStage : KVStringOption
{
    public override string Tag => "PZS";

    public override string OnValue(KVEntity entity)
    {
        var stage = entity.GetInt();
        var start = KVData.GetGV("HardModeStartStage").GetInt();
        if (stage <= start)
        {
            return entity.ToString();
        }

        var step = KVData.GetGV("HardModeStageStep").GetInt();
        if (step <= 0)
        {
            KVShared.Log.Error("HardModeStageStep must be above 0 : {0}", step);
            return entity.ToString();
        }

        var d = (long)stage - start;
        var cycle = ((d - 1) / step) + 1;
        var within = ((d - 1) % step) + 1;
        return "<STR:STR_HardMode>" + cycle.ToString(CultureInfo.InvariantCulture) + " - " + within.ToString(CultureInfo.InvariantCulture);
    }
}
