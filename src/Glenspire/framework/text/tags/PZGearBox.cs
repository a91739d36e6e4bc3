using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "GEARBOX": the text key of a gear box (the hero store's prefix).</summary>
public sealed class PZGearBox : KVStringOption
{
    public override string Tag => "GEARBOX";

    public override string OnValue(KVEntity entity) => "STR_HeroStore_" + entity.ToString();
}
