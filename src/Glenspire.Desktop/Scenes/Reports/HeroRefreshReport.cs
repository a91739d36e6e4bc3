using System.Diagnostics;
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// Times each of the game's hero view refreshes (<see cref="HeroManager.UpdateHeroes"/>) from its first, under the
/// loading screen, on: one line a call (forced: every view refreshed; unforced: only the missing views made), "Hero refresh: call N (forced|unforced) at S s, R refreshed, M made, T ms, P ms of processor time on its thread, C methods
/// compiled on its thread in J ms, G collections in Q ms, mode MODE", S counted from the report's start and MODE the play mode the call began in. It hears the calls
/// (<see cref="HeroRefreshCalls"/>) rather than polling for them. Each line also tells the methods the call's thread
/// compiled on first use meanwhile and the time it spent compiling them, and the collections that ran meanwhile with
/// their pauses: what a first call waits on beside its work.
/// </summary>
public sealed class HeroRefreshReport : IHeroRefreshListener
{
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _began;
    private long _compiled;
    private double _processor;
    private TimeSpan _compiling;
    private int _collections;
    private TimeSpan _paused;
    private string _mode = "";
    private int _calls;

    /// <summary>Listens to the refreshes of <paramref name="runtime"/>'s game.</summary>
    public static HeroRefreshReport Add(GameRuntime runtime)
    {
        var report = new HeroRefreshReport();
        HeroRefreshCalls.Of(runtime).Listener = report;
        return report;
    }

    public void Began(bool forceUpdate)
    {
        _mode = KVGame.session["PlayMode"]["Mode"].ToString();
        // The clock is read first: its own first call compiles it, which is none of the refresh's.
        _processor = Glenspire.Engine.Raylib.ThreadClock.Milliseconds();
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _collections = GC.CollectionCount(0);
        _paused = GC.GetTotalPauseDuration();
        _began = Stopwatch.GetTimestamp();
    }

    public void Ended(bool forceUpdate, int refreshed, int made)
    {
        double took = Stopwatch.GetElapsedTime(_began).TotalMilliseconds;
        double processor = Glenspire.Engine.Raylib.ThreadClock.Milliseconds() - _processor;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiled;
        double compiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _compiling).TotalMilliseconds;
        int collections = GC.CollectionCount(0) - _collections;
        double paused = (GC.GetTotalPauseDuration() - _paused).TotalMilliseconds;
        double at = Stopwatch.GetElapsedTime(_started, _began).TotalSeconds;
        _calls++;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
            "Hero refresh: call {0} ({1}) at {2:0.00} s, {3} refreshed, {4} made, {5:0.00} ms, {6:0.00} ms of processor time on its thread, {7} methods compiled on its thread in {8:0.00} ms, {9} collections in {10:0.00} ms, mode {11}",
            _calls, forceUpdate ? "forced" : "unforced", at, refreshed, made, took, processor, compiled, compiling, collections, paused, _mode.Length == 0 ? "none" : _mode));
    }
}
