using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "MMSS": a duration in seconds as 2d, 05h07m or 04m09s.</summary>
public sealed class KVStringSecToMMSS : KVStringOption
{
    public override string Tag => "MMSS";

    public override string OnValue(KVEntity entity)
    {
        var span = KVTimeText.FromSeconds(entity.GetDouble());
        var days = KVTimeText.WholeDays(span);
        if (days >= 1)
        {
            return KVTimeText.Whole(days) + "d";
        }

        return KVTimeText.TwoUnits(span);
    }
}
