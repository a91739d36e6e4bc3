using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Frostmage;

/// <summary>An obstacle of the FrostMage family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class SnowBall : UnitComponent
{
}
