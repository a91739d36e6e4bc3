using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "G": the text key of a grade.</summary>
public sealed class PZGrade : KVStringOption
{
    public override string Tag => "G";

    public override string OnValue(KVEntity entity) => "STR_Grade" + entity.ToString();
}
