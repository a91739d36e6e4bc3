/*
 * Moves the server's clock forward by hand after a sign-in, so that the next request meets an
 * expired token, and checks that the client reports one error, signs in again and is answered.
 */
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

public sealed class TokenExpiryTests
{
    [Fact]
    public async Task AnExpiredTokenMakesTheClientSignInAgain()
    {
        var start = new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);
        var clock = new ManualClock(start);
        var own = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        try
        {
            var h = new ServerClientHarness(own.Server.BaseAddress, new GameServerSettings { TimeoutSeconds = 2 });
            await h.SignInAsync();
            var failures = new List<string>();
            var signIns = 0;
            // Set after the first sign-in, so the counter sees only the renewal.
            h.Client.SetAuth(_ => signIns++, e => failures.Add(e["Error"].ToString()), null);
            clock.Now = start.AddDays(31);

            // Carries no callbacks of its own, so the failure must arrive through the handler
            // above.
            h.Client.Request("Echo", null, null, null);
            await h.RunUntilAsync(() => signIns == 1);

            Assert.Equal(["STR_Error_InvalidToken"], failures);
            KVEntity? reply = null;
            // The echoed 7 shows that the renewed sign-in is accepted.
            h.Client.Request("Echo", ServerClientHarness.Numbered(7), r => reply = r, null);
            await h.SettleAsync();
            Assert.Equal(7, (int)reply!["Got"]["N"]);
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}
