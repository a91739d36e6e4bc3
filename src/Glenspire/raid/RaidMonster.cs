using Glenspire.Battle.World.Units;

namespace Glenspire.Raid;

/// <summary>A raid monster behaviour. The factory adds it by class; its rules come with its subsystem.</summary>
public class RaidMonster : UnitComponent
{
}
