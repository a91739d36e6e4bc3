using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that silences heroes. The factory adds it by class; its rules come with its subsystem.</summary>
public class SilenceMonster : UnitComponent
{
}
