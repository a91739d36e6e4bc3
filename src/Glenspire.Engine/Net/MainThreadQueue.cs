using System.Collections.Concurrent;

namespace Glenspire.Engine.Net;

/// <summary>
/// Work posted from any thread and run on the game thread when <see cref="Pump"/> is called, in the
/// order posted. An action that throws ends that pump; the rest run at the next one.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Post(Action action) => _actions.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Pending => _actions.Count;

    /// <summary>Runs what was posted before this call began; work posted meanwhile waits for the next pump.</summary>
    public void Pump()
    {
        for (var n = _actions.Count; n > 0 && _actions.TryDequeue(out var action); n--)
        {
            action();
        }
    }
}
