using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The frame rate at the level "High", and at "Mid" and "Low"; battery saving halves either.</summary>
    public const int HighFrameRate = 60;

    /// <inheritdoc cref="HighFrameRate"/>
    public const int LowFrameRate = 30;

    /// <summary>
    /// Applies the options "Performance" ("High" when absent or any other value, "Mid", "Low") and "BatterySafe": the
    /// runtime's target frame rate (60 at "High", 30 below, halved with battery saving; the window host never waits for
    /// the display's refresh), session "Performance" "Damage", "Coin" and "CoinBonus" (20, 10 and 3 at "High"; 0, 0 and
    /// 1 below), the cap of pooled effects (20, 3, 0) and the particle bursts (on only at "High").
    /// </summary>
    public static void UpdatePerformance()
    {
        var options = session["Options"];
        string level = options["Performance"].ToString();
        var (damage, coin, coinBonus, effects, frameRate) = level switch
        {
            "Mid" => (0, 0, 1, 3, LowFrameRate),
            "Low" => (0, 0, 1, 0, LowFrameRate),
            _ => (20, 10, 3, 20, HighFrameRate),
        };
        if (options["BatterySafe"])
            frameRate /= 2;
        GameRuntime.Current.Time.TargetFrameRate = frameRate;
        var performance = session["Performance"];
        performance["Damage"] = damage;
        performance["Coin"] = coin;
        performance["CoinBonus"] = coinBonus;
        KVEffect.SetEffectMax(effects);
        if (level is "Mid" or "Low")
            BoxParticleGenerator.Off();
        else
            BoxParticleGenerator.On();
    }
}
