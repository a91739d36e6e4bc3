using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "GF": the text key of a grade (the same as "G").</summary>
public sealed class PZGradeFull : KVStringOption
{
    public override string Tag => "GF";

    public override string OnValue(KVEntity entity) => "STR_Grade" + entity.ToString();
}
