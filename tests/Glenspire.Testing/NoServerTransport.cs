using Glenspire.Engine.Net;

namespace Glenspire.Testing;

/// <summary>
/// The transport of a game that plays without a server (<see cref="RefusingTransport"/>), which also keeps the
/// addresses posted to.
/// </summary>
public sealed class NoServerTransport : IHttpTransport
{
    private readonly RefusingTransport _refusing = new();

    /// <summary>The addresses posted to, oldest first.</summary>
    public List<string> Refused { get; } = [];

    /// <summary>The posts, oldest first.</summary>
    public List<HttpPost> Posts { get; } = [];

    public IHttpExchange Send(HttpPost post, MainThreadQueue completions)
    {
        Refused.Add(post.Url);
        Posts.Add(post);
        return _refusing.Send(post, completions);
    }
}
