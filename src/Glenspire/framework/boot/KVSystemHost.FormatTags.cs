using Glenspire.Framework.Text;

namespace Glenspire.Framework.Boot;

public sealed partial class KVSystemHost
{
    /// <summary>
    /// Registers one instance of every concrete format tag class, then <paramref name="more"/>; a second
    /// registration is ignored by the registry.
    /// </summary>
    public static void RegisterFormatTags(IEnumerable<KVStringOption> more)
    {
        var formatters = new List<KVStringOption>();
        KVSystemUtility.CreateInstanceList(formatters);
        formatters.AddRange(more);
        KVStringOption.Init(formatters);
    }
}
