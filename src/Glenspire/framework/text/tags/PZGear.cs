using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "GEAR": the text key of a gear id.</summary>
public sealed class PZGear : KVStringOption
{
    public override string Tag => "GEAR";

    public override string OnValue(KVEntity entity) => "STR_" + entity.ToString();
}
