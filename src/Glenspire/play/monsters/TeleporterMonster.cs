using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>A monster that teleports along its path. The factory adds it by class; its rules come with its subsystem.</summary>
public class TeleporterMonster : UnitComponent
{
}
