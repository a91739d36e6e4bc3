/*
 * Splits a number of seconds into clock parts and picks the text's units by the duration's length.
 */
using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "HHMMSS": a duration in seconds as 1d02h03m, 02h03m04s or 03m04s.</summary>
public sealed class KVStringSecToHHMMSS : KVStringOption
{
    public override string Tag => "HHMMSS";

    public override string OnValue(KVEntity entity)
    {
        var span = KVTimeText.FromSeconds(entity.GetDouble());
        var days = KVTimeText.WholeDays(span);
        var minutesSeconds = KVTimeText.Two(span.Minutes) + "m" + KVTimeText.Two(span.Seconds) + "s";
        if (days >= 1)
        {
            // Seconds are dropped here: 93784 gives 1d02h03m, without its 4 seconds.
            return KVTimeText.Whole(days) + "d" + KVTimeText.Two(span.Hours) + "h" + KVTimeText.Two(span.Minutes) + "m";
        }

        // Hours appear from 3600 seconds on, as 01h00m00s; 3599 gives 59m59s.
        return span.Hours < 1 ? minutesSeconds : KVTimeText.Two(span.Hours) + "h" + minutesSeconds;
    }
}
