using Glenspire.Engine;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Items.Runes;

/// <summary>Where the game refreshes the heroes' rune hints: at a game start, once the heroes and their rune views are built.</summary>
public sealed class RuneViewCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RuneViewCommands Of(GameRuntime runtime) => runtime.State<RuneViewCommands>();

    /// <summary>Registers the rune hints' refresh.</summary>
    public void OnAttach(GameRuntime runtime) => GameHooks.Of(runtime).LateViewRebuilders.Add(RuneManager.UpdateRuneRedDot);
}
