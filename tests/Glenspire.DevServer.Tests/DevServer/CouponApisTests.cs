/*
 * Posts coupon codes as fresh accounts and checks the answer and, where a code pays, the stored
 * record. The first two tests use the codes the shared server ships with; the last starts a server
 * on a coupon file written for the test, which replaces those codes. A refusal comes back as
 * status 500 with the name of the error.
 */
using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Coupon codes against the local server over HTTP: codes of the server's coupon file only, of a bounded length, each
/// paying an account once from the server's own record.
/// </summary>
public sealed class CouponApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Use = "Player/CouponUse";

    [Fact]
    public async Task A_shipped_code_pays_its_gems_once_in_any_letter_case()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 5);
        using var _ = client;

        // The spaces around the code and its mixed case are deliberate: both must be ignored for
        // it to match. It pays 300 gems, so 5 becomes 305.
        var (status, reply) = await client.PostJsonAsync(Use, """{"Code": " welcome2Glenspire "}""", token);

        Assert.Equal(200, status);
        Assert.Equal("STR_Coupon_Welcome", reply["Contents"]!["Desc"]!.GetValue<string>());
        Assert.Equal(305, reply["Contents"]!["Gem"]!.GetValue<double>());
        Assert.Equal("Gem", reply["Contents"]!["Rewards"]!["0"]!["RewardDetail"]!.GetValue<string>());

        (status, reply) = await client.PostJsonAsync(Use, """{"Code": "WELCOME2GLENSPIRE"}""", token);

        // The other spelling counts as the same code, so it is already used, and the stored gems
        // stay at 305.
        Assert.Equal(500, status);
        Assert.Equal("STR_Error_AlreadyUsedCoupon", reply["Error"]!.GetValue<string>());
        Assert.Equal(305, fixture.Server.Accounts.LoadPlayer(account)!["Gem"]!.GetValue<double>());
    }

    /// <summary>
    /// The length is judged without the surrounding spaces, so three spaces are as short as no code
    /// at all, and the long one has 33 characters. The last two have an allowed length and fail
    /// because no such code exists, even when the text looks like a file path.
    /// </summary>
    [Theory]
    [InlineData("""{"Code": "W"}""", "STR_Error_InvalidCouponLength")]
    [InlineData("""{"Code": "   "}""", "STR_Error_InvalidCouponLength")]
    [InlineData("""{}""", "STR_Error_InvalidCouponLength")]
    [InlineData("""{"Code": "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456"}""", "STR_Error_InvalidCouponLength")]
    [InlineData("""{"Code": "NOSUCHCODE"}""", "STR_Error_InvalidCoupon")]
    [InlineData("""{"Code": "../coupons.json"}""", "STR_Error_InvalidCoupon")]
    public async Task A_code_too_short_too_long_or_unknown_is_refused(string body, string error)
    {
        var (client, token, _) = await fixture.NewAccountAsync(_ => { });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync(Use, body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_servers_own_file_decides_its_codes_an_ended_one_is_refused_and_its_text_comes_back_as_stored()
    {
        // A random name keeps test runs that overlap from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), "glenspire-coupons-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """
            {"Coupons": {
              "OLDCODE": {"Desc": "old", "Rewards": {"0": {"Type": "Coin", "RewardDetail": "Gem", "Value": 1}}, "EndTime": 1},
              "BRACES": {"Desc": "{Player.Gem} <b>gems</b>", "Rewards": {"0": {"Type": "Coin", "RewardDetail": "Heroes", "Value": 9}}}
            }}
            """);
        // The path has to be set before the server starts, and the file must exist by then.
        var own = await ServerFixture.StartOwnAsync(o => o.CouponsPath = file);
        try
        {
            var (client, token, account) = await own.NewAccountAsync(r => r["Gem"] = 0);
            using var _ = client;

            // An expired code gives the same error as an unknown one, so the player cannot tell
            // the two apart.
            var (status, reply) = await client.PostJsonAsync(Use, """{"Code": "OLDCODE"}""", token);
            Assert.Equal(500, status);
            Assert.Equal("STR_Error_InvalidCoupon", reply["Error"]!.GetValue<string>());
            (status, reply) = await client.PostJsonAsync(Use, """{"Code": "WELCOME2GLENSPIRE"}""", token);
            // This code pays on the shared server but is missing from the test's file, which shows
            // that the file replaces the shipped codes and does not add to them.
            Assert.Equal(500, status);

            (status, reply) = await client.PostJsonAsync(Use, """{"Code": "braces"}""", token);
            Assert.Equal(200, status);
            // The braces and tags must come back untouched, neither filled in from the player nor
            // escaped.
            Assert.Equal("{Player.Gem} <b>gems</b>", reply["Contents"]!["Desc"]!.GetValue<string>());
            // A reward naming no currency of the account adds nothing.
            Assert.IsType<JsonObject>(own.Server.Accounts.LoadPlayer(account)!["Heroes"]);
        }
        finally
        {
            // The server is stopped before its coupon file is deleted, and both happen even when
            // an assertion fails.
            await own.DisposeAsync();
            File.Delete(file);
        }
    }
}
