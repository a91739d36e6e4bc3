using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// What the unit core asks of the pooled effects, which sit above it: showing an effect at a unit.
/// <see cref="EffectMaker.Current"/> is the game's.
/// </summary>
public interface IEffectMaker
{
    /// <summary>Shows the effect of the template at the unit, as the context says; nothing when the effects refuse it.</summary>
    void MakeEffect(string effectName, KVEntity effectContext, Unit unit);
}
