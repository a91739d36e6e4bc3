using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "MMSSD": a duration in seconds as 04:09 or, from one hour on, as total hours:mm:ss (25:00:00).</summary>
public sealed class KVStringSecToMMSSColonDuration : KVStringOption
{
    public override string Tag => "MMSSD";

    public override string OnValue(KVEntity entity)
    {
        var span = KVTimeText.FromSeconds(entity.GetDouble());
        var minutesSeconds = KVTimeText.Two(span.Minutes) + ":" + KVTimeText.Two(span.Seconds);
        return span.TotalHours >= 1 ? KVTimeText.Two((int)Math.Floor(span.TotalHours)) + ":" + minutesSeconds : minutesSeconds;
    }
}
