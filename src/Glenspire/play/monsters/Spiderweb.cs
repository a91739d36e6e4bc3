using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>An obstacle that slows heroes. The factory adds it by class; its rules come with its subsystem.</summary>
public class Spiderweb : UnitComponent
{
}
