using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "MMSSC": a duration in seconds as 00:59 or 01:02:05, or from one whole day on the text
/// "STR_DayLeft" with the days as "Value".
/// </summary>
public sealed class KVStringSecToMMSSColon : KVStringOption
{
    public override string Tag => "MMSSC";

    public override string OnValue(KVEntity entity)
    {
        var span = KVTimeText.FromSeconds(entity.GetDouble());
        var days = KVTimeText.WholeDays(span);
        if (days >= 1)
        {
            return KVTimeText.ValueText("STR_DayLeft", days);
        }

        var minutesSeconds = KVTimeText.Two(span.Minutes) + ":" + KVTimeText.Two(span.Seconds);
        return span.TotalHours >= 1 ? KVTimeText.Two(span.Hours) + ":" + minutesSeconds : minutesSeconds;
    }
}
