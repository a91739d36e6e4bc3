using System.Runtime.InteropServices;
using Glenspire.Engine;
using Glenspire.Engine.Logging;

namespace Glenspire.Desktop;

/// <summary>
/// Ctrl+C and the stop signal end the program as the window's close button does: the first one asks the game to quit,
/// so it saves and closes at the end of its frame. A game that has not ended <see cref="Grace"/> later, or a second
/// signal, ends the process at once (exit code 128 + the signal's number).
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>How long the game has to close after the first signal.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(15);

    private readonly GameRuntime _runtime;
    private readonly TimeSpan _grace;
    private readonly Action<int> _exit;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private Timer? _watchdog;
    private int _received;

    /// <param name="runtime">The game asked to quit.</param>
    /// <param name="grace">How long the game has to close before <paramref name="exit"/> runs.</param>
    /// <param name="exit">Ends the process with an exit code.</param>
    public StopSignals(GameRuntime runtime, TimeSpan grace, Action<int> exit)
    {
        _runtime = runtime;
        _grace = grace;
        _exit = exit;
    }

    /// <summary>Takes Ctrl+C and the stop signal for the runtime until disposed.</summary>
    public static StopSignals Install(GameRuntime runtime)
    {
        var signals = new StopSignals(runtime, Grace, Environment.Exit);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal keeps its own handling of it.
            }
        }
        return signals;
    }

    /// <summary>A signal arrived (on a thread of the runtime's signal handling).</summary>
    public void Handle(PosixSignalContext context)
    {
        var code = 128 + SignalNumber(context.Signal);
        if (Interlocked.Increment(ref _received) > 1)
        {
            _exit(code);
            return;
        }
        context.Cancel = true;
        EngineLog.Info($"{context.Signal} received: the game saves and closes");
        _runtime.RequestQuit();
        _watchdog = new Timer(_ =>
        {
            EngineLog.Error($"The game did not close within {_grace.TotalSeconds:0} s of {context.Signal}: ending it");
            _exit(code);
        }, null, _grace, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        _watchdog?.Dispose();
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    // The numbers Linux and macOS give these signals; the enum's own values are negative placeholders.
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGQUIT => 3,
        _ => 0,
    };
}
