using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster immune to debuffs. The factory adds it by class; its rules come with its subsystem.</summary>
public class ImmuneMonster : UnitComponent
{
}
