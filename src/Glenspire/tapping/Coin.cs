using Glenspire.Battle.World;

namespace Glenspire.Tapping;

/// <summary>A dropped coin. The factory adds it by class; its rules come with its subsystem.</summary>
public class Coin : UnitComponent
{
}
