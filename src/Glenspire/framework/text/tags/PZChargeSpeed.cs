using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "CS": charges per 1000 seconds of a charge time, to one decimal (300 gives 3.3); "0" for 0.</summary>
public sealed class PZChargeSpeed : KVStringOption
{
    public override string Tag => "CS";

    public override string OnValue(KVEntity entity) =>
        entity.GetInt() == 0 ? "0" : NumberText(Math.Floor(10000 / entity.GetDouble()) * 0.1);
}
