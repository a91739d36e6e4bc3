using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Battle.World.Units;

/// <summary>The stat engine the current game's battle world asks (see <see cref="IBattleStats"/>).</summary>
public static class BattleStats
{
    /// <summary>The one installed in the current runtime; the stat engine's default (no boosts) until one is. Null goes back to it.</summary>
    public static IBattleStats Current
    {
        get => Of(GameRuntime.Current);
        set => S.Stats = value;
    }

    /// <summary>The one installed in the given runtime (see <see cref="Current"/>), for code that knows its runtime.</summary>
    public static IBattleStats Of(ObjectRuntime runtime)
    {
        var installed = runtime.State<Installed>();
        return installed.Stats ??= BattleDefaults.Create<IBattleStats>();
    }

    private static Installed S => GameRuntime.Current.State<Installed>();

    private sealed class Installed
    {
        public IBattleStats? Stats { get; set; }
    }
}
