using Glenspire.Controls.View;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Controls;

/// <summary>The camera controller's part of the game: it sees every session event.</summary>
public sealed class CameraCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static CameraCommands Of(GameRuntime runtime) => runtime.State<CameraCommands>();

    /// <summary>Every session event goes to the camera controller.</summary>
    public void OnAttach(GameRuntime runtime) => GameHooks.Of(runtime).SessionEventListeners.Add(CameraController.OnSessionEvent);
}
