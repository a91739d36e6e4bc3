using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Shaman;

/// <summary>A summon behaviour of the Shaman family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class Devil : UnitComponent
{
}
