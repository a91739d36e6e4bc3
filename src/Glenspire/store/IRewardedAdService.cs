namespace Glenspire.Store;

/// <summary>
/// A rewarded-video advertising service as <see cref="AdHelper"/> drives it: one ad loaded at a time. The service
/// reports what happens to the ad through <see cref="AdHelper"/>'s handlers (loaded, failed to load, failed to show,
/// opening, rewarded, closed, paid).
/// </summary>
public interface IRewardedAdService
{
    /// <summary>Prepares the service once.</summary>
    void Initialize();

    /// <summary>Starts loading a new rewarded ad, dropping any earlier one.</summary>
    void Load();

    /// <summary>The current ad has loaded and can be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Shows the loaded ad.</summary>
    void Show();
}
