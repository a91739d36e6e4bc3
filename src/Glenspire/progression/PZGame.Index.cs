using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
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
