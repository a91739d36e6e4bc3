namespace Glenspire.Engine.Net;

/// <summary>Sends HTTP POSTs whose outcomes are delivered on the game thread.</summary>
public interface IHttpTransport
{
    /// <summary>Starts <paramref name="post"/>; its outcome is applied when <paramref name="completions"/> is pumped.</summary>
    IHttpExchange Send(HttpPost post, MainThreadQueue completions);
}
