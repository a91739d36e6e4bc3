using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tinker;

/// <summary>A summon behaviour of the Tinker family, given to summons by their "BattleAI". Its rules come with the family.</summary>
public class TurretSlow : UnitComponent
{
}
