using Glenspire.Entity;

namespace Glenspire.Framework.Text.Tags;

/// <summary>Tag "Perf": the text key of a performance option.</summary>
public sealed class PZPerformanceString : KVStringOption
{
    public override string Tag => "Perf";

    public override string OnValue(KVEntity entity) => "STR_Option_" + entity.ToString();
}
