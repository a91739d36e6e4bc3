using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Shell;

namespace Glenspire.Play.Modes;

/// <summary>
/// The play-mode manager: it owns one instance of every play mode class, keeps exactly one of them current, ticks it
/// on the clock "Game" (so no mode ticks while "Game" is paused) and forwards world taps, the back key and the app's
/// pause and resume to it. A switch (<see cref="ChangeMode"/>) waits <see cref="ReadyDelay"/> seconds of frame time,
/// counted by <see cref="Ready"/>, unless it is immediate; a request for the running mode continues it instead of
/// restarting it. The manager belongs to its game; the static operations forward to the current game's manager and
/// do nothing (with a warning) in a game without one.
/// </summary>
[KVOrder(21)]
public sealed class PlayMode : PZManager
{
    /// <summary>Seconds a switch waits before it is carried out.</summary>
    public const double ReadyDelay = 0.4;

    /// <summary>The mode that comes first in a run, and after a lost one.</summary>
    public const string TitleMode = "Title";

    /// <summary>The data space of the mode rows.</summary>
    public const string DataSpace = "PlayMode";

    private readonly Dictionary<string, PlayModeInstance> _insts = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<PlayModeInstance>? _givenModes;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>A manager of every concrete mode class of the game.</summary>
    public PlayMode()
    {
    }

    /// <summary>A manager of exactly these modes (a test's or a demo's own), kept by class name.</summary>
    public PlayMode(IEnumerable<PlayModeInstance> modes)
    {
        _givenModes = modes.ToList();
    }

    /// <summary>The current game's play-mode manager, or null when the game has none.</summary>
    public static PlayMode? Current => Find<PlayMode>();

    /// <summary>The one instance of every mode class, by class name.</summary>
    public IReadOnlyDictionary<string, PlayModeInstance> insts => _insts;

    /// <summary>The current mode; null until the first switch.</summary>
    public PlayModeInstance? currMode { get; private set; }

    /// <summary>
    /// Requests a switch to <paramref name="mode"/>: saves the game when due, writes "Mode" into the request and
    /// carries it out at once when no mode runs yet or the request has "Immediate"; otherwise stores it as session
    /// "PlayMode"."Ready" (replacing a waiting one) with "ReadyDelay" 0.4 and "ReadyType" "Continue" (same mode) or
    /// "Change", and sets "PlayMode"."Changed".
    /// </summary>
    public static void ChangeMode(string mode, KVEntity context)
    {
        if (Manager(nameof(ChangeMode)) is { } manager)
            manager.RequestChange(mode, context);
    }

    /// <summary>Carries out a switch request (see <see cref="ChangeMode"/>); a request without "Mode" does nothing.</summary>
    public static void ReadyEnd(KVEntity context)
    {
        if (Manager(nameof(ReadyEnd)) is { } manager)
            manager.CarryOut(context);
    }

    /// <summary>A tap on the world, for the current mode.</summary>
    public static void OnClick(Vector3 position) => Current?.currMode?.OnClick(position);

    /// <summary>
    /// The back key: during a tutorial (session "CurrentTutorial") it never reaches the mode: nothing while the
    /// tutorial's "StartDuration" is set; with "CantBack" the rolling notice "STR_CantBackTutorial" shows; with a
    /// "Duration" below 0 the tutorial ends. Otherwise the current mode's <see cref="PlayModeInstance.OnEscape"/>.
    /// </summary>
    public static void OnEscape()
    {
        var tutorial = KVGame.session["CurrentTutorial"];
        if (tutorial)
        {
            if (tutorial["StartDuration"])
                return;
            if (tutorial["CantBack"])
            {
                var notice = KVGame.session["RollingNotice"];
                notice["On"] = true;
                notice["Current"]["ShowTime"] = 12;
                notice["Current"]["Contents"] = "STR_CantBackTutorial";
            }
            else if (tutorial["Duration"].GetDouble() < 0)
            {
                TutorialManager.TutorialEnd(tutorial["TutorialID"].ToString());
            }
            return;
        }
        Current?.currMode?.OnEscape();
    }

    /// <summary>The app goes to the background or the game stops: the current mode's <see cref="PlayModeInstance.OnPause"/>.</summary>
    public static void OnPause() => Current?.currMode?.OnPause();

