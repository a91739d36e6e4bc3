using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "BN": the short text of <see cref="KVBigNumber.BigNumString(double)"/>; a missing entity gives "0". Keeps the last five results.</summary>
public sealed class KVStringBigNumber : KVStringOption
{
    private readonly KVShortNumberCache _cache = new();

    public override string Tag => "BN";

    public override string OnValue(KVEntity entity) =>
        Utility.IsNullOrFalse(entity) ? "0" : _cache.Get(entity.GetDouble(), KVBigNumber.BigNumString);
}
