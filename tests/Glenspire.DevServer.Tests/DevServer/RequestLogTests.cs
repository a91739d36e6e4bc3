/*
 * Checks what the server logs for a request: characters sent in the path or body come out escaped
 * on one line, and a fault outside a handler gives a 500 in the wire form and one line. The
 * escaping cases share the fixture's server, while the fault test starts its own because it
 * damages the database.
 */
using Glenspire.Testing;
using Microsoft.Data.Sqlite;

namespace Glenspire.Tests.DevServer;

public sealed class RequestLogTests : IClassFixture<LoggedServerFixture>, IDisposable
{
    private readonly LoggedServerFixture _fixture;
    private readonly WireTestClient _client;

    public RequestLogTests(LoggedServerFixture fixture)
    {
        _fixture = fixture;
        _client = new WireTestClient(fixture.Server.BaseAddress);
        // The log outlives a single case, and xUnit builds this class anew for each one, so
        // clearing here keeps earlier lines out of Assert.Single.
        fixture.ClearLog();
    }

    public void Dispose() => _client.Dispose();

    [Theory]
    [InlineData("Player/Echo%0d%0aInformation: forged", "{}", @"Player/Echo\r\nInformation: forged answered 401")]
    [InlineData("Player/Echo%0aforged%1b[2J%e2%80%a8", "{}", @"Player/Echo\nforged\u001B[2J\u2028 answered 401")]
    [InlineData("Player/AuthSignin", """{"AuthType":"Ad\r\nmin\u0085"}""", @"Ad\r\nmin\u0085")]
    public async Task WhatARequestCarriesIsLoggedEscapedOnOneLine(string path, string body, string logged)
    {
        await _client.PostJsonAsync(path, body);

        var line = Assert.Single(_fixture.LogLines);
        // U+2028 is a separator rather than a control character, so this check passes over it and
        // the expected text below covers it.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains(logged, line);
    }

    [Fact]
    public async Task AFaultOutsideAHandlerAnswersInTheWireFormWithOneLine()
    {
        var log = new ServerLog();
        var own = await ServerFixture.StartOwnAsync(o => o.LogSink = log);
        try
        {
            using var client = new WireTestClient(own.Server.BaseAddress);
            var token = (await client.SignInAsync())["Token"]!.GetValue<string>();
            using (var db = new SqliteConnection($"Data Source={own.Server.Accounts.DatabasePath}"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                // The sign-in above needs this table, so it goes only once a token is issued; the
                // next call then fails in SQLite.
                cmd.CommandText = "DROP TABLE account_tokens;";
                cmd.ExecuteNonQuery();
            }

            var (status, reply) = await client.PostJsonAsync("Player/Echo", "{}", token);

            Assert.Equal(500, status);
            Assert.Equal("STR_Error_Server", reply["Error"]!.GetValue<string>());
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("Error: Player/Echo failed: Microsoft.Data.Sqlite.SqliteException", line);
            // ServerLog puts a newline before an exception handed to the logger, so this holds
            // only if the failure is written into the message itself.
            Assert.DoesNotContain('\n', line);
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}
