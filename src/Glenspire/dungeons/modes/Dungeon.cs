using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.UI;

namespace Glenspire.Dungeons.Modes;

/// <summary>
/// The base of the side dungeons' play modes. A dungeon keeps all of its state in the session entity named like the
/// mode, whose "Mode" is "Select", "Deploy" or "Play"; the mode plays the stage against the clock and reports the
/// outcome by command, and the dungeon's command flow does the rest. The back key and the app's return open the
/// dungeon pause popup ("PauseDungeonOn"); a repeated change to the same mode and the app's pause change nothing.
/// </summary>
public abstract class Dungeon : PlayModeInstance
{
    /// <summary>The pause reason of the clock "Game" while a dungeon's result screen is up.</summary>
    public const string ResultPause = "DungeonResult";

    /// <summary>The pause reason of the clock "Game" while the dungeon pause popup is up.</summary>
    public const string PopupPause = "PauseDungeon";

    /// <summary>Seconds of game time between a won stage and its clear command.</summary>
    public const double SuccessDelay = 2;

    /// <summary>Nothing: the dungeon goes on as it is.</summary>
    public override void OnContinue(KVEntity context)
    {
    }

    /// <summary>
    /// The app is back: the pause popup opens unless a result screen (session "Result") or a tutorial step
    /// ("CurrentTutorial") is up.
    /// </summary>
    public override void OnResume(KVEntity context)
    {
        var session = KVGame.session;
        if (!session["Result"] && !session["CurrentTutorial"])
            KVGame.Command("PauseDungeonOn", context ?? KVEntity.Empty);
    }

    /// <summary>
    /// The back key: it closes the newest open window first; otherwise, while the clock "Game" runs and no blocking
    /// request is out (session "API"."Sync"), it opens the pause popup.
    /// </summary>
    public override void OnEscape()
    {
        if (KVUIWindowsList.OnEscape())
            return;
        if (KVTime.Get(KVTime.Game).Speed == 0 || KVGame.session["API"]["Sync"])
            return;
        KVGame.Command("PauseDungeonOn", KVEntity.Empty);
    }

    /// <summary>Nothing: a dungeon records no pause time.</summary>
    public override void OnPause()
    {
    }
}
