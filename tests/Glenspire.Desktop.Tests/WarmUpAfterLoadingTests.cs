/*
 * Checks that WarmUpAfterLoading holds its work back while a given loading component lives, then
 * starts it and removes itself. A bare component plays the loading screen, and the test steps the
 * game before and after destroying it.
 */
using Glenspire.Desktop;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class WarmUpAfterLoadingTests
{
    /// <summary>What the loading screen's component stands for here: the warm-up waits for it to go.</summary>
    private sealed class LoadingStandIn : Component
    {
    }

    [Fact]
    public async Task TheWarmUpStartsOnceTheLoadingScreenHasGoneAndOnlyOnce()
    {
        using var game = new HeadlessGame();
        var loading = game.Runtime.CreateObject("Loading").AddComponent<LoadingStandIn>();
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folders");
        var waiting = WarmUpAfterLoading.Add(game.Runtime, new FolderTextAssetSource(content), loading, maxRounds: 1);

        game.Step(5);
        // Five steps with the loading object alive must start nothing.
        Assert.Null(waiting.Started);

        loading.GameObject.Destroy();
        game.Step(5);
        var started = Assert.IsType<Glenspire.Progression.Heroes.HeroViewWarmUp>(waiting.Started);
        Assert.True(waiting.IsDestroyed);
        // The warm-up goes on after the waiting component is destroyed, so its rounds and failure
        // are read only once it has finished.
        await started.Finished;
        Assert.Null(started.Failure);
        Assert.Equal(1, started.Rounds);
    }
}
