using Glenspire.Controls.View;
using Glenspire.Entity;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>Every session event goes to the camera controller.</summary>
    partial void CameraOnSessionEvent(string eventName, KVEntity context) => CameraController.OnSessionEvent(eventName, context);
}
