using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "CR": the text key of a clan role.</summary>
public sealed class PZClanRole : KVStringOption
{
    public override string Tag => "CR";

    public override string OnValue(KVEntity entity) => "STR_Clan_Role" + entity.ToString();
}
