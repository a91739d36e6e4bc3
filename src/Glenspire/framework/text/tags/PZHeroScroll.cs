using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "HEROSCROLL": the text key of a hero store item.</summary>
public sealed class PZHeroScroll : KVStringOption
{
    public override string Tag => "HEROSCROLL";

    public override string OnValue(KVEntity entity) => "STR_HeroStore_" + entity.ToString();
}
