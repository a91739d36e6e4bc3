using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "S": a number of seconds as whole seconds, rounded up.</summary>
public sealed class KVSecond : KVStringOption
{
    public override string Tag => "S";

    public override string OnValue(KVEntity entity) => NumberText(Math.Ceiling(entity.GetDouble()));
}
