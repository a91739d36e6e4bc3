using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "R": the floor of 100 - 100 / (value %), where a value whose integer reading is 0 counts as 100.</summary>
public sealed class PZReduce : KVStringOption
{
    public override string Tag => "R";

    public override string OnValue(KVEntity entity)
    {
        var value = entity.GetInt() == 0 ? 100 : entity.GetDouble();
        return NumberText(Math.Floor(100 - (100 / (value * 0.01))));
    }
}
