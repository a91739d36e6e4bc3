using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World.Factory;

/// <summary>Marks a unit that stands in, or belongs to, a holding; the holding rules read it by class.</summary>
public sealed class HoldingChild : UnitComponent
{
}
