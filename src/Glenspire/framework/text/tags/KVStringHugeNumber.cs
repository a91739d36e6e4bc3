using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "HN": the short text of <see cref="KVHugeNumber.HugeNumString(double)"/>; a missing entity gives "0". Keeps the last five results.</summary>
public sealed class KVStringHugeNumber : KVStringOption
{
    private readonly KVShortNumberCache _cache = new();

    public override string Tag => "HN";

    public override string OnValue(KVEntity entity) =>
        Utility.IsNullOrFalse(entity) ? "0" : _cache.Get(entity.GetDouble(), KVHugeNumber.HugeNumString);
}
