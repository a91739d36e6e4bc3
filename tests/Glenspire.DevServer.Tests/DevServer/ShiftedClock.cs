namespace Glenspire.Tests.DevServer;

/// <summary>A server clock that follows the system's and jumps ahead when a test moves it on (time of play passing).</summary>
public sealed class ShiftedClock : TimeProvider
{
    private long _offsetTicks;

    /// <summary>Moves the clock on by <paramref name="time"/>.</summary>
    public void Advance(TimeSpan time) => Interlocked.Add(ref _offsetTicks, time.Ticks);

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
}