    /// <summary>The player was reloaded after a return: the current mode's <see cref="PlayModeInstance.OnResume"/>.</summary>
    public static void OnResume(KVEntity context) => Current?.currMode?.OnResume(context);

    /// <summary>A named event for the current mode (<see cref="PlayModeInstance.Event"/>).</summary>
    public static void Event(string eventName, KVEntity context) => Current?.currMode?.Event(eventName, context);

    /// <summary>A named event for the current mode; false when no mode runs or the mode has no such operation.</summary>
    public static bool TryEvent(string eventName, KVEntity context) => Current?.currMode?.Event(eventName, context) ?? false;

    /// <summary>
    /// The player's line-up of the current mode: the child of player "Modes".&lt;mode&gt; named by its "SubMode", or
    /// its "Default" when no "SubMode" is set.
    /// </summary>
    public static KVEntity GetCurrentPlayerSubMode()
    {
        var modes = KVGame.session["Player"]["Modes"][KVGame.session["PlayMode"]["Mode"]];
        var subMode = modes["SubMode"];
        return subMode ? modes[subMode] : modes["Default"];
    }

    /// <summary>Runs on the clock "Game" and makes the mode instances (the default tick stays).</summary>
    protected override void OnInit(KVManagerParam param)
    {
        param.timeID = KVTime.Game;
        _insts.Clear();
        currMode = null;
        var modes = _givenModes;
        if (modes is null)
        {
            var made = new List<PlayModeInstance>();
            KVSystemUtility.CreateInstanceList(made);
            modes = made;
        }
        foreach (var mode in modes)
            _insts[mode.GetType().Name] = mode;
    }

    /// <summary>
    /// One tick: the first tick of a run (no session "PlayMode") raises the session event "Title" and switches to the
    /// title; while a switch waits nothing ticks; "PlayMode"."Changed" is cleared; then the current mode's update.
    /// </summary>
    protected override void UpdateManager()
    {
        var session = KVGame.session;
        if (!session[DataSpace])
        {
            KVGame.SessionEvent(TitleMode, KVEntity.Empty);
            RequestChange(TitleMode, KVEntity.Empty);
        }
        var playMode = session[DataSpace];
        if (KVInPlace.Has(playMode, "Ready"))
            return;
        if (KVInPlace.Has(playMode, "Changed"))
            KVInPlace.Clear(playMode, "Changed");
        currMode?.OnUpdate(DeltaTime);
    }

    private static PlayMode? Manager(string operation)
    {
        var manager = Current;
        if (manager is null)
            KVShared.Log.Warn("PlayMode.{0}: this game has no play-mode manager", operation);
        return manager;
    }

    private void RequestChange(string mode, KVEntity context)
    {
        context ??= KVEntity.Empty;
        PZGameSaver.SaveGame(false);
        context["Mode"] = mode;
        if (currMode is null || context["Immediate"])
        {
            CarryOut(context);
            return;
        }
        var playMode = KVGame.session[DataSpace];
        var sameMode = playMode["Mode"].ToString() == mode;
        playMode["Ready"] = context;
        playMode["Changed"] = true;
        var ready = playMode["Ready"];
        ready["ReadyDelay"] = ReadyDelay;
        ready["ReadyType"] = sameMode ? "Continue" : "Change";
    }

    private void CarryOut(KVEntity context)
    {
        if (context is null || !context["Mode"])
            return;
        var session = KVGame.session;
        var name = context["Mode"].ToString();
        if (session[DataSpace]["Mode"].ToString() == name && currMode is not null)
        {
            currMode.OnContinue(context);
        }
        else if (!_insts.TryGetValue(name, out var next))
        {
            // Checked before the old mode ends: a mode that cannot start must not leave the game without one.
            session["ErrorState"]["ModeChange"] = name;
            if (_reportedMissing.Add(name))
                KVShared.Log.Error("No play mode class [{0}]: the current mode keeps running", name);
        }
        else
        {
            if (currMode is not null)
            {
                OnModeEnd();
                currMode.OnEnd();
            }
            var row = KVSystem.GetEntity(DataSpace, name);
            if (!row)
                KVShared.Log.Warn("No \"PlayMode\" row [{0}]", name);
            session[DataSpace] = row.Clone();
            currMode = next;
            next.OnStart(context);
        }
        session[DataSpace]["Ready"] = false;
    }

    private static void OnModeEnd() => KVGame.session["Teasers"] = false;
}
