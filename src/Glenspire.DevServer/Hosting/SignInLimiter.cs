using System.Net;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// Counts sign-ins per client address over the last minute of the server's clock, so one client cannot create
/// accounts without end. The address is the connection's own (a header naming another is never believed). Safe to
/// use from any thread.
/// </summary>
public sealed class SignInLimiter(int perMinute, TimeProvider clock)
{
    private readonly MinuteLimiter<IPAddress> _limiter = new(perMinute, clock);

    /// <summary>
    /// Takes one sign-in of <paramref name="address"/>; false when it already made <c>perMinute</c> in the last minute,
    /// with the seconds until the next one is taken in <paramref name="retryAfter"/>. A refused try is not counted.
    /// </summary>
    public bool TryTake(IPAddress? address, out int retryAfter) =>
        _limiter.TryTake(address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address, out retryAfter);
}
