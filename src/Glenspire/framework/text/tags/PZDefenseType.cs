using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "DT": the text key of a defence type.</summary>
public sealed class PZDefenseType : KVStringOption
{
    public override string Tag => "DT";

    public override string OnValue(KVEntity entity) => "STR_DefenseType_" + entity.ToString();
}
