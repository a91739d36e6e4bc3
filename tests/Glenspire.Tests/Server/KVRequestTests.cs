/*
 * Tests a single KVRequest from the packed post to the handler that gets the outcome. OnStart
 * builds and sends the post; once the exchange is done, the reply goes to the reply handler, or an
 * error entity goes to the error handler. Finish plays that second half for most tests, while the
 * time-out and failure tests pump the queue and call ParseResponseCode and OnError themselves, in
 * that order. Requests made in one test share the environment, and with it the cookies, the clock
 * and the completions.
 */
using System.Text;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

public sealed class KVRequestTests
{
    private readonly FakeTransport _transport = new();
    private readonly RequestEnvironment _env;
    /// <summary>
    /// The environment reads the clock through a closure over this field, so setting it moves time
    /// for requests already under way.
    /// </summary>
    private double _now;

    public KVRequestTests()
    {
        _env = new RequestEnvironment(_transport, () => _now, () => "PC-1")
        {
            Version = "3",
            Device = "Desktop",
            BundleVersion = "12",
            BaseTimeOut = 10.7f,
        };
    }

    /// <summary>
    /// Keeps what the handlers were given. A property that is still null means its handler has not
    /// run, which the tests rely on to show that only one of the two did.
    /// </summary>
    private sealed class Outcome
    {
        public KVEntity? Reply { get; set; }

        public KVEntity? Error { get; set; }
    }

    private KVRequest Make(Outcome outcome, KVEntity? context = null, string url = "http://127.0.0.1:5000/Player/Test") =>
        new(_env, url, context ?? KVEntity.Empty, r => outcome.Reply = r, e => outcome.Error = e);

    [Fact]
    public void BodyIsBase64GzipOfCompactJsonInEntityOrderTakenAtStart()
    {
        var context = JsonLoader.LoadJson("""{"Zeta":1,"Alpha":{"B":"x y","A":2.5}}""")!;
        var request = Make(new Outcome(), context);
        // Added after the request was made but before it starts; it is in the body, so the context
        // is read at OnStart and not in the constructor.
        context["Late"] = "added while queued";
        request.OnStart("tok");

        var post = _transport.LastPost;
        // Zeta stays ahead of Alpha and B ahead of A: keys keep the order of the entity and are
        // not sorted.
        Assert.Equal("""{"Zeta":1,"Alpha":{"B":"x y","A":2.5},"Late":"added while queued"}""", _transport.LastBodyJson);
        // Some Base64 encoders wrap long output; this body has to be one unbroken line.
        Assert.DoesNotContain('\n', Encoding.UTF8.GetString(post.Body));
        Assert.Equal("application/kventity", post.ContentType);
        Assert.Equal(10, post.TimeoutSeconds);
    }

    [Fact]
    public void HeadersGoInProtocolOrderWithCookieOnlyWhenStored()
    {
        var extra = KVEntity.Empty;
        extra["ClanToken"] = "c1";
        var first = Make(new Outcome());
        first.SetHeader(extra);
        first.OnStart("");
        // An empty token still sends its header, and without a stored cookie there is no Cookie
        // header at all.
        Assert.Equal(["Token", "Version", "Device", "BundleVersion", "PlayerCode"], _transport.LastPost.Headers.Select(h => h.Key));
        Assert.Equal(["", "3", "Desktop", "12", "PC-1"], _transport.LastPost.Headers.Select(h => h.Value));
        // Extra headers travel apart from the fixed ones, so they cannot disturb the order above.
        Assert.Equal([KeyValuePair.Create("ClanToken", "c1")], _transport.LastPost.TrailingHeaders!);
        Assert.True(first.isCustomHeader);

        // Only the name and value are sent back, without Path, HttpOnly or Expires, and the cookie
        // goes ahead of the token.
        _transport.Finish(first, 200, """{"Contents":{"A":1}}""", "sid=abc; Path=/; HttpOnly; Expires=Wed, 21 Oct 2026 07:28:00 GMT");
        Make(new Outcome()).OnStart("tok");
        Assert.Equal(KeyValuePair.Create("Cookie", "sid=abc"), _transport.LastPost.Headers[0]);
        Assert.Equal(KeyValuePair.Create("Token", "tok"), _transport.LastPost.Headers[1]);
    }

    [Fact]
    public void ARequestSentAgainSendsItsLastPostUntilAHeaderItCarriesChanges()
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("tok");
        var first = _transport.LastPost;
        _transport.Finish(request, 500, "");

        // Again returns the request to its state before sending: not ended, and errorCode back at
        // -1. Nothing in the headers has changed, so the very same post object is sent.
        request.Again().OnStart("tok");
        Assert.Same(first, _transport.LastPost);
        Assert.False(request.IsEnd);
        Assert.Equal(-1, request.errorCode);
        _transport.Finish(request, 200, """{"Contents":{"A":1}}""", "sid=abc; Path=/");

