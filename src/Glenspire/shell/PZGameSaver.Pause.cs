using System.Collections;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;

namespace Glenspire.Shell;

public sealed partial class PZGameSaver
{
    /// <summary>
    /// The saver's flags for this run (never stored): "SkipPause" (background and return are ignored), "SkipOneTime"
    /// (the skip ends at the next return) and "PendingGamePlay" (a resume routine waits to send "PlayGame").
    /// </summary>
    public static KVEntity context => GameRuntime.Current.State<SaverState>().Context;

    /// <summary>The next background and return pair is ignored (a rewarded video, a social sign-in screen).</summary>
    public static void SkipNextPauseEvent()
    {
        context["SkipPause"] = true;
        context["SkipOneTime"] = true;
    }

    /// <summary>Background and return are ignored until <see cref="CancelSkipPauseEvent"/>.</summary>
    public static void SkipPauseEvent() => context["SkipPause"] = true;

    /// <summary>Background and return are handled again.</summary>
    public static void CancelSkipPauseEvent()
    {
        context["SkipPause"] = false;
        context["SkipOneTime"] = false;
    }

    /// <summary>The app goes to the background: "AppPause", then in a saving mode the command "StopGame".</summary>
    public static void OnPause()
    {
        KVGame.SessionEvent("AppPause", KVEntity.Empty);
        if (KVGame.session["PlayMode"]["UseSave"])
            KVGame.Command("StopGame", KVEntity.Empty);
    }

    /// <summary>The app quits: the same as <see cref="OnPause"/>.</summary>
    public static void OnQuit() => OnPause();

    /// <summary>
    /// The app returned: outside a saving mode the slot list is rebuilt, in one the account is reloaded by the resume
    /// routine; either way "AppResume" is raised at once, before the account is back.
    /// </summary>
    public void OnResume()
    {
        if (!KVGame.session["PlayMode"]["UseSave"])
            UpdateSaveDatas();
        else
            StartRoutine(PlayGame());
        KVGame.SessionEvent("AppResume", KVEntity.Empty);
    }

    /// <summary>
    /// The resume routine: ends at once when another one waits; otherwise, frame after frame until the server client
    /// has no request in flight, then runs "PlayGame" with the empty entity. So returns in quick succession while a
    /// request runs send one "PlayGame".
    /// </summary>
    public IEnumerator PlayGame()
    {
        var flags = context;
        if (flags["PendingGamePlay"])
            yield break;
        flags["PendingGamePlay"] = true;
        while (KVGameServer.IsSyncing)
            yield return null;
        KVGame.Command("PlayGame", KVEntity.Empty);
        flags["PendingGamePlay"] = false;
    }

    /// <summary>
    /// The engine's background and return: ignored while "SkipPause" is set (a return with "SkipOneTime" ends the
    /// skip), otherwise <see cref="OnPause"/> and <see cref="OnResume"/>.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        var flags = context;
        if (flags["SkipPause"])
        {
            if (!paused && flags["SkipOneTime"])
                CancelSkipPauseEvent();
            return;
        }
        if (paused)
            OnPause();
        else
            OnResume();
    }

    /// <summary>
    /// The engine's quit: the pause handling and <see cref="OnQuit"/> (so a saving mode saves), unless the game already
    /// ran them on its way out (<see cref="PZGame.EndApp"/>).
    /// </summary>
    protected override void OnAppQuit()
    {
        var state = Runtime.State<SaverState>();
        if (state.QuitHandled)
            return;
        state.QuitHandled = true;
        OnPause();
        OnQuit();
    }

    /// <summary>Marks the quit handling as done: the game ran it before asking the platform to end the app.</summary>
    internal static void QuitHandled() => GameRuntime.Current.State<SaverState>().QuitHandled = true;

    private sealed class SaverState
    {
        public KVEntity Context { get; } = KVEntity.Empty;

        public bool QuitHandled { get; set; }

        public bool SavingStopped { get; set; }
    }
}
