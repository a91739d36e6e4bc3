namespace Glenspire.Battle.World.Units;

/// <summary>The pooled effects the unit core asks (see <see cref="IEffectMaker"/>).</summary>
public static class EffectMaker
{
    // The effects keep their state in the runtime, not in this instance, so one serves every runtime.
    private static readonly Lazy<IEffectMaker> Maker = new(BattleDefaults.Create<IEffectMaker>);

    /// <summary>The game's pooled effects.</summary>
    public static IEffectMaker Current => Maker.Value;
}
