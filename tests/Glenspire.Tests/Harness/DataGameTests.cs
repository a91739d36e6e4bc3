using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Harness;

/// <summary>The game on our data that the frame benchmarks and the frame's byte budget play: it asks no server of the machine.</summary>
public sealed class DataGameTests
{
    [Fact]
    public void ItsServerCheckIsRefusedInTheFrameAfterItGoesOutWithoutLeavingTheProcess()
    {
        var runtime = DataGame.Boot();
        DataGame.StartClearedStage(50, ratingAnswered: true);
        var transport = Assert.IsType<NoServerTransport>(KVGameServer.Client.Env.Transport);

        // A report of the stage's progress asks for the client, which then checks its server.
        Assert.False(KVGameServer.CanRequestAsync());
        runtime.Step(FullField.FrameTime);
        Assert.EndsWith("Player/AuthServer", Assert.Single(transport.Refused));

        // The refusal is in by the next frame: a check asked again then goes out in the frame after.
        runtime.Step(FullField.FrameTime);
        KVGameServer.RetryAuthServerCheck();
        runtime.Step(FullField.FrameTime);
        Assert.Equal(2, transport.Refused.Count);
        Assert.Equal(transport.Refused[0], transport.Refused[1]);
        Assert.False(KVGameServer.Client.isValidServer);
        Assert.False(KVGameServer.IsValidAuth);
    }
}
