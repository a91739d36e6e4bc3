using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "RZ": the reduction in percent of a bonus: the floor of 100 - 100 / (1 + value %).</summary>
public sealed class PZReduceZero : KVStringOption
{
    public override string Tag => "RZ";

    public override string OnValue(KVEntity entity) => NumberText(Math.Floor(100 - (100 / (1 + (entity.GetDouble() * 0.01)))));
}
