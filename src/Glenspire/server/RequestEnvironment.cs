using Glenspire.Engine.Net;

namespace Glenspire.Server;

/// <summary>
/// What every request of one server client shares: the transport and the queue its outcomes are
/// delivered through, the real-time clock that measures time-outs, the header values and the cookies.
/// </summary>
public sealed class RequestEnvironment(IHttpTransport transport, Func<double> realSeconds, Func<string> playerCode)
{
    /// <summary>The HTTP transport.</summary>
    public IHttpTransport Transport { get; } = transport;

    /// <summary>Outcomes of the transport, applied when the client pumps it on the game thread.</summary>
    public MainThreadQueue Completions { get; } = new();

    /// <summary>Real seconds (not scaled or paused) since some fixed start.</summary>
    public Func<double> RealSeconds { get; } = realSeconds;

    /// <summary>The preference "PlayerCode"; empty text when absent.</summary>
    public Func<string> PlayerCode { get; } = playerCode;

    /// <summary>"Version" header value.</summary>
    public string Version { get; set; } = "";

    /// <summary>"BundleVersion" header value.</summary>
    public string BundleVersion { get; set; } = "";

    /// <summary>"Device" header value.</summary>
    public string Device { get; set; } = "";

    /// <summary>Time-out given to each new request, in seconds (always above 0).</summary>
    public float BaseTimeOut { get; set; } = GameServerSettings.DefaultTimeoutSeconds;

    /// <summary>Cookies the servers set.</summary>
    public CookieJar Cookies { get; } = new();
}
