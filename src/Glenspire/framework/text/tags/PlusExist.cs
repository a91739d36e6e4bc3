using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "PE": "+" and the value, or the empty text when the integer reading is 0.</summary>
public sealed class PlusExist : KVStringOption
{
    public override string Tag => "PE";

    public override string OnValue(KVEntity entity) => entity.GetInt() == 0 ? string.Empty : "+" + entity.ToString();
}
