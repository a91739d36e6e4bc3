using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>
/// Tag "RLT": how long until a date, roughly, in the texts "STR_DayLeft", "STR_HourLeft",
/// "STR_LessThanMinuteLeft" and "STR_MinuteLeft"; refreshed every minute.
/// </summary>
public sealed class KVStringRoughLeftTime : KVStringOption
{
    public override string Tag => "RLT";

    public override float UpdateTick => 60f;

    public override string OnValue(KVEntity entity)
    {
        var date = entity.GetDouble();
        if (date <= 0)
        {
            return KVTimeText.ValueText("STR_MinuteLeft", 0);
        }

        return KVTimeText.Rough(KVTimeText.Between(KVTimeText.Now(), date), "STR_DayLeft", "STR_HourLeft", "STR_LessThanMinuteLeft", "STR_MinuteLeft");
    }
}
