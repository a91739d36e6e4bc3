namespace Glenspire.Progression.Heroes;

/// <summary>
/// Whether a process has nearly stopped compiling: fed the count of methods compiled in the process
/// (<see cref="System.Runtime.JitInfo.GetCompiledMethodCount"/>) after each round of some work, it is quiet once the last rounds
/// (at least <c>rounds</c> of them, spanning at least <c>time</c>) saw at most <c>most</c> methods compiled. The
/// runtime's recompiling of often-run methods comes in batches of tens to hundreds; a game running beside adds a
/// trickle.
/// </summary>
public sealed class CompileQuiet
{
    private readonly Queue<(long Compiled, TimeSpan At)> _window = new();
    private readonly int _rounds;
    private readonly TimeSpan _time;
    private readonly long _most;

    public CompileQuiet(int rounds, TimeSpan time, long most)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(most);
        _rounds = rounds;
        _time = time;
        _most = most;
    }

    /// <summary>Notes the process's compiled methods <paramref name="compiled"/> at the end of a round, at <paramref name="at"/>.</summary>
    public void Add(long compiled, TimeSpan at)
    {
        _window.Enqueue((compiled, at));
        // The window starts at the end of the round before its first: it keeps the oldest entry that still leaves it
        // the rounds and the time asked for.
        while (_window.Count > _rounds + 1)
        {
            var (_, secondAt) = _window.ElementAt(1);
            if (at - secondAt < _time)
                break;
            _window.Dequeue();
        }
    }

    /// <summary>Whether the rounds noted span enough rounds and time and compiled at most the methods allowed.</summary>
    public bool Quiet
    {
        get
        {
            if (_window.Count < _rounds + 1)
                return false;
            var (firstCompiled, firstAt) = _window.Peek();
            var (lastCompiled, lastAt) = _window.Last();
            return lastAt - firstAt >= _time && lastCompiled - firstCompiled <= _most;
        }
    }
}
