namespace Glenspire.Heroes.Striker;

/// <summary>
/// The raid boss's form of <see cref="AirBorne"/> (given instead of it to a monster with "RaidBoss"): the same hold
/// for now; the raid's own look of it comes with the clan raid.
/// </summary>
public sealed class AirBorneRaidBoss : AirBorne
{
}
