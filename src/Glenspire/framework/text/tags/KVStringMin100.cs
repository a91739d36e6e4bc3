using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "M100": the number capped at 100.</summary>
public sealed class KVStringMin100 : KVStringOption
{
    public override string Tag => "M100";

    public override string OnValue(KVEntity entity) => NumberText(Math.Min(entity.GetDouble(), 100));
}
