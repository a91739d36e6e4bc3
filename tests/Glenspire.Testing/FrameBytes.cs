namespace Glenspire.Testing;

/// <summary>
/// The bytes frames of a <see cref="FullField"/> made on the game's thread: <paramref name="All"/> over
/// <paramref name="Frames"/> frames, <paramref name="Quiet"/> in those in which no unit joined or left the field, and
/// <paramref name="MostInTurnover"/> the most one of the <paramref name="Turnovers"/> other frames made.
/// </summary>
public readonly record struct FrameBytes(int Frames, long All, long Quiet, int Turnovers, long MostInTurnover)
{
    /// <summary>The bytes a frame made on average.</summary>
    public double PerFrame => Frames == 0 ? 0 : (double)All / Frames;
}
