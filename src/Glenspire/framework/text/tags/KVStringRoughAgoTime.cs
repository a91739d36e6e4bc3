using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "RAT": how long ago a date was, roughly: days, hours, minutes or "less than a minute" texts
/// of the space "Strings" with the number as "Value"; empty for a number at or below 0.
/// </summary>
public sealed class KVStringRoughAgoTime : KVStringOption
{
    public override string Tag => "RAT";

    public override string OnValue(KVEntity entity)
    {
        var date = entity.GetDouble();
        if (date <= 0)
        {
            return string.Empty;
        }

        return KVTimeText.Rough(KVTimeText.Between(date, KVTimeText.Now()), "STR_DayAgo", "STR_HourAgo", "STR_LessThanMinuteAgo", "STR_MinuteAgo");
    }
}
