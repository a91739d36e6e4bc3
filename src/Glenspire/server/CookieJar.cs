namespace Glenspire.Server;

/// <summary>
/// Session cookies the servers set, kept per host as name=value pairs only (attributes such as Path
/// or Expires are dropped) and sent back only to the host that set them. In memory only.
/// </summary>
public sealed class CookieJar
{
    private readonly Dictionary<string, List<KeyValuePair<string, string>>> _byHost = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Takes the name=value pair of each "Set-Cookie" value that <paramref name="url"/>'s host sent.</summary>
    public void Store(string url, IEnumerable<string> setCookieValues)
    {
        if (HostOf(url) is not { } host)
            return;
        foreach (var header in setCookieValues)
        {
            var pair = header.Split(';', 2)[0];
            var eq = pair.IndexOf('=');
            if (eq <= 0)
                continue;
            var name = pair[..eq].Trim();
            var value = pair[(eq + 1)..].Trim();
            if (!IsToken(name) || value.Any(c => char.IsControl(c) || c is ';' or ','))
                continue;
            if (!_byHost.TryGetValue(host, out var cookies))
                _byHost[host] = cookies = [];
            cookies.RemoveAll(c => c.Key == name);
            if (value.Length > 0)
                cookies.Add(KeyValuePair.Create(name, value));
        }
    }

    /// <summary>The "Cookie" header for <paramref name="url"/>, or empty text when its host has none.</summary>
    public string HeaderFor(string url) =>
        _byHost.Count > 0 && HostOf(url) is { } host && _byHost.TryGetValue(host, out var cookies)
            ? string.Join("; ", cookies.Select(c => $"{c.Key}={c.Value}"))
            : "";

    /// <summary>Forgets every cookie.</summary>
    public void Clear() => _byHost.Clear();

    private static string? HostOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Authority : null;

    private static bool IsToken(string name) =>
        name.Length > 0 && name.All(c => c > ' ' && c < 127 && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0);
}
