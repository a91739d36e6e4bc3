using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "ABS": the absolute value of the number.</summary>
public sealed class PZABS : KVStringOption
{
    public override string Tag => "ABS";

    public override string OnValue(KVEntity entity) => NumberText(Math.Abs(entity.GetDouble()));
}
