using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "LDT": the local date and time of a KV date, written "yyyy.MM.dd HH:mm" with fixed separators.</summary>
public sealed class KVStringLocalDateTime : KVStringOption
{
    public override string Tag => "LDT";

    public override string OnValue(KVEntity entity) =>
        KVDateTimeUtil.ToLocalDateTime(entity).ToString("yyyy.MM.dd HH:mm", CultureInfo.InvariantCulture);
}
