using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A local server of its own for raid requests, on a manual clock at the second day of a season's play part, with
/// clan members that post over the wire with their clan's tokens.
/// </summary>
public abstract class RaidServerTest : IAsyncLifetime
{
    private protected ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));

    private protected ServerFixture Fixture { get; private set; } = null!;

    private protected static RaidRules Rules => RaidRules.Shipped;

    private protected sealed record Member(WireTestClient Client, string Token, long Account, string ClanToken, string Clan) : IDisposable
    {
        public void Dispose() => Client.Dispose();
    }

    public async Task InitializeAsync()
    {
        Clock.Now = new DateTimeOffset(Rules.SeasonStart(DateTimeOffset.UtcNow).AddDays(1).AddHours(3), TimeSpan.Zero);
        Fixture = await ServerFixture.StartOwnAsync(o => o.Clock = Clock);
    }

    public async Task DisposeAsync() => await Fixture.DisposeAsync();

    /// <summary>A new account set up by <paramref name="setUp"/>, a member of the clan since <paramref name="joined"/>.</summary>
    private protected async Task<Member> JoinAsync(long clanId, string global, DateTimeOffset joined, Action<JsonObject> setUp)
    {
        var (client, token, account) = await Fixture.NewAccountAsync(setUp);
        return new Member(client, token, account, Fixture.Server.Accounts.AddClanMember(clanId, account, "Member", joined), global);
    }

    /// <summary>Posts <paramref name="body"/> (with the caller's clan tokens) as the caller.</summary>
    private protected static async Task<(int Status, JsonObject Reply)> Post(Member caller, string path, JsonObject? body = null)
    {
        body ??= [];
        body["ClanToken"] = caller.ClanToken;
        body["ClanGlobalToken"] = caller.Clan;
        return await caller.Client.PostJsonAsync(path, body.ToJsonString(), caller.Token);
    }

    private protected static JsonObject Contents(JsonObject reply) => reply["Contents"]!.AsObject();

    private protected JsonObject Record(Member member) => Fixture.Server.Accounts.LoadPlayer(member.Account)!;
}
