namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Counts what each key (a client address, an account) did over the last minute of the server's clock and refuses
/// more than a set number. Safe to use from any thread; keys with nothing in the last minute are forgotten.
/// </summary>
public sealed class MinuteLimiter<TKey>(int perMinute, TimeProvider clock) where TKey : notnull
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Dictionary<TKey, Queue<DateTimeOffset>> _recent = [];
    private readonly object _gate = new();
    private DateTimeOffset _nextSweep = DateTimeOffset.MinValue;

    /// <summary>
    /// Takes one turn of <paramref name="key"/>; false when it already had <c>perMinute</c> in the last minute, with the
    /// seconds until the next one is taken in <paramref name="retryAfter"/>. A refused try is not counted.
    /// </summary>
    public bool TryTake(TKey key, out int retryAfter)
    {
        retryAfter = 0;
        // No count reaches the largest limit: a limiter set to it (no limit) keeps no times.
        if (perMinute == int.MaxValue)
            return true;
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            if (now >= _nextSweep)
                Sweep(now);
            if (!_recent.TryGetValue(key, out var times))
                _recent[key] = times = new Queue<DateTimeOffset>();
            while (times.Count > 0 && now - times.Peek() >= Window)
                times.Dequeue();
            if (times.Count >= perMinute)
            {
                retryAfter = Math.Max(1, (int)Math.Ceiling((times.Peek() + Window - now).TotalSeconds));
                return false;
            }
            times.Enqueue(now);
            return true;
        }
    }

    /// <summary>Forgets the keys with nothing in the last minute, so the table holds only recent ones.</summary>
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, times) in _recent.ToList())
        {
            if (times.Count == 0 || now - times.Last() >= Window)
                _recent.Remove(key);
        }
        _nextSweep = now + Window;
    }
}
