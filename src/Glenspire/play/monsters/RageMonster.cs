using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that rages. The factory adds it by class; its rules come with its subsystem.</summary>
public class RageMonster : UnitComponent
{
}
