using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "CB": the text key of a clicker job's description.</summary>
public sealed class PZClickerBonus : KVStringOption
{
    public override string Tag => "CB";

    public override string OnValue(KVEntity entity) => "STR_Job_" + entity.ToString() + "Desc";
}
