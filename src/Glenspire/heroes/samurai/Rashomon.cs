using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Samurai;

/// <summary>An obstacle of the Samurai family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Rashomon : UnitComponent
{
}
