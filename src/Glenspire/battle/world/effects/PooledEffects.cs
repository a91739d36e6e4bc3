using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Effects;

/// <summary>The pooled effects the unit core asks (<see cref="IEffectMaker"/>): those of <see cref="KVEffect"/>.</summary>
[BattleDefault]
internal sealed class PooledEffects : IEffectMaker
{
    public void MakeEffect(string effectName, KVEntity effectContext, Unit unit) => KVEffect.MakeEffect(effectName, effectContext, unit);
}
