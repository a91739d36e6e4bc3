using Glenspire.Battle.World.Units;

namespace Glenspire.Raid;

/// <summary>The raid boss behaviour. The factory adds it by class; its rules come with its subsystem.</summary>
public class RaidBoss : UnitComponent
{
}
