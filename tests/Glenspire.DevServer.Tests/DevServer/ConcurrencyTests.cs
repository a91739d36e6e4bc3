/*
 * Tests the server's account store under load and under a failing write. The first test lets many
 * clients sign in and call at the same time on the shared server; the second breaks the token
 * table of a server of its own and expects the sign-in to leave nothing behind.
 */
using Microsoft.Data.Sqlite;

namespace Glenspire.Tests.DevServer;

public sealed class ConcurrencyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task ManyClientsSignInAndCallAtOnceWithoutAnError()
    {
        const int clients = 50;
        const int calls = 200;
        // The server is shared, so the counts at the end are measured against the accounts that
        // were there before.
        var accounts = fixture.Server.Accounts.CountAccounts();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();

        async Task RunClient(int n)
        {
            using var client = new WireTestClient(fixture.Server.BaseAddress);
            var (status, reply) = await client.PostJsonAsync("Player/AuthSignin", """{"AuthType":"Guest"}""");
            if (status != 200)
            {
                failures.Add($"client {n} sign-in: {status} {reply.ToJsonString()}");
                // Without a token the calls below cannot be made, so this client stops after
                // noting its failure.
                return;
            }
            var token = reply["Contents"]!["Token"]!.GetValue<string>();
            for (var i = 0; i < calls; i++)
            {
                (status, reply) = await client.PostJsonAsync("Player/Echo", $$"""{"N":{{i}}}""", token);
                // The echoed number must be the one just sent, which would expose replies mixed up
                // between requests.
                if (status != 200 || reply["Contents"]!["Got"]!["N"]!.GetValue<int>() != i)
                    failures.Add($"client {n} call {i}: {status} {reply.ToJsonString()}");
            }
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(n => Task.Run(() => RunClient(n))));

        Assert.Empty(failures);
        Assert.Equal(accounts + clients, fixture.Server.Accounts.CountAccounts());
        // Using the account count as the base also requires the earlier accounts to hold one token
        // apiece.
        Assert.Equal(accounts + clients, fixture.Server.Accounts.CountTokens());
    }

    [Fact]
    public async Task ASignInThatCannotStoreItsTokenStoresNoAccount()
    {
        var own = await ServerFixture.StartOwnAsync();
        try
        {
            using (var db = new SqliteConnection($"Data Source={own.Server.Accounts.DatabasePath}"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                // The trigger makes an insert into the token table fail while the other tables
                // still work. It lives in the database, so it stays in force after this connection
                // closes.
                cmd.CommandText = "CREATE TRIGGER no_tokens BEFORE INSERT ON account_tokens BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
                cmd.ExecuteNonQuery();
            }
            using var client = new WireTestClient(own.Server.BaseAddress);

            var (status, reply) = await client.PostJsonAsync("Player/AuthSignin", """{"AuthType":"Guest"}""");

            Assert.Equal(500, status);
            Assert.Equal("STR_Error_Server", reply["Error"]!.GetValue<string>());
            // No account may remain, because a player who never received a token could not use it.
            Assert.Equal(0, own.Server.Accounts.CountAccounts());
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}
