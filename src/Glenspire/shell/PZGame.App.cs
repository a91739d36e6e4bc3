using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while the exit prompt is open.</summary>
    public const string EndAppPauseReason = "EndApp";

    /// <summary>The exit prompt: pauses the clock "Game" and sets session "Escape".</summary>
    [KVCommand]
    public void OnEndApp(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(EndAppPauseReason))
            game.Pause(EndAppPauseReason);
        session["Escape"] = true;
    }

    /// <summary>
    /// Back to the title. This least form signs in again when the context's "Reconnect" is set; closing
    /// the windows, stopping the game and switching the play mode come with those parts.
    /// </summary>
    public void ToTitle(KVEntity context)
    {
        if (context["Reconnect"].IsExist())
            Reconnect();
        ToTitleShell(context);
    }

    /// <summary>The title switch of the game shell; the shell adds it.</summary>
    partial void ToTitleShell(KVEntity context);
}
