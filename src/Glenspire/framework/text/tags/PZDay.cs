using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "DAY": the text "STR_Day" with the value as "Value".</summary>
public sealed class PZDay : KVStringOption
{
    public override string Tag => "DAY";

    public override string OnValue(KVEntity entity)
    {
        var context = KVEntity.Empty;
        if (!Utility.IsNullOrFalse(entity))
        {
            context["Value"] = entity;
        }

        return KVStringUtil.Expand("STR_Day", context) ?? string.Empty;
    }
}
