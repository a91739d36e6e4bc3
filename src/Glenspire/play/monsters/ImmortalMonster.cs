using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that cannot die while its rule holds. The factory adds it by class; its rules come with its subsystem.</summary>
public class ImmortalMonster : UnitComponent
{
}
