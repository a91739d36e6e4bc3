using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>An obstacle that blocks shots. The factory adds it by class; its rules come with its subsystem.</summary>
public class Windshield : UnitComponent
{
}
