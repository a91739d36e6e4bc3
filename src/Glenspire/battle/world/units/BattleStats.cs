using Glenspire.Engine;

namespace Glenspire.Battle.World.Units;

/// <summary>The stat engine the current game's battle world asks (see <see cref="IBattleStats"/>).</summary>
public static class BattleStats
{
    /// <summary>The one installed in the current runtime; the stat engine's default (no boosts) until one is. Null goes back to it.</summary>
    public static IBattleStats Current
    {
        get => S.Stats ??= BattleDefaults.Create<IBattleStats>();
        set => S.Stats = value;
    }

    private static Installed S => GameRuntime.Current.State<Installed>();

    private sealed class Installed
    {
        public IBattleStats? Stats { get; set; }
    }
}
