using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Server;

/// <summary>
/// Deployment settings of the server client. The defaults talk to the local game server on the
/// loopback address; the configuration keys "PZServer", "PZChatServer", "PZServerVersion",
/// "BundleVersion" and "ClientHttpTimeout" override them where the data sets them.
/// </summary>
public sealed record GameServerSettings
{
    /// <summary>The time-out used when none (or 0) is configured, in seconds.</summary>
    public const float DefaultTimeoutSeconds = 15f;

    /// <summary>Game server base address; ends with a slash.</summary>
    public string GameUrl { get; init; } = "http://127.0.0.1:5000/";

    /// <summary>Chat server base address (chat, clan, ranking and vote paths); ends with a slash.</summary>
    public string ChatUrl { get; init; } = "http://127.0.0.1:5000/";

    /// <summary>Protocol version sent as "Version".</summary>
    public string ServerVersion { get; init; } = "1";

    /// <summary>Bundle version sent as "BundleVersion" and in the server check.</summary>
    public string BundleVersion { get; init; } = "1";

    /// <summary>Device type sent as "Device".</summary>
    public string Device { get; init; } = "Desktop";

    /// <summary>Time-out of each request in seconds; 0 or less means <see cref="DefaultTimeoutSeconds"/>.</summary>
    public float TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    /// <summary>The time-out to use: a value of 0 or less (a missing setting) falls back to the default.</summary>
    public float EffectiveTimeoutSeconds => TimeoutSeconds > 0 && float.IsFinite(TimeoutSeconds) ? TimeoutSeconds : DefaultTimeoutSeconds;

    /// <summary>
    /// These settings with the configuration rows "PZServer", "PZChatServer", "PZServerVersion", "BundleVersion",
    /// "ClientHttpTimeout" and "DeviceType" applied where set (a row is its "Value", or the plain value it holds), and
    /// <paramref name="deviceType"/> when given. An address that is not an absolute http(s) one is logged and ignored.
    /// </summary>
    public GameServerSettings WithConfiguration(Func<string, KVEntity> config, string? deviceType = null)
    {
        string Text(string id)
        {
            var row = config(id);
            return row.IsValue ? row.ToString() : row["Value"].ToString();
        }
        var result = this;
        if (Address(Text("PZServer"), "PZServer") is { } game)
            result = result with { GameUrl = game };
        if (Address(Text("PZChatServer"), "PZChatServer") is { } chat)
            result = result with { ChatUrl = chat };
        if (Text("PZServerVersion") is { Length: > 0 } version)
            result = result with { ServerVersion = version };
        if (Text("BundleVersion") is { Length: > 0 } bundle)
            result = result with { BundleVersion = bundle };
        if (float.TryParse(Text("ClientHttpTimeout"), NumberStyles.Float, CultureInfo.InvariantCulture, out var timeout))
            result = result with { TimeoutSeconds = timeout };
        deviceType = string.IsNullOrEmpty(deviceType) ? Text("DeviceType") : deviceType;
        if (deviceType.Length > 0)
            result = result with { Device = deviceType };
        return result;
    }

    private static string? Address(string text, string key)
    {
        if (text.Length == 0)
            return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            KVShared.Log.Warn("Configuration {0} is not an http(s) address: [{1}]", key, text);
            return null;
        }
        return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
    }
}
