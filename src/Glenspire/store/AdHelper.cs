using Glenspire.Engine;

namespace Glenspire.Store;

/// <summary>The rewarded-video wrapper's state: whether an ad is loaded and can be shown (false on a platform without ads).</summary>
public static class AdHelper
{
    /// <summary>A rewarded video ad is loaded (the ad wrapper sets it).</summary>
    public static bool isLoaded
    {
        get => GameRuntime.Current.State<State>().Loaded;
        set => GameRuntime.Current.State<State>().Loaded = value;
    }

    private sealed class State
    {
        public bool Loaded { get; set; }
    }
}
