using Glenspire.Engine;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Items.Relics;

/// <summary>
/// Where the game rebuilds the relic views: at a game start before the heroes, so that their first rebuild already
/// reads the relic levels (and so applies the relics' stats), and once more after the store's views.
/// </summary>
public sealed class RelicViewCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicViewCommands Of(GameRuntime runtime) => runtime.State<RelicViewCommands>();

    /// <summary>Registers the relic views' rebuilds.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        var hooks = GameHooks.Of(runtime);
        hooks.ItemViewRebuilders.Add(RelicManager.UpdateRelics);
        hooks.LateViewRebuilders.Add(RelicManager.UpdateRelics);
    }
}
