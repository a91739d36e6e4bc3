using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Framework.Boot;

public sealed partial class KVSystem
{
    /// <summary>Registers a caller's own list of format tags; the registry is built once, later calls do nothing.</summary>
    public static void SetStringOptions(IEnumerable<KVStringOption>? formatters) => KVStringOption.Init(formatters);
}
