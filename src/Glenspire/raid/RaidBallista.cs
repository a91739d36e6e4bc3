using Glenspire.Battle.World.Units;

namespace Glenspire.Raid;

/// <summary>The raid ballista ally. The factory adds it by class; its rules come with its subsystem.</summary>
public class RaidBallista : UnitComponent
{
}
