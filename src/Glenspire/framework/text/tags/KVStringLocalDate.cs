using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "DATE": the local date of a KV date, written "yyyy.MM.dd" with fixed separators.</summary>
public sealed class KVStringLocalDate : KVStringOption
{
    public override string Tag => "DATE";

    public override string OnValue(KVEntity entity) =>
        KVDateTimeUtil.ToLocalDateTime(entity).ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
}
