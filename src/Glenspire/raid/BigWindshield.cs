using Glenspire.Battle.World.Units;

namespace Glenspire.Raid;

/// <summary>The raid's big windshield obstacle. The factory adds it by class; its rules come with its subsystem.</summary>
public class BigWindshield : UnitComponent
{
}
