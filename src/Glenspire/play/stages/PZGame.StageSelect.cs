using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>
    /// Asks the normal mode for a stage (held at the global "MaxStage"): refused, with false, while a mode change is
    /// pending; otherwise the request goes (it is carried out after the ready delay) and the answer is true.
    /// </summary>
    public static bool GoToStage(int level)
    {
        var mode = session[PlayMode.DataSpace];
        if (mode["Ready"] || mode["Changed"])
            return false;
        var context = KVEntity.Empty;
        context["Stage"] = Math.Min(level, KVSystem.GetGV("MaxStage").GetDouble());
        PlayMode.ChangeMode(NormalGameMode, context);
        return true;
    }

    /// <summary>Goes to the frontier stage, player "ClearStage" + 1.</summary>
    [KVCommand]
    public void ToLastStage(KVEntity context) => GoToStage(player["ClearStage"].GetInt() + 1);

    /// <summary>The stage list around the stage being set up. This form keeps no list: the stage list view comes with the stage screens.</summary>
    [KVCommand]
    public void UpdateStageList(KVEntity stage)
    {
    }
}
