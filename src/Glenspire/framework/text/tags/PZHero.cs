using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "HERO": the text key of a hero's short name.</summary>
public sealed class PZHero : KVStringOption
{
    public override string Tag => "HERO";

    public override string OnValue(KVEntity entity) => "STR_ShortName_" + entity.ToString();
}
