using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "ATKType": the text key of an attack type.</summary>
public sealed class PZATKType : KVStringOption
{
    public override string Tag => "ATKType";

    public override string OnValue(KVEntity entity) => "STR_" + entity.ToString();
}
