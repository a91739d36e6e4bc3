using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "LG": the text key of a league.</summary>
public sealed class PZLeague : KVStringOption
{
    public override string Tag => "LG";

    public override string OnValue(KVEntity entity) => "STR_TotalWar_" + entity.ToString();
}
