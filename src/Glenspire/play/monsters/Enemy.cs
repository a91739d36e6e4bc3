using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>The moving monster behaviour: walks its path and ends it. The factory adds it by class; its rules come with its subsystem.</summary>
public class Enemy : UnitComponent
{
}
