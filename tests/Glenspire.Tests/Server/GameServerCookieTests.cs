/*
 * Checks which cookies GameServerClient sends back, to which host, and when it drops them. Each
 * test signs in through the fake transport, which plays both the address lookup and the sign-in,
 * then sends requests and reads the Cookie header of the recorded posts. The client works only
 * inside Update, so each step needs a Frame to send a post and another to take in its answer.
 */
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

public sealed class GameServerCookieTests
{
    private readonly FakeTransport _transport = new();
    private readonly GameServerClient _client;

    public GameServerCookieTests()
    {
        var settings = new GameServerSettings { GameUrl = "http://game.test/", ChatUrl = "http://chat.test/" };
        _client = new GameServerClient(settings, _transport, new FixedNetworkStatus(), () => 0, () => "");
    }

    private void Frame() => _client.Update(0.1f);

    /// <summary>
    /// Gives null when the post has no Cookie header, which the tests use to tell no cookie from an
    /// empty one.
    /// </summary>
    private string? CookieOf(int sent) =>
        _transport.Sent[sent].Post.Headers.Where(h => h.Key == "Cookie").Select(h => h.Value).FirstOrDefault();

    /// <summary>
    /// The authId decides whether the client sees the same account again or another one, and the
    /// cookies come with the sign-in answer only.
    /// </summary>
    private void SignIn(string authId, params string[] cookies)
    {
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _client.SetAuthContext(auth);
        _client.SetAuth(null, null, null);
        // Five rounds bound the loop, so a client that never gets its sign-in fails the assert
        // below instead of hanging the test.
        for (var i = 0; i < 5 && !_client.IsValidAuth; i++)
        {
            var before = _transport.Sent.Count;
            Frame();
            // A frame may only take in an answer without sending; answering again would hit an
            // exchange that is already done.
            if (_transport.Sent.Count == before)
                continue;
            var (post, exchange) = _transport.Sent[^1];
            if (post.Url.EndsWith("Player/AuthServer", StringComparison.Ordinal))
                exchange.Answer(200, """{"Contents":{"URL":"http://game.test/","ChatURL":"http://chat.test/"}}""");
            else
                exchange.Answer(200, $$$"""{"Contents":{"Token":"t-{{{authId}}}","AuthID":"{{{authId}}}"}}""", cookies);
        }
        // Takes in an answer that was given in the last round.
        Frame();
        Assert.True(_client.IsValidAuth);
    }

    /// <summary>
    /// Returns the index of the post the request caused. It takes the newest post, so the client
    /// must not send anything else in that frame.
    /// </summary>
    private int Send(Action request)
    {
        request();
        Frame();
        var index = _transport.Sent.Count - 1;
        _transport.Sent[index].Exchange.Answer(200, """{"Contents":{"A":1}}""");
        Frame();
        return index;
    }

    [Fact]
    public void CookieGoesBackOnlyToTheHostThatSetIt()
    {
        SignIn("A", "sid=1; Path=/; HttpOnly");
        Assert.Equal("sid=1", CookieOf(Send(() => _client.Request("X", null, null, null))));
        Assert.Null(CookieOf(Send(() => _client.RequestChat("Y", null, null, null))));
    }

    [Fact]
    public void DisconnectForgetsTheCookies()
    {
        SignIn("A", "sid=1");
        _client.Disconnect();
        SignIn("A");
        // The second sign-in post itself must already go out without the old cookie, not just the
        // requests after it.
        Assert.Null(CookieOf(_transport.Sent.FindLastIndex(s => s.Post.Url.EndsWith("Player/AuthSignin", StringComparison.Ordinal))));
        Assert.Null(CookieOf(Send(() => _client.Request("X", null, null, null))));
    }

    [Fact]
    public void AnotherAccountStartsWithoutTheOldCookies()
    {
        SignIn("A", "sid=1");
        _client.Request("X", null, null, null);
        Frame();
        // The 401 ends the session, but the cookies go only because the next sign-in brings
        // another AuthID.
        _transport.Sent[^1].Exchange.Answer(401, """{"Error":"STR_Error_DuplicationAuth"}""");
        Frame();
        Assert.False(_client.IsValidAuth);
        SignIn("B");
        Assert.Null(CookieOf(Send(() => _client.Request("X", null, null, null))));
    }

    [Fact]
    public void SameAccountKeepsItsCookiesAcrossASignInReset()
    {
        SignIn("A", "sid=1");
        _client.Request("X", null, null, null);
        Frame();
        // This also forces a new sign-in, but the AuthID stays A, so the cookie from the first
        // sign-in survives although the second sets none.
        _transport.Sent[^1].Exchange.Answer(409, """{"Error":"STR_Lock"}""");
        Frame();
        SignIn("A");
        Assert.Equal("sid=1", CookieOf(Send(() => _client.Request("X", null, null, null))));
    }
}
