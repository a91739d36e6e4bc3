using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Witch;

/// <summary>A summon behaviour of the Witch family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class Cauldron : UnitComponent
{
}