        // A new cookie, then a new token: each goes out in a post of its own, with the body packed once.
        request.Again().OnStart("tok");
        var withCookie = _transport.LastPost;
        Assert.NotSame(first, withCookie);
        // Same object, not just equal bytes: the body was not serialized and compressed a second
        // time.
        Assert.Same(first.Body, withCookie.Body);
        Assert.Equal(KeyValuePair.Create("Cookie", "sid=abc"), withCookie.Headers[0]);
        _transport.Finish(request, 500, "");
        request.Again().OnStart("other");
        Assert.Equal(KeyValuePair.Create("Token", "other"), _transport.LastPost.Headers[1]);
        // The five fixed headers and the cookie make six; a rebuilt post replaces the old token
        // instead of adding a second one.
        Assert.Equal(first.Headers.Count + 1, _transport.LastPost.Headers.Count);

        // Extra headers are read anew at every send.
        var extra = KVEntity.Empty;
        extra["ClanToken"] = "c1";
        // Set while a send is under way, so it takes effect at the next start only.
        request.SetHeader(extra);
        _transport.Finish(request, 500, "");
        request.Again().OnStart("other");
        var clan = _transport.LastPost;
        // The same entity is changed in place, without another SetHeader. The next send picks up
        // c2, while the post already sent keeps its c1.
        extra["ClanToken"] = "c2";
        _transport.Finish(request, 500, "");
        request.Again().OnStart("other");
        Assert.Equal([KeyValuePair.Create("ClanToken", "c1")], clan.TrailingHeaders!);
        Assert.Equal([KeyValuePair.Create("ClanToken", "c2")], _transport.LastPost.TrailingHeaders!);
        Assert.True(request.isCustomHeader);
    }

    [Fact]
    public void CookiesStayWithTheHostThatSetThem()
    {
        var request = Make(new Outcome());
        request.OnStart("");
        // Two cookies from one reply are joined into a single header in the order they were set.
        _transport.Finish(request, 200, """{"Contents":{"A":1}}""", "sid=abc; Path=/", "lang=en");

        Make(new Outcome(), url: "http://127.0.0.1:5000/Player/Other").OnStart("");
        Assert.Equal("sid=abc; lang=en", _transport.LastPost.Headers.Single(h => h.Key == "Cookie").Value);
        // Another host gets none of them, while the other path above on the same host did.
        Make(new Outcome(), url: "http://chat.example:7000/Clan/Info").OnStart("");
        Assert.DoesNotContain(_transport.LastPost.Headers, h => h.Key == "Cookie");
    }

    /// <summary>
    /// A line break inside a value would end the header and begin another one. Tab and NUL are
    /// refused along with it.
    /// </summary>
    [Theory]
    [InlineData("bad\r\nX-Injected: 1")]
    [InlineData("bad\nvalue")]
    [InlineData("tab\tvalue")]
    [InlineData("nul\0")]
    public void HeaderValuesWithControlCharactersAreRefused(string value)
    {
        using var log = new LogCapture();
        var extra = KVEntity.Empty;
        extra["Good"] = "fine";
        extra["Bad"] = value;
        var request = Make(new Outcome());
        request.SetHeader(extra);
        request.OnStart("");

        var headers = _transport.LastPost.Headers.Concat(_transport.LastPost.TrailingHeaders ?? []).ToList();
        // Only the bad header is left out; the good one and the post itself still go.
        Assert.Contains(KeyValuePair.Create("Good", "fine"), headers);
        Assert.DoesNotContain(headers, h => h.Key == "Bad" || h.Value.Contains('\n'));
        // The warning names the header by its key, so the dropped value can be traced.
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Args.Contains("Bad"));
    }

    /// <summary>
    /// A status of 200 is not enough: empty text, text that is no JSON and an object without
    /// content all count as a failed connection, and the cookie that came with them is not stored.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no json here")]
    [InlineData("{}")]
    public void UnusableSuccessReplyGoesToTheErrorHandlerAndGivesNoCookie(string text)
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Finish(request, 200, text, "sid=abc");

        Assert.Null(outcome.Reply);
        Assert.Equal(ServerErrors.Connect, outcome.Error!["Error"].ToString());
        Make(new Outcome()).OnStart("");
        Assert.DoesNotContain(_transport.LastPost.Headers, h => h.Key == "Cookie");
    }

    /// <summary>
    /// Contents need not be an object. A bare text or number reaches the reply handler as a value
    /// entity, with 5 read as "5".
    /// </summary>
    [Theory]
    [InlineData("""{"Contents":"STR_Clan_MemberExist","ServerTime":1}""", "STR_Clan_MemberExist")]
    [InlineData("""{"Contents":5}""", "5")]
    public void APlainContentsIsTheReplyItsHandlerReads(string text, string expected)
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Finish(request, 200, text);

        Assert.Null(outcome.Error);
        Assert.True(outcome.Reply!.IsValue);
        Assert.Equal(expected, outcome.Reply.ToString());
    }

    /// <summary>
    /// With a 200 the Contents decide, so an Error beside them does not turn the reply into a
    /// failure.
    /// </summary>
    [Fact]
    public void SuccessReplyWithAnErrorStillDeliversItsContents()
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Finish(request, 200, """{"Error":"STR_Something","Contents":{"Gold":5}}""");
        Assert.Equal(5, (int)outcome.Reply!["Gold"]);
        Assert.Null(outcome.Error);
    }

    [Fact]
    public void ThrowingReplyHandlerIsLoggedAndReachesTheErrorHandler()
    {
        using var log = new LogCapture();
        KVEntity? error = null;
        var request = new KVRequest(_env, "http://127.0.0.1:5000/Player/Test", KVEntity.Empty,
            _ => throw new InvalidOperationException("half applied"), e => error = e);
        request.OnStart("");
        _transport.Finish(request, 200, """{"Contents":{"A":1}}""", "sid=abc");

        Assert.Equal(ServerErrors.Connect, error!["Error"].ToString());
        Assert.Contains(log.Messages, m => m.Level == "Error" && m.Args.Any(a => a?.ToString()?.Contains("half applied") == true));
        // The cookie is kept even though the handler threw, because the reply itself was readable;
        // compare the unusable replies, which leave none.
        Make(new Outcome()).OnStart("");
        Assert.Contains(_transport.LastPost.Headers, h => h.Key == "Cookie");
    }

    /// <summary>
    /// The text breaks off in the middle of a string, so the JSON reader rejects it. The status
    /// then picks the error: 200 gives the connect error, 500 the data error.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void ReplyTheReaderRejectsIsLoggedWithoutItsTextAndReachesTheErrorHandler(int status)
    {
        using var log = new LogCapture();
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Finish(request, status, """{"Contents":{"Token":"secret-token-1234""");

        Assert.Null(outcome.Reply);
        Assert.Equal(status == 200 ? ServerErrors.Connect : ServerErrors.DataError, outcome.Error!["Error"].ToString());
        Assert.Contains(log.Messages, m => m.Format == "Fail Read {0}: {1}");
        // The rejected text can hold a token, so the log may say that reading failed but must not
        // quote the reply.
        Assert.DoesNotContain(log.Messages, m => m.Args.Any(a => a?.ToString()?.Contains("secret-token", StringComparison.Ordinal) == true));
    }

    /// <summary>
    /// For most statuses the body supplies Error and Contents, and a body without an Error leaves
    /// that child out. Unreadable text becomes Data Error. 404 and 408 are named by the status
    /// alone, so the Error in the 404 body is not used.
    /// </summary>
    [Theory]
    [InlineData(401, """{"Error":"STR_Error_DuplicationAuth","Contents":{"X":1}}""", "STR_Error_DuplicationAuth", true)]
    [InlineData(409, """{"Error":"STR_Lock","Contents":{"X":1}}""", "STR_Lock", true)]
    [InlineData(505, """{"Error":"STR_Ver","Contents":{"X":1}}""", "STR_Ver", true)]
    [InlineData(500, """{"Contents":{"X":1}}""", null, true)]
    [InlineData(500, "garbage", "Data Error", false)]
    [InlineData(404, """{"Error":"Ignored"}""", "STR_Error_PageNotFound", false)]
    [InlineData(408, "{}", "STR_Error_Timeout", false)]
    public void ErrorEntityFollowsTheStatus(int status, string body, string? error, bool hasContents)
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Finish(request, status, body);

        // A missing child reads as empty text, so the next line asks whether it exists to tell the
        // two apart.
        Assert.Equal(error ?? "", outcome.Error!["Error"].ToString());
        Assert.Equal(error is not null, outcome.Error.IsExistChild("Error"));
        Assert.Equal(hasContents, outcome.Error["Contents"]["X"].IsExist());
    }

    [Fact]
    public void UnauthorisedRequestWithExtraHeadersMeansKickedFromTheClan()
    {
        var outcome = new Outcome();
        var extra = KVEntity.Empty;
        extra["ClanToken"] = "c1";
        // Extra headers change the meaning of a 401: the clan token was turned down, not the
        // sign-in. IsAuthError stays false, and the error of the body, X, gives way to the clan
        // error.
        var request = Make(outcome);
        request.SetHeader(extra);
        request.OnStart("");
        _transport.Finish(request, 401, """{"Error":"X"}""");
        Assert.False(request.IsAuthError);
        Assert.Equal(ServerErrors.ClanKicked, outcome.Error!["Error"].ToString());
    }

    /// <summary>
    /// The transport gives only a text, so the error id is picked by its known phrases, and
    /// anything else becomes the general connect error.
    /// </summary>
    [Theory]
    [InlineData("Failed to connect to 127.0.0.1 port 5000: Connection refused", "STR_Error_FailedToConnect")]
    [InlineData("The network connection was lost: reset", "STR_Error_FailedToConnect")]
    [InlineData("Something else broke", "STR_Error_Connect")]
    [InlineData("Something broke\r\nForged log line", "STR_Error_Connect")]
    public void TransportFailuresAreNamedByTheirText(string errorText, string expected)
    {
        using var log = new LogCapture();
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        _transport.Sent[^1].Exchange.Fail(errorText);
        // The failure waits in the completion queue, and the request cannot see it until the queue
        // is pumped.
        _env.Completions.Pump();
        request.ParseResponseCode();
        Assert.Equal(-1, request.errorCode);
        request.OnError();

        Assert.Equal(expected, outcome.Error!["Error"].ToString());
        // The error handler gets the text unchanged, line breaks included; only the log must be
        // free of them, so that one failure cannot look like two log lines.
        Assert.Equal(errorText, outcome.Error["Contents"].ToString());
        Assert.True(log.Has("Warn", "Raw Error : {0}"));
        Assert.DoesNotContain(log.Messages, m => m.Args.Any(a => a?.ToString()?.IndexOfAny(['\r', '\n']) >= 0));
    }

    [Fact]
    public void ErrorIdOfAReplyIsLoggedWithItsControlCharactersEscaped()
    {
        using var log = new LogCapture();
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        // The raw string keeps the backslashes, and the JSON reader turns them into a real line
        // break and escape character.
        _transport.Finish(request, 500, """{"Error":"STR_X\nForged log line\u001B[2J"}""");

        // The entity keeps the real characters for its handler, while the log shows them written
        // out as visible escapes.
        Assert.Equal("STR_X\nForged log line\u001B[2J", outcome.Error!["Error"].ToString());
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Args.Contains("STR_X\\nForged log line\\u001B[2J"));
        Assert.DoesNotContain(log.Messages, m => m.Args.Any(a => a?.ToString()?.Any(char.IsControl) == true));
    }

    /// <summary>
    /// Two ways to the same time-out: either the transport gives up after its whole seconds, or it
    /// stays silent and the request's own clock passes 10.7. Both must give the time-out error, not
    /// a connect error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnansweredRequestEndsAtItsTimeOut(bool transportGivesUpFirst)
    {
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");
        // 10.6 is still under 10.7, so the request has to go on waiting.
        _now = 10.6;
        Assert.False(request.IsEnd);
        if (transportGivesUpFirst)
        {
            // The transport was given the whole 10 s of the 10.7 s time-out.
            _transport.Sent[^1].Exchange.Fail("Request timed out", timedOut: true);
            _env.Completions.Pump();
        }
        else
        {
            _now = 10.8;
        }
        Assert.True(request.IsEnd);
        request.ParseResponseCode();
        request.OnError();
        Assert.Equal(-1, request.errorCode);
        Assert.Equal(ServerErrors.Timeout, outcome.Error!["Error"].ToString());
    }

    [Fact]
    public void FailureWhileBuildingIsLoggedAndEndsAsATimeOut()
    {
        using var log = new LogCapture();
        // A control character in a fixed header is treated differently from one in an extra
        // header: the whole post fails to build, so nothing is sent.
        _env.Device = "bad\r\ndevice";
        var outcome = new Outcome();
        var request = Make(outcome);
        request.OnStart("");

        Assert.Empty(_transport.Sent);
        Assert.Contains(log.Messages, m => m.Level == "Error" && m.Format.StartsWith("Fail Send", StringComparison.Ordinal));
        // With no exchange to finish it, the request can end only by the clock, so time has to
        // pass 10.7 before its error handler can be reached.
        _now = 11;
        Assert.True(request.IsEnd);
        request.ParseResponseCode();
        request.OnError();
        Assert.Equal(ServerErrors.Timeout, outcome.Error!["Error"].ToString());
    }

    [Fact]
    public void TokenNeverReachesTheLog()
    {
        using var log = new LogCapture();
        var request = Make(new Outcome());
        request.OnStart("secret-token-123");
        // An error reply is used because failures write to the log, which gives the token a chance
        // to show up there.
        _transport.Finish(request, 500, """{"Error":"X"}""");
        Assert.DoesNotContain(log.Messages, m => m.Args.Any(a => a?.ToString()?.Contains("secret-token-123") == true));
    }
}
