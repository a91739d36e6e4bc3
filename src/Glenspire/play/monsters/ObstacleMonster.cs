using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that leaves obstacles. The factory adds it by class; its rules come with its subsystem.</summary>
public class ObstacleMonster : UnitComponent
{
}
