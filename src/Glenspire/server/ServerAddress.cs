using System.Net;

namespace Glenspire.Server;

/// <summary>
/// Which game server base addresses the client accepts, wherever they come from (the server check's reply, the
/// developer's server selector): absolute https addresses, or plain http to the device itself (loopback) only, so
/// tokens and cookies never cross a network in the clear; no user part, query or fragment. An accepted address ends in "/".
/// </summary>
public static class ServerAddress
{
    /// <summary>The address as a base ending in "/", or null with the reason when it is not accepted.</summary>
    public static string? Normalize(string text, out string? problem)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            problem = "not an absolute http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "an address with a user, query or fragment";
            return null;
        }
        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            problem = "plain http is only for this device (loopback); use https";
            return null;
        }
        problem = null;
        return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
    }

    /// <summary>Whether the address names this device: "localhost" or a loopback IP address.</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
