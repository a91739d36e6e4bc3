namespace Glenspire.Engine.Net;

/// <summary>
/// A POST in flight. Its outcome becomes visible only on the game thread, when the
/// <see cref="MainThreadQueue"/> it was sent with is pumped; until then <see cref="IsDone"/> is false.
/// Disposing abandons the exchange: a later outcome is ignored.
/// </summary>
public interface IHttpExchange : IDisposable
{
    /// <summary>Whether the exchange is over (answered, failed or aborted).</summary>
    bool IsDone { get; }

    /// <summary>HTTP status of the answer; 0 while running or when no answer came.</summary>
    int Status { get; }

    /// <summary>The exchange failed below HTTP: no connection, a lost connection, a time-out, an abort.</summary>
    bool IsNetworkError { get; }

    /// <summary>The transport's own time-out ended the exchange (then <see cref="IsNetworkError"/> is set too).</summary>
    bool IsTimedOut => false;

    /// <summary>An answer came with a status of 400 or more.</summary>
    bool IsHttpError { get; }

    /// <summary>Why it failed: "Failed to connect to ..." when no connection could be made, "The network connection was lost" when it broke; empty on success.</summary>
    string ErrorText { get; }

    /// <summary>The answer's body as UTF-8 text; null when no answer came.</summary>
    string? ResponseText { get; }

    /// <summary>All values of the answer's header <paramref name="name"/> (case-insensitive); empty when absent.</summary>
    IReadOnlyList<string> ResponseHeader(string name);
}
