using Glenspire.Battle.World.Units;

namespace Glenspire.Play.Monsters;

/// <summary>The stage-skip charge of heroes with such an ability. The factory adds it by class; its rules come with its subsystem.</summary>
public class StageClearActive : UnitComponent
{
}
