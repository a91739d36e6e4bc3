using System.Net;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Counts sign-ins per client address over the last minute of the server's clock, so one client cannot create
/// accounts without end. The address is the connection's own (a header naming another is never believed). Safe to
/// use from any thread.
/// </summary>
public sealed class SignInLimiter(int perMinute, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Dictionary<IPAddress, Queue<DateTimeOffset>> _recent = [];
    private readonly object _gate = new();
    private DateTimeOffset _nextSweep = DateTimeOffset.MinValue;

    /// <summary>
    /// Takes one sign-in of <paramref name="address"/>; false when it already made <c>perMinute</c> in the last minute,
    /// with the seconds until the next one is taken in <paramref name="retryAfter"/>. A refused try is not counted.
    /// </summary>
    public bool TryTake(IPAddress? address, out int retryAfter)
    {
        retryAfter = 0;
        var now = clock.GetUtcNow();
        var key = address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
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

    /// <summary>Forgets the addresses with no sign-in in the last minute, so the table holds only recent clients.</summary>
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (address, times) in _recent.ToList())
        {
            if (times.Count == 0 || now - times.Last() >= Window)
                _recent.Remove(address);
        }
        _nextSweep = now + Window;
    }
}
