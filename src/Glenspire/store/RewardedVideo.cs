using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>How a rewarded video ended.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>Watched to its end: the reward is due.</summary>
    Rewarded,

    /// <summary>Closed early: no reward.</summary>
    Skipped,

    /// <summary>Could not be shown.</summary>
    Failed,
}

/// <summary>
/// The rewarded-video offer of a runtime: the ad feature installs its player (<see cref="Show"/>); until one is
/// installed every video fails at once with a log line, so an item sold for a video is never handed out without one.
/// </summary>
public sealed class RewardedVideo
{
    /// <summary>The runtime's offer.</summary>
    public static RewardedVideo Of(GameRuntime runtime) => runtime.State<RewardedVideo>();

    /// <summary>Shows one video and reports its outcome on the game thread; the ad feature replaces it.</summary>
    public Action<Action<RewardedVideoOutcome>> Show { get; set; } = report =>
    {
        KVShared.Log.Warn("No rewarded video can be shown here");
        report(RewardedVideoOutcome.Failed);
    };
}
