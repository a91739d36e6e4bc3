using Glenspire.Battle.World;

namespace Glenspire.Raid;

/// <summary>The raid's big windshield obstacle. The factory adds it by class; its rules come with its subsystem.</summary>
public class BigWindshield : UnitComponent
{
}
