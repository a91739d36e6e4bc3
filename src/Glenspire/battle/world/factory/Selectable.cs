using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World.Factory;

/// <summary>Marks a unit the player can select by touch; the input rules read it by class.</summary>
public sealed class Selectable : UnitComponent
{
}
