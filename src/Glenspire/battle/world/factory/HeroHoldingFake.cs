using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World.Factory;

/// <summary>The behaviour of a stand-alone holding used while a hero changes holdings.</summary>
public sealed class HeroHoldingFake : UnitComponent
{
}
