using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Desktop;

/// <summary>
/// Starts the hero views' warm-up (<see cref="HeroViewWarmUp"/>) once the loading screen has gone, as the title
/// shows: run beside the loading, its work and its garbage made the title show later on a busy machine. The game's
/// first refreshes after the title (its start, rewards, deployments) then find the refresh's code optimized. One
/// warm-up a run; the component goes once it has started it.
/// </summary>
public sealed class WarmUpAfterLoading : Component
{
    private Component? _loading;
    private ITextAssetSource? _content;
    private int _maxRounds = HeroViewWarmUp.MaxRounds;

    /// <summary>The warm-up this component started, once it has.</summary>
    public HeroViewWarmUp? Started { get; private set; }

    /// <summary>
    /// Waits, on an object kept across scene loads, for the loading screen of <paramref name="runtime"/> to go (its
    /// <see cref="LoadingManager"/>, or <paramref name="loading"/> when given), then starts a warm-up of at most
    /// <paramref name="maxRounds"/> rounds over <paramref name="content"/>.
    /// </summary>
    public static WarmUpAfterLoading Add(GameRuntime runtime, ITextAssetSource content, Component? loading = null, int maxRounds = HeroViewWarmUp.MaxRounds)
    {
        var holder = runtime.CreateObject(nameof(WarmUpAfterLoading));
        holder.KeepAcrossSceneLoads = true;
        var waiting = holder.AddComponent<WarmUpAfterLoading>();
        waiting._content = content;
        waiting._maxRounds = maxRounds;
        waiting._loading = loading ?? runtime.FindComponent<LoadingManager>(includeInactive: true);
        return waiting;
    }

    protected override void OnFrame()
    {
        if (_content is null || _loading is { IsDestroyed: false })
            return;
        Started = HeroViewWarmUp.Start(_content, _maxRounds);
        GameObject.Destroy();
    }
}
