using Glenspire.Battle.World.Units;

namespace Glenspire.Raid;

/// <summary>An allied unit of the clan raid. The factory adds it by class; its rules come with its subsystem.</summary>
public class AllyUnit : UnitComponent
{
}
