namespace Glenspire.Heroes.Striker;

/// <summary>
/// The raid boss's form of <see cref="AirBorne"/> (given instead of it to a monster with "RaidBoss"): only "CantMove"
/// holds it, it neither spins nor comes down early, its head shows turning eyes while it is up (lower when hexed), and
/// they are taken off at every end.
/// </summary>
public sealed class AirBorneRaidBoss : AirBorne
{
    protected override bool RaidForm => true;
}
