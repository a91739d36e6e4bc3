using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World;

/// <summary>The unit component of coin units; the unit factory adds it to the coins it makes.</summary>
public sealed class Coin : UnitComponent
{
}
