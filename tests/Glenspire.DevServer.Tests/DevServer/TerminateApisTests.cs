/*
 * Ends accounts over HTTP in two ways, at once by the GDPR call and after a grace period by the
 * account removal, and checks what the server still holds. The tests sign in as guests, send the
 * termination with the session token, then count accounts and players in the store and sign in
 * again with the same AuthID. That last sign-in tells the outcomes apart: a removed account comes
 * back as a new user, one in its grace period as the same player with the removal times.
 */
using Glenspire.DevServer.Apis;

namespace Glenspire.Tests.DevServer;

public sealed class TerminateApisTests : IAsyncLifetime
{
    private ServerFixture _fixture = null!;
    private WireTestClient _client = null!;

    /// <summary>
    /// xUnit runs this before each test on a new instance. A server per test is needed because the
    /// assertions count the accounts of the whole server.
    /// </summary>
    public async Task InitializeAsync()
    {
        _fixture = await ServerFixture.StartOwnAsync();
        _client = new WireTestClient(_fixture.Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _fixture.DisposeAsync();
    }

    [Fact]
    public async Task A_GDPR_termination_removes_only_the_callers_account_and_its_record_and_signs_it_out()
    {
        // A second account that must survive; its ids go into the request body below.
        var other = await _client.SignInAsync();
        var signIn = await _client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();
        // Starts a game first, so that the caller has a player record for the termination to
        // remove.
        Assert.Equal(200, (await _client.PostJsonAsync("Player/PlayGame", """{"InitPlayer": "True"}""", token)).Status);

        // The body names the other account: it is not read, the token alone says whose account ends.
        var body = $$"""{"AuthID": "{{other["AuthID"]!.GetValue<string>()}}", "PlayerCode": "{{other["PlayerCode"]!.GetValue<string>()}}"}""";
        var (status, reply) = await _client.PostJsonAsync("Player/AuthTerminateGDPR", body, token);

        Assert.Equal(200, status);
        Assert.Null(reply["Error"]);
        // One of two accounts is left. No player record is, because the other account did not
        // start a game.
        Assert.Equal(1, _fixture.Server.Accounts.CountAccounts());
        Assert.Equal(0, _fixture.Server.Accounts.CountPlayers());
        Assert.NotNull(_fixture.Server.Accounts.FindByAuthId(other["AuthID"]!.GetValue<string>()));
        var (after, _) = await _client.PostJsonAsync("Player/PlayGame", "{}", token);
        // The token ends with its account.
        Assert.Equal(401, after);
        var again = await _client.SignInAsync(signIn["AuthID"]!.GetValue<string>());
        // The AuthID is free again: it signs in as a new user with another PlayerCode, not as the
        // removed player.
        Assert.Equal(ApiResult.True, again["NewUser"]!.GetValue<string>());
        Assert.NotEqual(signIn["PlayerCode"]!.GetValue<string>(), again["PlayerCode"]!.GetValue<string>());
    }

    [Fact]
    public async Task An_account_removal_starts_the_grace_period_that_the_next_sign_in_reports_and_can_cancel()
    {
        var signIn = await _client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();

        var (status, _) = await _client.PostJsonAsync("Player/AuthTerminateAccountRemoval", "{}", token);

        Assert.Equal(200, status);
        var again = await _client.SignInAsync(signIn["AuthID"]!.GetValue<string>());
        // During the grace period the AuthID still leads to the same player.
        Assert.Equal(signIn["PlayerCode"]!.GetValue<string>(), again["PlayerCode"]!.GetValue<string>());
        var start = again["AccountRemovalStartTime"]!.GetValue<double>();
        var end = again["AccountRemovalEndTime"]!.GetValue<double>();
        // The times count in days, so the difference of 7 is a week.
        Assert.Equal(7, end - start, 6);
        // Cancels with the token of the latest sign-in, then signs in once more to see that the
        // removal times are gone.
        var (cancelled, _) = await _client.PostJsonAsync("Player/CancelAccountRemoval", "{}", again["Token"]!.GetValue<string>());
        Assert.Equal(200, cancelled);
        Assert.False((await _client.SignInAsync(signIn["AuthID"]!.GetValue<string>())).ContainsKey("AccountRemovalStartTime"));
    }

    [Fact]
    public async Task A_termination_without_a_signed_in_token_removes_nothing()
    {
        // Leaves one account in the store, so that the count at the end can show a wrong removal.
        await _client.SignInAsync();

        var (status, _) = await _client.PostJsonAsync("Player/" + "AuthTerminateAccountRemoval", "{}", "not-a-token");

        Assert.Equal(401, status);
        Assert.Equal(1, _fixture.Server.Accounts.CountAccounts());
    }

    [Fact]
    public async Task Calls_after_a_GDPR_termination_in_one_batch_store_nothing_for_the_removed_account()
    {
        var signIn = await _client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();
        // Entry 0 removes the account while the rest of the batch is still to run under the same
        // token. The update would store a record and the removal would start a grace period if the
        // token were checked just once for the batch.
        var body = """
            {"0":{"API":"AuthTerminateGDPR"},"1":{"API":"Update","Data":{"ClearStage":5,"Gold":10}},
             "2":{"API":"AuthTerminateAccountRemoval"},"3":{"API":"PlayGame"}}
            """;

        var (status, reply) = await _client.PostJsonAsync("Player/Nagle", body, token);

        // The batch as a whole answers 500 once entries fail, so the result of each call has to be
        // read from its own entry.
        Assert.Equal(500, status);
        var entries = reply["Contents"]!.AsObject();
        Assert.Null(entries["0"]!["Error"]);
        foreach (var key in new[] { "1", "2", "3" })
            Assert.Equal("STR_Error_InvalidToken", entries[key]!["Error"]!.GetValue<string>());
        // Neither the update nor the removal may bring back an account or a record.
        Assert.Equal(0, _fixture.Server.Accounts.CountAccounts());
        Assert.Equal(0, _fixture.Server.Accounts.CountPlayers());
        var again = await _client.SignInAsync(signIn["AuthID"]!.GetValue<string>());
        Assert.False(again.ContainsKey("AccountRemovalStartTime"));
    }

    [Fact]
    public async Task An_account_whose_removal_grace_ends_is_removed_with_its_records_and_its_id_signs_in_anew()
    {
        // A clock moved by hand lets the grace period pass without waiting. It is set in the
        // options at start, so this test runs a server of its own beside the one from
        // InitializeAsync.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await ServerFixture.StartOwnAsync(o => o.Clock = clock);
        using var client = new WireTestClient(server.Server.BaseAddress);
        var kept = await client.SignInAsync();
        var leaving = await client.SignInAsync();
        var token = leaving["Token"]!.GetValue<string>();
        // Stores a record with statistics for the leaving account, so that its removal has
        // something to clear.
        Assert.Equal(200, (await client.PostJsonAsync("Player/Update", """{"ClearStage": 5, "Statistics": {"Kills": 3}}""", token)).Status);
        Assert.Equal(200, (await client.PostJsonAsync("Player/AuthTerminateAccountRemoval", "{}", token)).Status);

        // Within the grace the account stays; once it ends, the next call of anyone finds it gone.
        clock.Now += new Glenspire.DevServer.Hosting.DevServerOptions().AccountRemovalGrace - TimeSpan.FromMinutes(2);
        // The sign-in comes from the other account, because it is a call by anyone that makes the
        // server look for ended grace periods.
        await client.SignInAsync(kept["AuthID"]!.GetValue<string>());
        Assert.Equal(2, server.Server.Accounts.CountAccounts());
        // The clock stood two minutes before the end, so three more put it one minute past.
        clock.Now += TimeSpan.FromMinutes(3);
        await client.SignInAsync(kept["AuthID"]!.GetValue<string>());

        Assert.Equal(1, server.Server.Accounts.CountAccounts());
        // The kept account stored no record, so none may be left.
        Assert.Equal(0, server.Server.Accounts.CountPlayers());
        Assert.Equal(401, (await client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        var again = await client.SignInAsync(leaving["AuthID"]!.GetValue<string>());
        Assert.Equal(ApiResult.True, again["NewUser"]!.GetValue<string>());
        Assert.False(again.ContainsKey("AccountRemovalStartTime"));
    }
}
