using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "PN": a ratio as a percentage cut to three decimals of the ratio, followed by "%".</summary>
public sealed class PZPercentageNumber : KVStringOption
{
    public override string Tag => "PN";

    public override string OnValue(KVEntity entity) => NumberText(Math.Floor(entity.GetDouble() * 1000) / 1000 * 100) + "%";
}
