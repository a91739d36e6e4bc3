using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that buffs the monsters around it. The factory adds it by class; its rules come with its subsystem.</summary>
public class AuraMonster : UnitComponent
{
}
