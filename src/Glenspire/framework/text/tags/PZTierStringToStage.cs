using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "TS": the first stage of a tier list: the first entry's "Tier" times 5, minus 5; empty without a container entry.</summary>
public sealed class PZTierStringToStage : KVStringOption
{
    public override string Tag => "TS";

    public override string OnValue(KVEntity entity)
    {
        if (entity.IsValue)
        {
            return string.Empty;
        }

        var first = entity.FirstOrDefault();
        if (first is null || first.IsValue)
        {
            return string.Empty;
        }

        return NumberText((first["Tier"].GetDouble() * 5) - 5);
    }
}
