using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Glenspire.Live;

/// <summary>Reads the plain text of a notice page.</summary>
public interface INoticePages
{
    /// <summary>The page's text without markup; fails (the task) when the page cannot be read.</summary>
    Task<string> ReadAsync(Uri address);
}

/// <summary>What a notice address may be: an absolute http or https address.</summary>
public static class NoticeAddress
{
    /// <summary>Whether <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool TryParse(string address, out Uri uri)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https")
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}

/// <summary>
/// Reads notice pages over HTTP: a GET of at most <see cref="MaxBytes"/> bytes within <see cref="Timeout"/>, following
/// redirects only to http or https; the markup is dropped (scripts and styles with their contents), entities are
/// decoded and blank runs folded, so nothing of the page runs or draws.
/// </summary>
public sealed partial class HttpNoticePages : INoticePages
{
    /// <summary>The most of a page that is read.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The longest a page may take.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        UseCookies = false,
        ConnectTimeout = Timeout,
    })
    { Timeout = Timeout, MaxResponseContentBufferSize = MaxBytes });

    /// <inheritdoc/>
    public async Task<string> ReadAsync(Uri address)
    {
        if (address.Scheme is not ("http" or "https"))
            throw new ArgumentException("Only http and https pages are read", nameof(address));
        using var response = await Client.Value.GetAsync(address, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return PlainText(Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, MaxBytes)));
    }

    /// <summary>The text of an HTML page (or of plain text): no markup, entities decoded, one blank between words, paragraphs kept as lines.</summary>
    public static string PlainText(string html)
    {
        string text = Hidden().Replace(html, " ");
        text = Breaks().Replace(text, "\n");
        text = Tags().Replace(text, " ");
        text = WebUtility.HtmlDecode(text);
        var lines = text.Split('\n')
            .Select(line => Blanks().Replace(line, " ").Trim())
            .Where(line => line.Length > 0);
        return string.Join("\n", lines);
    }

    [GeneratedRegex(@"<(script|style|head|template)\b[^>]*>.*?</\1\s*>|<!--.*?-->", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Hidden();

    [GeneratedRegex(@"<\s*(br|/p|/div|/h[1-6]|/li|/tr)\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"[ \t\r\f\v\u00A0]+")]
    private static partial Regex Blanks();
}
