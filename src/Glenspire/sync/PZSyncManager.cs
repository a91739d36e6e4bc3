using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Server;

namespace Glenspire.Sync;

/// <summary>
/// The game's once-a-second timer on the clock "Frame". Each tick: the rolling notice and the account removal count
/// down; the display watch keeps session "Screen" current (a windowed desktop is sized, never switched to full
/// screen); once a play mode with an account runs, session "Now", the local countdowns and "API"."Valid"; then, while
/// signed in, online and with no request in flight, the pollers, which run a feature's command by name when its stamp
/// or window says so. A poller whose command no feature offers yet is passed over (logged once).
/// </summary>
[KVOrder(11)]
public partial class PZSyncManager : PZManager, IBoostFollower
{
    /// <summary>Seconds between ticks.</summary>
    public const float Tick = 1f;

    /// <summary>The widest rendering resolution the display watch asks for.</summary>
    public const int MaxResolutionWidth = 1280;

    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    protected override void OnInit(KVManagerParam param) => param.updateTick = Tick;

    protected override void UpdateManager()
    {
        var session = KVGame.session;
        CalcRollingNotice();
        CalcAccountRemoval();
        WatchDisplay(session);
        // Read without the placeholders of absent keys: this runs every tick.
        if (!KVInPlace.Has(session, "PlayMode") || KVInPlace.Has(KVInPlace.Child(session, "PlayMode")!, "NoPlayer"))
            return;
        // In place: the time changes every tick, and its readers in the tick read it in place.
        KVInPlace.SetNumber(session, "Now", KVDateTimeUtil.ToKVDate(KVSystem.Now));
        CalcGearKey();
        CalcClanRaidKey();
        CalcStore();
        CalcAwakenTicket();
        CalcExceedKey();
        CalcAutoResume();
        CalcAutoGoldDungeonEnd();
        CalcClanRaidSupporterEnd();
        CalcADReward();
        if (SignedIn)
            session["API"]["Valid"] = true;
        else if (KVInPlace.Child(session, "API") is { } api)
            KVInPlace.Clear(api, "Valid");
        if (!ServerReady)
            return;
        RunPollers();
    }

    /// <summary>Whether a session token is held.</summary>
    protected virtual bool SignedIn => KVGameServer.IsValidAuth;

    /// <summary>The pollers' gate: signed in, no request in flight and the network reachable.</summary>
    protected virtual bool ServerReady => KVGameServer.IsValidAuth && !KVGameServer.IsSyncing && KVGameServer.InternetAccess;

    /// <summary>The seconds of this tick (the manager's accumulated frame time, just over 1 s).</summary>
    protected double Dt => DeltaTime;

    /// <summary>Now as a KV date.</summary>
    protected static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>Seconds from the KV date <paramref name="stamp"/> (missing: KV date 0) to now.</summary>
    protected static double SecondsSince(KVEntity stamp) => (KVSystem.Now - KVDateTimeUtil.ToDateTime(stamp)).TotalSeconds;

    /// <summary>Whether the KV date <paramref name="stamp"/> is not later than now; a missing one is due.</summary>
    protected static bool IsDue(KVEntity stamp) => !stamp.IsExist() || stamp.GetDouble() <= NowKV;

    /// <summary>
    /// The display watch: when the display's width differs from session "Screen"."Width", the session takes the new
    /// size and the rendering resolution is asked for (<see cref="WatchedResolution"/>). A desktop window does not
    /// offer a resolution change, so it keeps its windowed size: the watch never forces a full-screen mode change.
    /// </summary>
    private static void WatchDisplay(KVEntity session)
    {
        var app = GameRuntime.Current.App;
        if (app.ScreenWidth == (KVInPlace.Child(session, "Screen") is { } screen ? KVInPlace.Int(screen, "Width") : 0))
            return;
        session["Screen"]["Width"] = app.ScreenWidth;
        session["Screen"]["Height"] = app.ScreenHeight;
        var (width, height) = WatchedResolution(app.ScreenWidth, app.ScreenHeight);
        if (app is IResolutionRequest request)
            request.RequestResolution(width, height, fullScreen: false);
    }

    /// <summary>
    /// The resolution for a display of <paramref name="width"/> × <paramref name="height"/>: w = min(width, 1280) and
    /// w / (width / height), ratio and quotient in single precision, rounded to the nearest whole number, halves to
    /// even. A display without a height gives a height of 0.
    /// </summary>
    public static (int Width, int Height) WatchedResolution(int width, int height)
    {
        var w = Math.Min(width, MaxResolutionWidth);
        if (height <= 0 || width <= 0)
            return (w, 0);
        float ratio = (float)width / height;
        return (w, (int)MathF.Round(w / ratio, MidpointRounding.ToEven));
    }

    /// <summary>Runs the command <paramref name="name"/> when a feature offers it; otherwise logs once that nothing answers it yet.</summary>
    protected virtual void Run(string name, KVEntity? context = null)
    {
        if (KVGame.CommandNames.Contains(name))
        {
            KVGame.Command(name, context ?? KVEntity.Empty);
            return;
        }
        if (_missing.Add(name))
            KVShared.Log.Info("Sync: no feature answers \"{0}\" yet; its timer passes", name);
    }

    /// <summary>A new entity with "Async" = true.</summary>
    protected static KVEntity Async()
    {
        var context = KVEntity.Empty;
        context["Async"] = true;
        return context;
    }
}
