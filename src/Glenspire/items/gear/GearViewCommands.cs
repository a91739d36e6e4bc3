using Glenspire.Engine;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Items.Gear;

/// <summary>Where the game rebuilds the gear views: at a game start, before the heroes, whose rebuild reads the gear levels.</summary>
public sealed class GearViewCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static GearViewCommands Of(GameRuntime runtime) => runtime.State<GearViewCommands>();

    /// <summary>Registers the gear views' rebuild before the heroes'.</summary>
    public void OnAttach(GameRuntime runtime) => GameHooks.Of(runtime).ItemViewRebuilders.Add(GearManager.UpdateGears);
}
