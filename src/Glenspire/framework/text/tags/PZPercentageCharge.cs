using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "PC": the number divided by 10.</summary>
public sealed class PZPercentageCharge : KVStringOption
{
    public override string Tag => "PC";

    public override string OnValue(KVEntity entity) => NumberText(entity.GetDouble() / 10);
}
