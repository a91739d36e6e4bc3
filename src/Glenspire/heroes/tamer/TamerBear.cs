using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tamer;

/// <summary>A summon behaviour of the Tamer family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class TamerBear : UnitComponent
{
}
