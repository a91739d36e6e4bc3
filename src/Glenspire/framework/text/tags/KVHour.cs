using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "H": a number of seconds as whole hours, rounded up.</summary>
public sealed class KVHour : KVStringOption
{
    public override string Tag => "H";

    public override string OnValue(KVEntity entity) => NumberText(Math.Ceiling(entity.GetDouble() / 60 / 60));
}
