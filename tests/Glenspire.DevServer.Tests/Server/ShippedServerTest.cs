using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The base of the tests of one feature's requests: a game of our shipped data in the normal mode, with the given
/// managers, against the local server in process, and a new player; <see cref="SignInAsync"/> signs in as a guest and
/// seeds the server's record of that account, which is all the server believes.
/// </summary>
public abstract class ShippedServerTest : IDisposable
{
    protected ShippedServerTest(ServerFixture fixture, params KVManager[] managers)
    {
        Fixture = fixture;
        Headless = new HeadlessGame(ShippedData.Boot with { Game = Game, Managers = managers, StepManagers = false }, ServerClientHarness.FrameTime);
        H = new ServerClientHarness(fixture.Server.BaseAddress);
        KVGameServer.Client = H.Client;
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        NormalGameUtil.InitPlayer(Player);
    }

    protected ServerFixture Fixture { get; }

    private protected ServerClientHarness H { get; }

    protected PZGame Game { get; } = new();

    protected HeadlessGame Headless { get; }

    /// <summary>The guest id the server gave at the sign-in.</summary>
    protected string AuthId { get; private set; } = "";

    protected static KVEntity Player => KVGame.session["Player"];

    protected static KVEntity Errors => KVGame.session["API"]["Errors"];

    public void Dispose()
    {
        Headless.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Signs in as a guest and stores <paramref name="stored"/>, changed by <paramref name="record"/>, as the server's record of the account.</summary>
    protected async Task SignInAsync(JsonObject stored, Action<JsonObject> record)
    {
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        KVGameServer.SetAuthContext(auth);
        KVGameServer.SetAuth(c => AuthId = c["AuthID"].ToString(), ConnectionCommands.OnReceiveError, () => { });
        await H.RunUntilAsync(() => H.Client.IsValidAuth);
        var account = Fixture.Server.Accounts.FindByAuthId(AuthId)!;
        record(stored);
        Fixture.Server.Accounts.SavePlayer(account.Id, stored, DateTimeOffset.UtcNow);
    }

    /// <summary>The server's record of the signed-in account.</summary>
    protected JsonObject ServerRecord() => Fixture.Server.Accounts.LoadPlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id)!;

    /// <summary>Runs a game command and waits until its requests are answered.</summary>
    protected async Task RunAsync(string command, KVEntity? context = null)
    {
        KVGame.Command(command, context ?? KVEntity.Empty);
        await H.SettleAsync();
    }
}
