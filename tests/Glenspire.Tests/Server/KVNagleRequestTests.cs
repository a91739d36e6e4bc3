/*
 * Tests KVNagleRequest, which packs several API calls into one post and hands each call its own
 * part of the reply. Calls are keyed by the order in which AddRequest took them, starting at 0,
 * and the reply uses the same keys. A test adds its calls, starts the batch, finishes it with a
 * status and a text, and then compares the list that the handlers wrote to, so the order of the
 * handlers counts as well as what they got.
 */
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

public sealed class KVNagleRequestTests
{
    private readonly FakeTransport _transport = new();
    private readonly RequestEnvironment _env;

    /// <summary>
    /// The clock stands still at 0, so no batch here can run into its time-out.
    /// </summary>
    public KVNagleRequestTests() => _env = new RequestEnvironment(_transport, () => 0, () => "");

    [Fact]
    public void BodyKeysCallsByIndexAndLeavesOutEmptyData()
    {
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        batch.AddRequest("First", JsonLoader.LoadJson("""{"X":1}""")!, null, null);
        batch.AddRequest("Second", KVEntity.Empty, null, null);
        batch.OnStart("t");

        Assert.Equal("http://127.0.0.1:5000/Player/Nagle", _transport.LastPost.Url);
        // Second has no data, so its entry carries the API name alone, with no empty Data object.
        Assert.Equal("""{"0":{"API":"First","Data":{"X":1}},"1":{"API":"Second"}}""", _transport.LastBodyJson);
    }

    [Fact]
    public void RepliesAreRoutedByIndexAndStrayKeysSkipped()
    {
        var got = new List<string>();
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        batch.AddRequest("A", KVEntity.Empty, r => got.Add("A " + r["V"]), e => got.Add("A error"));
        batch.AddRequest("B", KVEntity.Empty, r => got.Add("B " + r["V"]), e => got.Add("B error"));
        batch.OnStart("t");
        // Key 7 is beyond the two calls and x is no number; both are passed over without stopping
        // the rest. Handlers run in the order of the reply, so B comes before A.
        _transport.Finish(batch, 200, """{"Contents":{"1":{"Contents":{"V":2}},"7":{"Contents":{"V":7}},"x":{"Contents":{}},"0":{"Contents":{"V":1}}}}""");
        Assert.Equal(["B 2", "A 1"], got);
    }

    /// <summary>
    /// An entry missing from a readable reply gives Data Error to that call alone. When Contents is
    /// no object at all, nothing can be routed and each call gets the connect error.
    /// </summary>
    [Theory]
    [InlineData("""{"Contents":{"0":{"Contents":{"V":1}}}}""", "A 1|B Data Error")]
    [InlineData("""{"Contents":{},"ServerTime":1}""", "A Data Error|B Data Error")]
    [InlineData("""{"Contents":"broken","ServerTime":1}""", "A STR_Error_Connect|B STR_Error_Connect")]
    public void ACallTheSuccessReplyHoldsNoEntryForReachesItsErrorHandler(string reply, string expected)
    {
        var got = new List<string>();
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        batch.AddRequest("A", KVEntity.Empty, r => got.Add("A " + r["V"]), e => got.Add("A " + e["Error"]));
        batch.AddRequest("B", KVEntity.Empty, r => got.Add("B reply"), e => got.Add("B " + e["Error"]));
        batch.OnStart("t");
        _transport.Finish(batch, 200, reply);
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void ErrorReplyGivesEachCallItsEntry()
    {
        var got = new List<string>();
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        batch.AddRequest("A", KVEntity.Empty, r => got.Add("A " + r["V"]), e => got.Add("A error"));
        batch.AddRequest("B", KVEntity.Empty, r => got.Add("B reply"), e => got.Add("B " + e["Error"] + " " + e["Contents"]["V"]));
        batch.OnStart("t");
        // The status fails the batch, but each entry is judged by itself: A's has no Error, so its
        // reply handler runs, while B's error handler gets the whole entry, Contents included.
        _transport.Finish(batch, 500, """{"Error":"STR_Error_Batch","Contents":{"0":{"Contents":{"V":1}},"1":{"Error":"STR_X","Contents":{"V":3}}}}""");
        Assert.Equal(["A 1", "B STR_X 3"], got);
    }

    /// <summary>
    /// Calls with an entry are served first, and those left over then get the error of the batch.
    /// That is why the last row lists B before A although A was added first.
    /// </summary>
    [Theory]
    [InlineData(404, "{}", "A STR_Error_PageNotFound|B STR_Error_PageNotFound")]
    [InlineData(500, """{"Error":"STR_Error_Server"}""", "A STR_Error_Server|B STR_Error_Server")]
    [InlineData(500, """{"Error":"STR_Error_Server","Contents":"broken"}""", "A STR_Error_Server|B STR_Error_Server")]
    [InlineData(500, """{"Error":"STR_Error_Server","Contents":{"1":{"Error":"STR_X"}}}""", "B STR_X|A STR_Error_Server")]
    public void ACallTheFailureHoldsNoEntryForGetsTheBatchError(int status, string reply, string expected)
    {
        var got = new List<string>();
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        batch.AddRequest("A", KVEntity.Empty, _ => got.Add("A reply"), e => got.Add("A " + e["Error"]));
        batch.AddRequest("B", KVEntity.Empty, _ => got.Add("B reply"), e => got.Add("B " + e["Error"]));
        // C has no error handler and no entry in any row, so each row also checks that a missing
        // handler is passed over without an exception.
        batch.AddRequest("C", KVEntity.Empty, _ => got.Add("C reply"), null);
        batch.OnStart("t");
        _transport.Finish(batch, status, reply);
        Assert.Equal(expected.Split('|'), got);
    }

    [Fact]
    public void ThrowingCallHandlerIsLoggedAndGetsItsErrorHandlerWhileOthersStillRun()
    {
        using var log = new LogCapture();
        var got = new List<string>();
        var batch = new KVNagleRequest(_env, "http://127.0.0.1:5000/");
        // The entry itself is good; it is the handler that throws. The exception must stay within
        // call A, which is then told of a connect error, so that B still gets its reply.
        batch.AddRequest("A", KVEntity.Empty, _ => throw new InvalidOperationException("boom"), e => got.Add("A " + e["Error"]));
        batch.AddRequest("B", KVEntity.Empty, r => got.Add("B " + r["V"]), null);
        batch.OnStart("t");
        _transport.Finish(batch, 200, """{"Contents":{"0":{"Contents":{"V":1}},"1":{"Contents":{"V":2}}}}""");
        Assert.Equal(["A STR_Error_Connect", "B 2"], got);
        // The message of the exception has to be in the log, since the error handler only gets a
        // general error id.
        Assert.Contains(log.Messages, m => m.Level == "Error" && m.Args.Any(a => a?.ToString()?.Contains("boom") == true));
    }
}
