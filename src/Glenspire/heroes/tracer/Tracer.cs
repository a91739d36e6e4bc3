using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tracer;

/// <summary>The behaviour of the Tracer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Tracer : UnitComponent
{
}
