using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "TIME": the local time on a 24-hour clock of a KV date, written "HH:mm" with fixed separators.</summary>
public sealed class KVStringLocalTime : KVStringOption
{
    public override string Tag => "TIME";

    public override string OnValue(KVEntity entity) =>
        KVDateTimeUtil.ToLocalDateTime(entity).ToString("HH:mm", CultureInfo.InvariantCulture);
}
