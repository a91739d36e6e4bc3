using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "DURATIONITEM": the text key of a duration item.</summary>
public sealed class PZDurationItem : KVStringOption
{
    public override string Tag => "DURATIONITEM";

    public override string OnValue(KVEntity entity) => "STR_ItemStore_" + entity.ToString();
}
