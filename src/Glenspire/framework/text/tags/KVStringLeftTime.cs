using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "LT": the time left until a date as 1d05h, 02h07m or 04m09s; "00m00s" for a past date or
/// a number at or below 0. Refreshed every second.
/// </summary>
public sealed class KVStringLeftTime : KVStringOption
{
    public override string Tag => "LT";

    public override float UpdateTick => 1f;

    public override string OnValue(KVEntity entity)
    {
        var date = entity.GetDouble();
        var now = KVTimeText.Now();
        if (date <= 0 || date < now)
        {
            return "00m00s";
        }

        var span = KVTimeText.Between(now, date);
        var days = KVTimeText.WholeDays(span);
        if (days >= 1)
        {
            return KVTimeText.Whole(days) + "d" + KVTimeText.Two(span.Hours) + "h";
        }

        return KVTimeText.TwoUnits(span);
    }
}
