using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// Asks for a progress report to the server ("ForceRequest" skips the wait between reports). This form sends
    /// nothing: the report and its throttle come with the progress update.
    /// </summary>
    [KVCommand]
    public void RequestUpdateClearStage(KVEntity context)
    {
    }
}
