using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that dispels buffs. The factory adds it by class; its rules come with its subsystem.</summary>
public class DispelMonster : UnitComponent
{
}
