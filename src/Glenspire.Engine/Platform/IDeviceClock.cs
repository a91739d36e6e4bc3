namespace Glenspire.Engine.Platform;

/// <summary>
/// The device's own wall clock, which the game only shows or sends as the device's view of the time; the game's
/// rules read the game's clocks instead, which follow the server.
/// </summary>
public interface IDeviceClock
{
    /// <summary>The device's time in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The device's local time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>The system's clock.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static SystemDeviceClock Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
}
