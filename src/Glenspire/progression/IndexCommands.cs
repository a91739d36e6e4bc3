using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using static Glenspire.Framework.Session.KVGame;
using static Glenspire.Shell.PZGame;

namespace Glenspire.Progression;

/// <summary>The index window's commands (session "IndexView"): opening it, its monster tab and a monster's detail.</summary>
public sealed class IndexCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static IndexCommands Of(GameRuntime runtime) => runtime.State<IndexCommands>();

    /// <summary>The codex window's session entity.</summary>
    public const string IndexView = "IndexView";

    /// <summary>Opens the codex (session "IndexView"."On"). Its lists come with the codex rules.</summary>
    [KVCommand]
    public void IndexOn(KVEntity context) => session[IndexView]["On"] = true;

    /// <summary>Switches the codex to its monsters tab ("IndexView"."Tab" = "Monsters").</summary>
    [KVCommand]
    public void IndexTab_Monsters(KVEntity context) => session[IndexView]["Tab"] = "Monsters";

    /// <summary>Shows the codex detail of the monster whose "IndexID" the context holds ("IndexView"."Detail"."IndexID").</summary>
    [KVCommand]
    public void IndexDetail_Monster(KVEntity context) => session[IndexView]["Detail"]["IndexID"] = context["IndexID"];
}
