using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "M": a number of seconds as whole minutes, rounded up.</summary>
public sealed class KVMinute : KVStringOption
{
    public override string Tag => "M";

    public override string OnValue(KVEntity entity) => NumberText(Math.Ceiling(entity.GetDouble() / 60));
}
