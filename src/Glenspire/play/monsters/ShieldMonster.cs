using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that shields itself. The factory adds it by class; its rules come with its subsystem.</summary>
public class ShieldMonster : UnitComponent
{
}
