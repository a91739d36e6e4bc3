using Glenspire.Battle.World;

namespace Glenspire.Tapping;

/// <summary>The behaviour of the tapping hero. The factory adds it by class; its rules come with its subsystem.</summary>
public class Clicker : UnitComponent
{
}
