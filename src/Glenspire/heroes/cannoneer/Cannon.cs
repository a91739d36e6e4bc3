using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Cannoneer;

/// <summary>A summon behaviour of the Cannoneer family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class Cannon : UnitComponent
{
}
