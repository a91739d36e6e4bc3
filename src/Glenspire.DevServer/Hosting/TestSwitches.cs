using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Switches that make the server answer a path with a chosen reply instead of its handler, so tests
/// (and a developer at a debugger) can produce every status the client reacts to: 401, 403 ban,
/// 404, 408, 409, 500, 503 maintenance, 505, or a reply that never comes. The path "*" matches every
/// path. Safe to use from any thread.
/// </summary>
public sealed class TestSwitches
{
    /// <summary>The path that matches every call.</summary>
    public const string AnyPath = "*";

    private readonly object _gate = new();
    private readonly List<Switch> _switches = [];

    /// <summary>How many switches are set, written under the gate: a call finds none without taking it.</summary>
    private int _count;

    private sealed class Switch(string path, ApiResult? reply, int times)
    {
        public string Path { get; } = path;
        public ApiResult? Reply { get; } = reply;
        public int Times { get; set; } = times;
    }

    /// <summary>Answers the next <paramref name="times"/> calls of <paramref name="path"/> with <paramref name="reply"/>.</summary>
    public void Force(string path, ApiResult reply, int times = 1) => Add(path, reply, times);

    /// <summary>Answers the next calls of <paramref name="path"/> with a bare status and error id.</summary>
    public void ForceStatus(string path, int status, string error = "STR_Error_Test", int times = 1) =>
        Add(path, ApiResult.Fail(status, error), times);

    /// <summary>Holds the next calls of <paramref name="path"/> without an answer until the client gives up or the server stops.</summary>
    public void Hang(string path, int times = 1) => Add(path, null, times);

    /// <summary>Uses left over all switches; 0 once every forced reply has been given.</summary>
    public int Remaining
    {
        get
        {
            lock (_gate)
                return _switches.Sum(s => s.Times);
        }
    }

    /// <summary>Removes every switch.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _switches.Clear();
            Volatile.Write(ref _count, 0);
        }
    }

    /// <summary>Takes one use of the first switch matching <paramref name="path"/>.</summary>
    /// <param name="path">The called path.</param>
    /// <param name="reply">The forced reply, or null for a hang.</param>
    internal bool TryTake(string path, out ApiResult? reply)
    {
        reply = null;
        if (Volatile.Read(ref _count) == 0)
            return false;
        lock (_gate)
        {
            var found = _switches.Find(s => s.Path == path || s.Path == AnyPath);
            reply = found?.Reply?.Clone();
            if (found is null)
                return false;
            if (--found.Times <= 0)
            {
                _switches.Remove(found);
                Volatile.Write(ref _count, _switches.Count);
            }
            return true;
        }
    }

    private void Add(string path, ApiResult? reply, int times)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        lock (_gate)
        {
            _switches.Add(new Switch(path.Trim('/'), reply, times));
            Volatile.Write(ref _count, _switches.Count);
        }
    }
}
