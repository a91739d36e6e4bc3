using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "WWC": the value times 3.</summary>
public sealed class PZWhirlwindCount : KVStringOption
{
    public override string Tag => "WWC";

    public override string OnValue(KVEntity entity) => NumberText(entity.GetDouble() * 3);
}
