using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Legion;

/// <summary>A summon behaviour of the Legion family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class Legionnaire : UnitComponent
{
}
