namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// When the meshes on the graphics card that were not drawn lately are let go: a sweep once <see cref="Interval"/> of
/// the window's time has passed since the last one, letting go of what was not drawn since that last sweep. Counted in
/// time rather than frames, a mesh drawn now and then (a skill's effect, a figure called back every half minute) stays
/// on the card as long at 160 frames a second as at 60.
/// </summary>
public sealed class MeshKeep(TimeSpan interval)
{
    private long _sweptFrame;
    private TimeSpan _sweptAt;

    /// <summary>The window's time between two sweeps, and so the least time a mesh not drawn stays.</summary>
    public TimeSpan Interval { get; } = interval;

    /// <summary>
    /// Whether frame <paramref name="frame"/>, begun at <paramref name="now"/> (the window's time), sweeps; if so,
    /// a mesh last drawn in a frame before <paramref name="drawnSince"/> is to be let go.
    /// </summary>
    public bool Sweeps(long frame, TimeSpan now, out long drawnSince)
    {
        drawnSince = _sweptFrame;
        if (now - _sweptAt < Interval)
        {
            return false;
        }
        _sweptAt = now;
        _sweptFrame = frame;
        return true;
    }
}
