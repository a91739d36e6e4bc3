/*
 * Checks when a session token expires, by starting a server of its own on a hand-set clock,
 * signing in at a fixed start and moving the clock forward before the token is used. A null
 * lifetime leaves the server's default in place, so those rows pin the default at 30 days.
 */
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

public sealed class TokenLifetimeTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The limit itself is already too late: 30 × 24 × 60 = 43200 minutes, so 43199 answers 200 and
    /// 43200 answers 401, just as 89 and 90 do for a lifetime of 90.
    /// </summary>
    [Theory]
    [InlineData(null, 30 * 24 * 60 - 1, 200)]
    [InlineData(null, 30 * 24 * 60, 401)]
    [InlineData(null, 400 * 24 * 60, 401)]
    [InlineData(90, 89, 200)]
    [InlineData(90, 90, 401)]
    public async Task ATokenWorksForItsLifetimeAfterTheSignIn(int? lifetimeMinutes, int minutesLater, int expected)
    {
        var clock = new ManualClock(Start);
        var own = await ServerFixture.StartOwnAsync(o =>
        {
            o.Clock = clock;
            if (lifetimeMinutes is { } minutes)
                o.TokenLifetime = TimeSpan.FromMinutes(minutes);
        });
        try
        {
            using var client = new WireTestClient(own.Server.BaseAddress);
            var signIn = await client.SignInAsync();
            // Set only after the sign-in, so the token's age is exactly minutesLater without any
            // real waiting.
            clock.Now = Start.AddMinutes(minutesLater);

            var (status, reply) = await client.PostJsonAsync("Player/Echo", "{}", signIn["Token"]!.GetValue<string>());

            Assert.Equal(expected, status);
            if (status == 401)
            {
                Assert.Equal("STR_Error_InvalidToken", reply["Error"]!.GetValue<string>());
                // Signing in again with the account's id gives a working token for the same account.
                var again = await client.SignInAsync(signIn["AuthID"]!.GetValue<string>());
                Assert.Equal(signIn["PlayerCode"]!.GetValue<string>(), again["PlayerCode"]!.GetValue<string>());
                Assert.Equal(200, (await client.PostJsonAsync("Player/Echo", "{}", again["Token"]!.GetValue<string>())).Status);
            }
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}
