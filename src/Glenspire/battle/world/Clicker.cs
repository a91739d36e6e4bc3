using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World;

/// <summary>The unit component of the tap hero (id <see cref="ClickerID"/>); the unit factory adds it to that hero.</summary>
public sealed class Clicker : UnitComponent
{
    /// <summary>The tap hero's hero id.</summary>
    public const string ClickerID = "Fighter";
}
