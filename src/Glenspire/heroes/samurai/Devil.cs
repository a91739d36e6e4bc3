using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Samurai;

/// <summary>A summon behaviour of the Samurai family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class Devil : UnitComponent
{
}
