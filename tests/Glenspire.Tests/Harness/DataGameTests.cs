using Glenspire.Entity;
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

    [Fact]
    public void ACheckTriedAgainByItselfSendsWhatTheFirstTrySent()
    {
        var runtime = DataGame.Boot();
        DataGame.StartClearedStage(50, ratingAnswered: true);
        var transport = Assert.IsType<NoServerTransport>(KVGameServer.Client.Env.Transport);

        // Asking whether a request may go starts the check: the first try, its refusal, the wait of a second, the
        // second try, its refusal, two seconds, the third.
        Assert.False(KVGameServer.CanRequestAsync());
        for (int i = 0; i < 5 * 60 && transport.Posts.Count < 3; i++)
            runtime.Step(FullField.FrameTime);

        Assert.Equal(3, transport.Posts.Count);
        var first = transport.Posts[0];
        Assert.EndsWith("Player/AuthServer", first.Url);
        foreach (var again in transport.Posts.Skip(1))
        {
            Assert.Equal(first.Url, again.Url);
            Assert.Equal(first.ContentType, again.ContentType);
            // The very bytes: the body is packed once.
            Assert.Same(first.Body, again.Body);
            Assert.Equal(first.Headers, again.Headers);
        }
        var json = JsonLoader.LoadJson(FakeTransport.BodyJson(first.Body))!;
        Assert.Equal(KVGameServer.Client.baseURL, json["URL"].ToString());
        Assert.Equal(KVGameServer.Client.baseChatURL, json["ChatURL"].ToString());
        Assert.False(KVGameServer.Client.isValidServer);
    }
}
