using Glenspire.Framework.Text;

namespace Glenspire.Framework.Boot;

public sealed partial class KVSystemHost
{
    /// <summary>Registers one instance of every concrete format tag class.</summary>
    static partial void RegisterFormatTags()
    {
        var formatters = new List<KVStringOption>();
        KVSystemUtility.CreateInstanceList(formatters);
        KVStringOption.Init(formatters);
    }
}
