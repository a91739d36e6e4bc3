/*
 * Checks a transport that answers posts with a refusal. Send hands back a pending exchange, and
 * the refusal reaches it only when the queue passed to Send is pumped. Disposing a refused
 * exchange gives it back to the transport, which may return the same object for a later post.
 */
using Glenspire.Engine.Net;

namespace Glenspire.Tests.Engine.Net;

public sealed class RefusingTransportTests
{
    private readonly RefusingTransport _transport = new();
    private readonly MainThreadQueue _queue = new();

    private static HttpPost Post(string url) => new(url, [], "application/kventity", [], 10);

    [Fact]
    public void EveryPostIsRefusedWhenTheQueueIsNextPumpedAndAReleasedExchangeServesTheNextPost()
    {
        var first = _transport.Send(Post("http://127.0.0.1:5000/Player/AuthServer"), _queue);
        Assert.False(first.IsDone);
        Assert.Equal("", first.ErrorText);
        _queue.Pump();
        Assert.True(first.IsDone);
        Assert.True(first.IsNetworkError);
        Assert.Equal("Failed to connect to http://127.0.0.1:5000/Player/AuthServer: Connection refused", first.ErrorText);
        first.Dispose();

        var second = _transport.Send(Post("http://127.0.0.1:5000/Player/Other"), _queue);
        // The same object comes back with its state reset: it is pending again and later carries
        // the new address.
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        _queue.Pump();
        Assert.Equal("Failed to connect to http://127.0.0.1:5000/Player/Other: Connection refused", second.ErrorText);
    }

    [Fact]
    public void AnExchangeReleasedBeforeItsRefusalCameIsNeverPostedAgainSoItsRefusalEndsNoOtherPost()
    {
        var early = _transport.Send(Post("http://127.0.0.1:5000/Player/A"), _queue);
        // The refusal for A is still queued here. If this exchange were reused for B, that refusal
        // would end B's post.
        early.Dispose();
        early.Dispose();
        var next = _transport.Send(Post("http://127.0.0.1:5000/Player/B"), _queue);
        Assert.NotSame(early, next);

        // Released twice once refused, it serves one post only.
        _queue.Pump();
        next.Dispose();
        next.Dispose();
        var a = _transport.Send(Post("http://127.0.0.1:5000/Player/B"), _queue);
        var b = _transport.Send(Post("http://127.0.0.1:5000/Player/B"), _queue);
        // Had the double release stored the exchange twice, both posts would share one object.
        Assert.NotSame(a, b);
        Assert.False(a.IsDone || b.IsDone);
    }
}
