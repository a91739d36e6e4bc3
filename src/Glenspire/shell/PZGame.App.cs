using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while the exit prompt is open.</summary>
    public const string EndAppPauseReason = "EndApp";

    /// <summary>
    /// Play stops (the app goes to the background or quits, or the game goes back to the title): the active play time
    /// is accounted, the mode is told (the normal mode stamps its pause and reports its progress), the account is
    /// saved (forced; only a saving mode saves), the features keep what must outlive the process (the progress report
    /// still owed) and the local notifications are scheduled.
    /// </summary>
    [KVCommand]
    public void StopGame(KVEntity context)
    {
        UpdateAccumPlayedTime();
        PlayMode.OnPause();
        PZGameSaver.SaveGame(true);
        foreach (var step in GameHooks.Of(Runtime).StopSteps)
            step();
        UpdateLocalNotification();
    }

    /// <summary>
    /// The resume window's collect buttons: the normal mode pays the context's "Gold" ("Get2X" doubles it), once per
    /// offline reward (see <see cref="PayResume"/>).
    /// </summary>
    [KVCommand]
    public void GetResumeGold(KVEntity context) => PayResume(context);

    /// <summary>
    /// Pays the offline reward of session "Resume" once, whoever asks (the window's buttons, the sync timer's automatic
    /// pay-out): the first pay-out goes to the current mode when it pays offline rewards, and otherwise to the normal
    /// game's account all the same (the reward is that mode's, and the window may outlive it), with the open window's
    /// stages whatever the context; it records the gold paid in "Resume"."Paid"; a later doubling ("Get2X") pays only
    /// what the doubled reward adds to that; anything else is logged and pays nothing. Once a doubling has been asked
    /// for, the window's doubling offer ("Resume"."Double") goes.
    /// </summary>
    public static void PayResume(KVEntity context)
    {
        var resume = session["Resume"];
        double gold = context["Gold"].IsExist() ? context["Gold"].GetDouble() : resume["Gold"].GetDouble();
        bool get2X = context["Get2X"];
        double asked = get2X ? gold * 2 : gold;
        if (get2X && resume.IsExist())
            resume["Double"] = false;
        if (!resume["Paid"].IsExist())
        {
            if (resume.IsExist())
                resume["Paid"] = asked;
            // A doubling chosen before the automatic pay-out pays the whole window (its stages too), doubled.
            var payOut = context;
            if (resume.IsExist() && !ReferenceEquals(context, resume))
            {
                payOut = resume.Clone();
                payOut["Gold"] = gold;
                payOut["Get2X"] = get2X;
            }
            if (!PlayMode.TryEvent("OnResumeGold", payOut))
                NormalGame.OnResumeGold(payOut);
            return;
        }
        double paid = resume["Paid"].GetDouble();
        if (asked <= paid)
        {
            KVShared.Log.Info("The offline reward was paid already ({0} gold)", paid);
            return;
        }
        resume["Paid"] = asked;
        var topUp = KVEntity.Empty;
        topUp["Gold"] = asked - paid;
        if (!PlayMode.TryEvent("OnResumeGoldTopUp", topUp))
            NormalGame.OnResumeGoldTopUp(topUp);
    }

    /// <summary>Closes the resume window.</summary>
    [KVCommand]
    public void ResumeOff(KVEntity context) => session["Resume"]["Window"] = false;

    /// <summary>The slot list's delete button: deletes the slot of the context's "SaveID"; without one nothing.</summary>
    [KVCommand]
    public void RemoveSave(KVEntity context)
    {
        if (context["SaveID"])
            PZGameSaver.RemoveSave(context["SaveID"].GetInt());
    }

    /// <summary>The exit prompt: pauses the clock "Game" (once) and sets session "Escape".</summary>
    [KVCommand]
    public void OnEndApp(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(EndAppPauseReason))
            game.Pause(EndAppPauseReason);
        session["Escape"] = true;
    }

    /// <summary>The exit prompt's cancel: the clock "Game" runs again and the prompt closes.</summary>
    [KVCommand]
    public void CancelEndApp(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (game.IsPause(EndAppPauseReason))
            game.Resume(EndAppPauseReason);
        session["Escape"] = false;
    }

    /// <summary>
    /// Ends the app: the quit handling of the saver ("AppPause" and, in a saving mode, "StopGame" with its forced
    /// save), then the platform is asked to close the app.
    /// </summary>
    [KVCommand]
    public void EndApp(KVEntity context)
    {
        PZGameSaver.QuitHandled();
        PZGameSaver.OnQuit();
        Runtime.RequestQuit();
    }

    /// <summary>Accounts the active play time; the statistics add it.</summary>
    partial void UpdateAccumPlayedTime();

    /// <summary>Schedules the local notifications for the time away; the notifications add it.</summary>
    partial void UpdateLocalNotification();
}
