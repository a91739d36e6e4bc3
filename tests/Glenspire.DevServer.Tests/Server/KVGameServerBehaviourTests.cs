/*
 * Checks that the frame loop alone drives the attached client: stepping the runtime completes a
 * guest sign-in, and pausing it empties the queue of nagled calls.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

public sealed class KVGameServerBehaviourTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task FrameLoopStepsTheClientAndForwardsThePause()
    {
        var h = new ServerClientHarness(fixture.Server.BaseAddress);
        var runtime = new GameRuntime();
        var behaviour = KVGameServerBehaviour.Attach(runtime, h.Client);
        Assert.True(behaviour.GameObject.KeepAcrossSceneLoads);

        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        h.Client.SetAuthContext(auth);
        h.Client.SetAuth(null, null, null);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Each pass is one frame of 0.1 seconds; the short delay gives the connection real time,
        // and the deadline ends the loop after 20 seconds if no sign-in succeeds.
        while (!h.Client.IsValidAuth && DateTime.UtcNow < deadline)
        {
            runtime.Step(0.1f);
            await Task.Delay(1);
        }
        Assert.True(h.Client.IsValidAuth);

        h.Client.RequestAsync("Echo", null, null, null, nagle: true);
        runtime.SetPaused(true);
        Assert.Equal(0, h.Client.NagleCount);
    }
}
