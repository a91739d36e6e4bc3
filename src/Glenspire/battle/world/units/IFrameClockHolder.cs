namespace Glenspire.Battle.World.Units;

/// <summary>
/// A unit component that may run its unit on the "Frame" clock for a while (a player skill's cast while the "Game"
/// clock waits for it). Other behaviours that also switch the unit's clock leave it alone while it holds it.
/// </summary>
public interface IFrameClockHolder
{
    /// <summary>Whether the component holds the unit's clock now.</summary>
    bool HoldsFrameClock { get; }
}
