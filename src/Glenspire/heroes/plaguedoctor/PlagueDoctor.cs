using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Plaguedoctor;

/// <summary>The behaviour of the PlagueDoctor hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class PlagueDoctor : UnitComponent
{
}
